using System;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Window;

/// <summary>How the window host runs the game.</summary>
public sealed class WindowOptions
{
    /// <summary>Window size in pixels at start (portrait by default).</summary>
    public int width = 540, height = 960;
    /// <summary>Present this many frames, then quit as the game quits; negative runs until the window is closed.</summary>
    public int frames = -1;
    /// <summary>After every frame, replace this file atomically with a snapshot of what is on screen (null: none).</summary>
    public string inspectFile;
    /// <summary>Save the last frame presented before quitting as a PNG file (null: none).</summary>
    public string screenshotFile;
    /// <summary>Play a short test tone at this frame to check the sound device (negative: never).</summary>
    public int soundCheckFrame = -1;
    /// <summary>Print "first-frame" on stdout once the first frame is presented (the startup benchmark waits for it).</summary>
    public bool reportFirstFrame;
    /// <summary>Show the developer log (NyDebug's last lines) over the stage.</summary>
    public bool debugLog;
    /// <summary>Start in fullscreen.</summary>
    public bool fullscreen;
    /// <summary>Open the window at this position on the desktop (when it can be grabbed there), else where the system puts it.</summary>
    public bool hasPosition;
    public int x, y;
    /// <summary>Print the frame intervals and the work per frame on stdout at quit.</summary>
    public bool reportFrames;

    /// <summary>The name of the stage's current scene for the snapshot, or null (the game supplies it).</summary>
    public Func<string> sceneName;
    /// <summary>Runs after every game frame (the settings store's timed flush).</summary>
    public Action afterFrame;
    /// <summary>Runs in the immediate GUI pass every drawn frame, with Engine.UI.Gui.current set (NyDebug.RenderLog).</summary>
    public Action gui;
    /// <summary>Called once the window is open, with it (to wire screen captures to the game's sharing).</summary>
    public Action<GameWindowHost> opened;
    /// <summary>The desktop edition's settings (the sound's); null uses the defaults and keeps nothing.</summary>
    public Platform.DesktopSettings settings;
    /// <summary>Hears the window's size, position and fullscreen as it closes (to remember them).</summary>
    public Action<WindowPlace> closing;
    /// <summary>Where the host reports what the player should know (no font, no sound device).</summary>
    public ILog log;
}
