using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Input;

/// <summary>
/// The window's minimise and restore, from SDL's window events: an event watch notes the latest as SDL pumps them,
/// and each frame hands it to the game's window state on the game's thread, before the frame runs. A window
/// minimised and shown again between two frames missed no frame, so only the latest state counts.
/// </summary>
public sealed unsafe class WindowEvents : IDisposable
{
    const uint SDL_WINDOWEVENT = 0x200;
    const byte SDL_WINDOWEVENT_SHOWN = 1, SDL_WINDOWEVENT_HIDDEN = 2, SDL_WINDOWEVENT_MINIMIZED = 7,
        SDL_WINDOWEVENT_MAXIMIZED = 8, SDL_WINDOWEVENT_RESTORED = 9;

    // written by the watch (on the thread that pumps SDL events, the game's own): 1 minimised, -1 shown, 0 nothing new
    static int latest;
    static bool watching;

    public WindowEvents()
    {
        try
        {
            SdlNative.AddEventWatch(&Watch, IntPtr.Zero);
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
        {
            // without the watch the game plays on as if never minimised
            watching = false;
        }
    }

    public bool listening => watching;

    /// <summary>What an SDL event says of the window: 1 it went away (minimised or hidden), -1 it is shown again, 0 neither.</summary>
    public static int Meaning(uint type, byte windowEvent)
    {
        if (type != SDL_WINDOWEVENT) return 0;
        switch (windowEvent)
        {
            case SDL_WINDOWEVENT_MINIMIZED:
            case SDL_WINDOWEVENT_HIDDEN:
                return 1;
            case SDL_WINDOWEVENT_RESTORED:
            case SDL_WINDOWEVENT_SHOWN:
            case SDL_WINDOWEVENT_MAXIMIZED:
                return -1;
            default:
                return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        // SDL_WindowEvent: type, timestamp, windowID (32 bits each), then the event's byte
        int m = Meaning(*(uint*)sdlEvent, *((byte*)sdlEvent + 12));
        if (m != 0) latest = m;
        return 0;
    }

    /// <summary>Tells the game's window state what the window did since the last frame.</summary>
    public void Apply(WindowState state)
    {
        int m = latest;
        latest = 0;
        Apply(state, m);
    }

    /// <summary>Applies one noted state: 1 minimised, -1 shown, 0 nothing.</summary>
    public static void Apply(WindowState state, int meaning)
    {
        if (meaning > 0) state.Minimise();
        else if (meaning < 0) state.Restore();
    }

    public void Dispose()
    {
        if (!watching) return;
        try { SdlNative.DelEventWatch(&Watch, IntPtr.Zero); } catch (Exception) { }
        watching = false;
    }
}
