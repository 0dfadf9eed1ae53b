using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Mofurin.BareWindow;

/// <summary>
/// The yardstick of the startup benchmark: a bare MonoGame window of the game's size that draws one sprite a frame,
/// presents one frame (or N with --frames N) and quits.
/// </summary>
public sealed class BareWindow : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly int frames;
    int presented;
    SpriteBatch batch;
    Texture2D sprite;

    public BareWindow(int width, int height, int frames)
    {
        this.frames = frames;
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

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        sprite = new Texture2D(GraphicsDevice, 64, 64);
        var px = new Color[64 * 64];
        Array.Fill(px, new Color(255, 170, 200));
        sprite.SetData(px);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(255, 242, 247));
        // one sprite, so the yardstick pays for a sprite batch and a texture as the game does
        batch.Begin();
        batch.Draw(sprite, new Vector2(238, 448), Color.White);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        presented++;
        if (presented == 1) { Console.Out.WriteLine("first-frame"); Console.Out.Flush(); }
        if (presented >= frames) Exit();
    }

    public static int Main(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1]) : 1;
        using var game = new BareWindow(540, 960, frames);
        game.Run();
        return 0;
    }
}
