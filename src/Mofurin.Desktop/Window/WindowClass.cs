using System;
using System.Runtime.InteropServices;

namespace Mofurin.Desktop.Window;

/// <summary>
/// Names the window's class "mofurin-gacha" before SDL makes it, so a desktop matches the window to the game's menu
/// entry and icon instead of grouping it with every other program run by "dotnet"; and on an X display with no
/// Wayland one, sends SDL straight to X11 (its try of Wayland first costs time and prints an error on stderr).
/// </summary>
public static class WindowClass
{
    public const string Value = "mofurin-gacha";

    public static void Name()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // SDL reads the C library's environment; .NET's own setter does not reach it
        try
        {
            if (Environment.GetEnvironmentVariable("SDL_VIDEO_X11_WMCLASS") == null) setenv("SDL_VIDEO_X11_WMCLASS", Value, 0);
            if (Environment.GetEnvironmentVariable("SDL_VIDEO_WAYLAND_WMCLASS") == null) setenv("SDL_VIDEO_WAYLAND_WMCLASS", Value, 0);
            if (Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                setenv("SDL_VIDEODRIVER", "x11", 0);
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);
}
