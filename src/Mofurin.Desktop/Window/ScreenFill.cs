using System;
using System.Runtime.InteropServices;

namespace Mofurin.Desktop.Window;

/// <summary>
/// What the window system says of the window (its drawable size, its frame, its display), and fullscreen where no
/// window manager makes it: SDL asks the window manager for fullscreen (_NET_WM_STATE_FULLSCREEN) and from then on
/// believes the window has its display's size, answered or not. On X11 with no window manager that does fullscreen,
/// the game moves and sizes the window over its display itself.
/// </summary>
public static unsafe class ScreenFill
{
    // SDL is bound where the input's calls bind it: that binding runs first (once; the drawable size is read every frame)
    static ScreenFill() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Input.SdlNative).TypeHandle);

    /// <summary>The rectangle of the display the window is on (most of it), or null when SDL cannot say.</summary>
    public static (int x, int y, int w, int h)? DisplayOf(IntPtr sdlWindow)
    {
        try
        {
            int index = GetWindowDisplayIndex(sdlWindow);
            if (index < 0) return null;
            Rect r;
            if (GetDisplayBounds(index, &r) != 0 || r.w <= 0 || r.h <= 0) return null;
            return (r.x, r.y, r.w, r.h);
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return null; }
    }

    /// <summary>The pixels the window's OpenGL surface has now, as SDL last heard from the window system; (0, 0) when it cannot say.</summary>
    public static (int w, int h) DrawableSize(IntPtr sdlWindow)
    {
        int w = 0, h = 0;
        try
        {
            GetDrawableSize(sdlWindow, &w, &h);
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        return (w, h);
    }

    /// <summary>The width of the window manager's frame left of the window and above it, or null when SDL does not know it (yet).</summary>
    public static (int left, int top)? FrameSize(IntPtr sdlWindow)
    {
        int top = 0, left = 0, bottom = 0, right = 0;
        try
        {
            if (GetBordersSize(sdlWindow, &top, &left, &bottom, &right) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return null; }
        return (left, top);
    }

    /// <summary>
    /// Gives a window that has just gone fullscreen its display where no window manager will: on X11 with none that
    /// does fullscreen, the window is moved over the display and raised. True when it was done here; false where the
    /// window manager does it (or the window is not on X11, where SDL does).
    /// </summary>
    public static bool FillAlone(IntPtr sdlWindow, (int x, int y, int w, int h) display)
    {
        if (!OperatingSystem.IsLinux() || !X11Of(sdlWindow, out IntPtr xdisplay, out nuint xwindow)) return false;
        try
        {
            if (WindowManagerFullscreens(xdisplay)) return false;
            XMoveResizeWindow(xdisplay, xwindow, display.x, display.y, (uint)display.w, (uint)display.h);
            XRaiseWindow(xdisplay, xwindow);
            XFlush(xdisplay);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
    }

    const long SubstructureRedirectMask = 1L << 20;
    const nuint XA_ATOM = 4;

    /// <summary>
    /// Whether a window manager runs (it holds the root window's substructure redirect) and says it does fullscreen
    /// (_NET_WM_STATE_FULLSCREEN among its _NET_SUPPORTED); the root window alone is asked, which never fails.
    /// </summary>
    static bool WindowManagerFullscreens(IntPtr xdisplay)
    {
        nuint root = XDefaultRootWindow(xdisplay);
        XWindowAttributes attributes;
        if (XGetWindowAttributes(xdisplay, root, &attributes) == 0 || (attributes.all_event_masks & SubstructureRedirectMask) == 0) return false;
        nuint supported = XInternAtom(xdisplay, "_NET_SUPPORTED", 1), fullscreen = XInternAtom(xdisplay, "_NET_WM_STATE_FULLSCREEN", 1);
        if (supported == 0 || fullscreen == 0) return false;
        nuint type;
        int format;
        nuint count, after;
        byte* data;
        if (XGetWindowProperty(xdisplay, root, supported, 0, 4096, 0, XA_ATOM, &type, &format, &count, &after, &data) != 0 || data == null) return false;
        bool found = false;
        // format 32 comes as C longs, one an atom
        if (type == XA_ATOM && format == 32)
            for (nuint i = 0; i < count && !found; i++) found = ((nuint*)data)[i] == fullscreen;
        XFree(data);
        return found;
    }

    const int SDL_SYSWM_X11 = 2;

    static bool X11Of(IntPtr sdlWindow, out IntPtr xdisplay, out nuint xwindow)
    {
        xdisplay = IntPtr.Zero;
        xwindow = 0;
        try
        {
            // SDL_SysWMinfo: the version (three bytes), the subsystem (an int at 4), then for X11 the display and the window
            byte* info = stackalloc byte[128];
            new Span<byte>(info, 128).Clear();
            GetVersion(info);
            if (GetWindowWMInfo(sdlWindow, info) == 0 || *(int*)(info + 4) != SDL_SYSWM_X11) return false;
            xdisplay = *(IntPtr*)(info + 8);
            xwindow = *(nuint*)(info + 16);
            return xdisplay != IntPtr.Zero && xwindow != 0;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Rect { public int x, y, w, h; }

    [DllImport("SDL2", EntryPoint = "SDL_GetWindowDisplayIndex", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetWindowDisplayIndex(IntPtr window);

    [DllImport("SDL2", EntryPoint = "SDL_GetDisplayBounds", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetDisplayBounds(int index, Rect* rect);

    [DllImport("SDL2", EntryPoint = "SDL_GL_GetDrawableSize", CallingConvention = CallingConvention.Cdecl)]
    static extern void GetDrawableSize(IntPtr window, int* w, int* h);

    [DllImport("SDL2", EntryPoint = "SDL_GetWindowBordersSize", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetBordersSize(IntPtr window, int* top, int* left, int* bottom, int* right);

    [DllImport("SDL2", EntryPoint = "SDL_GetVersion", CallingConvention = CallingConvention.Cdecl)]
    static extern void GetVersion(byte* version);

    [DllImport("SDL2", EntryPoint = "SDL_GetWindowWMInfo", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetWindowWMInfo(IntPtr window, byte* info);

    // Xlib's XWindowAttributes, as laid out on a 64-bit system (longs and pointers 8 bytes)
    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public nuint root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XGetWindowAttributes(IntPtr display, nuint window, XWindowAttributes* attributes);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* count, nuint* bytesAfter, byte** data);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XMoveResizeWindow(IntPtr display, nuint window, int x, int y, uint width, uint height);
    [DllImport(X11)] static extern int XRaiseWindow(IntPtr display, nuint window);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
}
