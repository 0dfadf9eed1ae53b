using System;
using System.Runtime.InteropServices;
using Mofurin.Desktop.Platform;

namespace Mofurin.Desktop.Window;

/// <summary>Where and how big the window is: what it opens at and what it closes at.</summary>
public struct WindowPlace
{
    public int width, height;
    public int x, y;
    public bool hasPosition;
    public bool fullscreen;
}

/// <summary>The window's remembered place: read from the desktop settings at start (the command line wins), kept at close.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The place to open at: the size and fullscreen the window closed with last time, unless --size or --fullscreen
    /// says otherwise (--size opens a window of that size, not fullscreen); the remembered position either way.
    /// </summary>
    public static WindowPlace AtStart(DesktopSettings remembered, Options options)
    {
        var place = new WindowPlace { width = options.width, height = options.height, fullscreen = options.fullscreen };
        if (!options.sizeGiven)
        {
            if (remembered.HasWindowSize) { place.width = remembered.windowWidth; place.height = remembered.windowHeight; }
            if (!options.fullscreen) place.fullscreen = remembered.fullscreen;
        }
        if (remembered.hasWindowPosition) { place.hasPosition = true; place.x = remembered.windowX; place.y = remembered.windowY; }
        return place;
    }

    /// <summary>Keeps the place the window closed at and writes the settings file.</summary>
    public static bool Remember(DesktopSettings settings, WindowPlace place)
    {
        if (place.width >= 64 && place.height >= 64) { settings.windowWidth = place.width; settings.windowHeight = place.height; }
        settings.hasWindowPosition = place.hasPosition;
        if (place.hasPosition) { settings.windowX = place.x; settings.windowY = place.y; }
        settings.fullscreen = place.fullscreen;
        return settings.Save();
    }

    /// <summary>The strip of the window's top the player grabs it by must be on a display, else the window is placed by the system.</summary>
    public const int GripHeight = 32, GripWidth = 96;

    /// <summary>Whether a window at this position (x, y, width) can still be grabbed on one of these displays (x, y, w, h each).</summary>
    public static bool Reachable(int x, int y, int width, ReadOnlySpan<(int x, int y, int w, int h)> displays)
    {
        foreach (var d in displays)
        {
            int left = Math.Max(x, d.x), right = Math.Min(x + width, d.x + d.w);
            if (right - left >= Math.Min(GripWidth, width) && y >= d.y && y + GripHeight <= d.y + d.h) return true;
        }
        return false;
    }

    /// <summary>The displays' rectangles as SDL knows them; empty when it cannot say.</summary>
    public static unsafe (int x, int y, int w, int h)[] Displays()
    {
        try
        {
            // SDL is bound where the input's calls bind it: run that binding first
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Input.SdlNative).TypeHandle);
            int n = GetNumVideoDisplays();
            if (n <= 0) return Array.Empty<(int, int, int, int)>();
            var found = new (int x, int y, int w, int h)[n];
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                Rect r;
                if (GetDisplayBounds(i, &r) == 0) found[kept++] = (r.x, r.y, r.w, r.h);
            }
            return found.AsSpan(0, kept).ToArray();
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
        {
            return Array.Empty<(int, int, int, int)>();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Rect { public int x, y, w, h; }

    [DllImport("SDL2", EntryPoint = "SDL_GetNumVideoDisplays", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetNumVideoDisplays();

    [DllImport("SDL2", EntryPoint = "SDL_GetDisplayBounds", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe int GetDisplayBounds(int index, Rect* rect);
}
