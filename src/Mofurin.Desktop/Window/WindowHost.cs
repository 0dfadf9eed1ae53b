using System;
using System.Threading.Tasks;
using Mofurin.Game;

namespace Mofurin.Desktop.Window;

/// <summary>Runs the game in a native window until it is closed (or for a number of frames), then quits as the game quits.</summary>
public static class WindowHost
{
    /// <summary>Opens the window and runs a started game; returns the process exit code.</summary>
    public static int Run(GameApp app, WindowOptions options) => Run(() => app, options);

    /// <summary>
    /// Builds and starts the game on another thread while the window opens, then runs it; returns the process exit
    /// code. What the start throws (a broken catalogue) comes out of here.
    /// </summary>
    public static int Run(Func<GameApp> startGame, WindowOptions options, GameWindowHost early = null)
    {
        WindowClass.Name();
        var appReady = Task.Run(startGame);
        var fontReady = Task.Run(GameWindowHost.FindFont);
        var audioReady = Task.Run(() => GameWindowHost.OpenAudio(options));
        GameWindowHost window;
        try
        {
            window = early ?? new GameWindowHost();
            window.Configure(appReady, fontReady, audioReady, options);
        }
        catch (Exception e) when (IsNoWindow(e)) { return NoWindow(e, options, appReady, null); }
        using (window)
        {
            bool faulted = true;
            try
            {
                window.Run();
                faulted = false;
            }
            catch (Exception e) when (IsNoWindow(e) && window.presentedFrames == 0)
            {
                return NoWindow(e, options, appReady, window);
            }
            catch (AggregateException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            finally
            {
                // closing, an interruption, the last of --frames or a fault: the state reached so far is saved (after
                // a fault without the leave that sets the reminders; the others left as the window closed)
                try { window.QuitGame(afterFault: faulted); }
                catch (Exception q) when (q is not OutOfMemoryException) { options.log?.Log("saving at quit failed: " + q.Message); }
                if (options.reportFrames) { Console.Out.Write(window.frameTimes.Report()); Console.Out.Flush(); }
            }
        }
        return 0;
    }

    /// <summary>
    /// SDL and the window, made hidden while the command line is still being read (they take some 50 ms of the start);
    /// null when no window can be made here, which the game's own asking for one then says.
    /// </summary>
    public static GameWindowHost OpenEarly()
    {
        // no display to open it on: left to the window's own asking, which says so
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        WindowClass.Name();
        try { return new GameWindowHost(); }
        catch (Exception e) when (IsNoWindow(e)) { return null; }
    }

    static bool IsNoWindow(Exception e)
        => e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException || e.GetType().Name == "SDLException"
           || e is InvalidOperationException && e.Message.Contains("SDL");

    /// <summary>
    /// No display or no OpenGL: say so; the game that did start still quits as it quits (its save is kept), unless its
    /// first frame never ran (fullscreen, or no window made at all): then it has not read the saved game and saves nothing.
    /// </summary>
    static int NoWindow(Exception e, WindowOptions options, Task<GameApp> appReady, GameWindowHost window)
    {
        Console.Error.WriteLine("mofurin-gacha: cannot open the window: " + e.Message + " (is DISPLAY set? --headless runs without one)");
        options.log?.Log("cannot open the window: " + e.Message);
        var app = appReady.GetAwaiter().GetResult();  // a broken catalogue comes out here, as it would with a window
        window?.WaitForFirstFrame();                   // never quit while the first frame still runs on its thread
        if (window != null && window.StartCompleted) app.Quit();
        else options.log?.Log(Program.StartNotCompleted);
        return 5;
    }
}
