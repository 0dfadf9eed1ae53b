using System;
using Mofurin.Game;

namespace Mofurin.Desktop.Window;

/// <summary>Runs the game in a native window until it is closed (or for a number of frames), then quits as the game quits.</summary>
public static class WindowHost
{
    /// <summary>Opens the window and runs the game; returns the process exit code.</summary>
    public static int Run(GameApp app, WindowOptions options)
    {
        using var window = new GameWindowHost(app, options);
        try
        {
            window.Run();
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException || e.GetType().Name == "SDLException" || e is InvalidOperationException && window.presentedFrames == 0)
        {
            Console.Error.WriteLine("mofurin-gacha: cannot open the window: " + e.Message);
            options.log?.Log("cannot open the window: " + e.Message);
            window.QuitGame();
            return 5;
        }
        window.QuitGame();
        return 0;
    }
}
