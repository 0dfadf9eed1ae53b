using System;
using System.IO;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mofurin.Engine.Input;

namespace Mofurin.Desktop.Input;

/// <summary>
/// The left mouse button as the primary pointer. MonoGame polls the mouse once a frame, so a press and release
/// that both fall between two frames would be lost; an SDL event watch counts every button event as SDL pumps it,
/// and the engine makes the frame's pressed and released of the counts (<see cref="PointerFrames"/>).
/// </summary>
/// <remarks>
/// The button's state and the pointer's place are SDL's own, kept from the window's events, not MonoGame's poll:
/// that asks SDL for the global pointer, which SDL on X11 reads again only when XInput2 reports raw motion, and the
/// X server sends none to the client that holds the pointer's grab. A button pressed in the window gives the window
/// that grab, so through the whole hold the polled place stayed where the press left it: a sweep over the coin
/// field, a drag of the comic and a finger sliding off the lever all stood still.
/// </remarks>
public sealed unsafe class PointerLatch : IDisposable
{
    const uint SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402;
    const byte SDL_BUTTON_LEFT = 1;
    const uint SDL_BUTTON_LMASK = 1u << (SDL_BUTTON_LEFT - 1);

    // written by the watch (on the thread that pumps SDL events, the game's own), read by Sample
    static int pressCount, releaseCount;
    static Vector2 pressPosition;
    static bool watching;

    public PointerLatch()
    {
        try
        {
            SdlNative.AddEventWatch(&Watch, IntPtr.Zero);
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
        {
            // without SDL's calls the polled state still works, short of taps within a frame and X11's held place
            watching = false;
        }
    }

    public bool latching => watching;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        uint type = *(uint*)sdlEvent;
        if (type == SDL_MOUSEBUTTONDOWN || type == SDL_MOUSEBUTTONUP)
        {
            byte button = *((byte*)sdlEvent + 16);
            if (button == SDL_BUTTON_LEFT)
            {
                if (type == SDL_MOUSEBUTTONDOWN)
                {
                    pressPosition = new Vector2(*(int*)((byte*)sdlEvent + 20), *(int*)((byte*)sdlEvent + 24));
                    pressCount++;
                }
                else releaseCount++;
            }
        }
        return 0;
    }

    /// <summary>
    /// Reports the button to the engine, which makes this frame's pointer of it: the button and the place as the
    /// window's events left them, and the events caught since the last frame.
    /// </summary>
    /// <param name="polledHeld">MonoGame's polled button state, used only without the watch</param>
    /// <param name="polledPosition">MonoGame's polled position in window pixels, used only without the watch</param>
    /// <param name="origin">the stage viewport's top-left corner in window pixels</param>
    public void Sample(InputState input, bool polledHeld, Vector2 polledPosition, Vector2 origin)
    {
        int presses = pressCount, releases = releaseCount;
        pressCount = 0; releaseCount = 0;
        bool held = polledHeld;
        var position = polledPosition;
        if (watching)
        {
            int x, y;
            held = (SdlNative.GetMouseState(&x, &y) & SDL_BUTTON_LMASK) != 0;
            position = new Vector2(x, y);
        }
        input.ReportPointer(held, position - origin, presses, releases, pressPosition - origin);
    }

    public void Dispose()
    {
        if (!watching) return;
        try { SdlNative.DelEventWatch(&Watch, IntPtr.Zero); } catch (Exception) { }
        watching = false;
    }
}

/// <summary>The SDL calls MonoGame does not expose, bound to the SDL library it ships.</summary>
static unsafe class SdlNative
{
    const string Lib = "SDL2";

    static SdlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, (name, assembly, path) =>
        {
            if (name != Lib) return IntPtr.Zero;
            foreach (string candidate in Candidates())
                if (NativeLibrary.TryLoad(candidate, out IntPtr handle)) return handle;
            return IntPtr.Zero;
        });
    }

    static string[] Candidates()
    {
        string native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        if (OperatingSystem.IsWindows()) return new[] { Path.Combine(native, "SDL2.dll"), Path.Combine(AppContext.BaseDirectory, "SDL2.dll"), "SDL2.dll" };
        if (OperatingSystem.IsMacOS())
            return new[]
            {
                Path.Combine(native, "libSDL2-2.0.0.dylib"), Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.0.dylib"),
                Path.Combine(native, "libSDL2.dylib"), Path.Combine(AppContext.BaseDirectory, "libSDL2.dylib"), "libSDL2-2.0.0.dylib", "libSDL2.dylib",
            };
        return new[]
        {
            Path.Combine(native, "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            "libSDL2-2.0.so.0",
        };
    }

    [DllImport(Lib, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Lib, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>The buttons down and the pointer's place in the window with the mouse focus, as SDL kept them from that window's events.</summary>
    [DllImport(Lib, EntryPoint = "SDL_GetMouseState", CallingConvention = CallingConvention.Cdecl)]
    public static extern uint GetMouseState(int* x, int* y);

    [DllImport(Lib, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom", CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr CreateSurfaceFrom(void* pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Lib, EntryPoint = "SDL_SetWindowIcon", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(Lib, EntryPoint = "SDL_FreeSurface", CallingConvention = CallingConvention.Cdecl)]
    public static extern void FreeSurface(IntPtr surface);

    /// <summary>SDL's name for bytes in the order R, G, B, A in memory.</summary>
    public const uint PIXELFORMAT_ABGR8888 = 0x16762004;
}
