using System;
using Mofurin.Desktop.Input;
using Mofurin.Engine.Media;

namespace Mofurin.Desktop.Window;

/// <summary>Gives the window the game's own icon (the task bar, the window switcher, the title bar).</summary>
public static unsafe class WindowIcon
{
    /// <summary>Sets the picture as the window's icon; false when SDL cannot (the window still runs without one).</summary>
    public static bool Set(IntPtr sdlWindow, Picture icon)
    {
        if (sdlWindow == IntPtr.Zero || icon == null) return false;
        // SDL wants straight alpha; the art library's pictures are premultiplied
        var straight = new byte[icon.rgba.Length];
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = icon.rgba[i + 3];
            for (int k = 0; k < 3; k++) straight[i + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, icon.rgba[i + k] * 255 / a);
            straight[i + 3] = (byte)a;
        }
        try
        {
            fixed (byte* p = straight)
            {
                IntPtr surface = SdlNative.CreateSurfaceFrom(p, icon.width, icon.height, 32, icon.width * 4, SdlNative.PIXELFORMAT_ABGR8888);
                if (surface == IntPtr.Zero) return false;
                SdlNative.SetWindowIcon(sdlWindow, surface);  // SDL copies the pixels
                SdlNative.FreeSurface(surface);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
    }
}
