using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Mofurin.BareWindow;

/// <summary>The yardstick of the startup benchmark: a bare MonoGame window of the game's size that presents one frame and quits.</summary>
public sealed class BareWindow : Game
{
    readonly GraphicsDeviceManager graphics;
    bool presented;

    public BareWindow(int width, int height)
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30);
        Window.Title = "bare window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 242, 247));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented) return;
        presented = true;
        Console.Out.WriteLine("first-frame");
        Console.Out.Flush();
        Exit();
    }

    public static int Main(string[] args)
    {
        using var game = new BareWindow(540, 960);
        game.Run();
        return 0;
    }
}
