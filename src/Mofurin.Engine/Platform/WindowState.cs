using System;

namespace Mofurin.Engine.Platform;

/// <summary>
/// Whether the game's window is minimised, told by the host: the desktop from its window's events, the headless
/// host when a test says so. Each change is told once, on the game's own thread, between frames.
/// </summary>
public sealed class WindowState
{
    public bool minimised { get; private set; }

    public event Action Minimised;
    public event Action Restored;

    /// <summary>The window went to the task bar (or was hidden); a second report of it changes nothing.</summary>
    public void Minimise()
    {
        if (minimised) return;
        minimised = true;
        Minimised?.Invoke();
    }

    /// <summary>The window is shown again.</summary>
    public void Restore()
    {
        if (!minimised) return;
        minimised = false;
        Restored?.Invoke();
    }
}
