using System;
using System.Runtime.InteropServices;

namespace Mofurin.Tests.Window;

/// <summary>
/// Closes a window as a window manager's close button does: the WM_DELETE_WINDOW message of the WM_PROTOCOLS
/// client message, sent to the window on the test display. (xdotool's windowclose destroys the window instead,
/// which no player can do.)
/// </summary>
public static class WindowClose
{
    const int ClientMessage = 33;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte[] e);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>Asks the window (an id as xdotool prints it) to close.</summary>
    public static void Close(string window)
    {
        IntPtr display = XOpenDisplay(WindowDisplay.Display);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the test display " + WindowDisplay.Display);
        try
        {
            var id = (IntPtr)long.Parse(window);
            // an XClientMessageEvent inside the 24-long XEvent union, as laid out on a 64-bit system
            var e = new byte[24 * 8];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);                                       // type
            BitConverter.TryWriteBytes(e.AsSpan(32), (long)id);                                           // window
            BitConverter.TryWriteBytes(e.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", false));  // message_type
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);                                                 // format
            BitConverter.TryWriteBytes(e.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", false)); // data.l[0]
            if (XSendEvent(display, id, false, IntPtr.Zero, e) == 0) throw new InvalidOperationException("the close message could not be sent to window " + window);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
