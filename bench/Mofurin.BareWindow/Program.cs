using System;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Mofurin.BareWindow;

/// <summary>
/// The yardstick of the startup, frames and idle-cpu benchmarks: a bare MonoGame window of the game's size that fills
/// the window with one picture a frame, presents one frame (or N with --frames N) and quits; with --report-frames it prints at quit the
/// same two lines as the game: the interval between presents and the work from the start of the update to the end
/// of the present.
/// </summary>
public sealed class BareWindow : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly int frames;
    readonly Samples intervals, work;
    int presented;
    long lastPresent = -1, updateStart = -1;
    SpriteBatch batch;
    Texture2D sprite;

    public BareWindow(int width, int height, int frames, bool reportFrames)
    {
        this.frames = frames;
        if (reportFrames)
        {
            // room for every frame of the run made at start: nothing is allocated per frame
            intervals = new Samples(frames + 64);
            work = new Samples(frames + 64);
        }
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

    protected override void Update(GameTime gameTime)
    {
        // the first update since the last present starts the frame's work (catch-up updates belong to it)
        if (updateStart < 0) updateStart = Stopwatch.GetTimestamp();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // one picture filling the window, the least a game that shows a picture can draw: a sprite batch, a texture
        // and every pixel of the window written once
        var size = GraphicsDevice.PresentationParameters.Bounds;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(sprite, size, Color.White);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        long now = Stopwatch.GetTimestamp();
        if (intervals != null)
        {
            if (lastPresent >= 0) intervals.Add(Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds);
            if (updateStart >= 0) work.Add(Stopwatch.GetElapsedTime(updateStart, now).TotalMilliseconds);
        }
        lastPresent = now;
        updateStart = -1;
        presented++;
        if (presented == 1) { Console.Out.WriteLine("first-frame"); Console.Out.Flush(); }
        if (presented >= frames) Exit();
    }

    /// <summary>The two report lines, or nothing when the frames were not measured.</summary>
    public void ReportFrames()
    {
        if (intervals == null) return;
        Console.Out.Write(intervals.Line("frame-interval-ms") + work.Line("frame-work-ms"));
        Console.Out.Flush();
    }

    public static int Main(string[] args)
    {
        int frames = 1;
        bool reportFrames = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--report-frames") reportFrames = true;
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0) i++;
            else
            {
                Console.Error.WriteLine(args[i] == "--frames"
                    ? "bare window: --frames wants a whole number of frames above 0" + (i + 1 < args.Length ? ", not '" + args[i + 1] + "'" : "")
                    : "bare window: unknown argument '" + args[i] + "' (arguments: --frames N, --report-frames)");
                return 2;
            }
        }
        using var game = new BareWindow(540, 960, frames, reportFrames);
        game.Run();
        game.ReportFrames();
        return 0;
    }
}

/// <summary>Milliseconds kept in an array made at start; the percentiles are read at quit by sorting it.</summary>
sealed class Samples
{
    readonly double[] values;
    int count, lost;
    double worst;

    public Samples(int room) => values = new double[room];

    public void Add(double ms)
    {
        if (ms > worst) worst = ms;
        if (count < values.Length) values[count++] = ms;
        else lost++;
    }

    /// <summary>"NAME median M p99 P worst W count N", the percentiles by nearest rank as the game's report takes them.</summary>
    public string Line(string name)
    {
        // a frame past the room made at start would bend the percentiles unseen: say so
        if (lost > 0) Console.Error.WriteLine($"bare window: {lost} {name} samples past the {values.Length} kept were not counted");
        Array.Sort(values, 0, count);
        return string.Create(CultureInfo.InvariantCulture, $"{name} median {At(0.5):0.00} p99 {At(0.99):0.00} worst {worst:0.00} count {count}\n");
    }

    double At(double fraction) => count == 0 ? 0 : values[Math.Max(1, (int)Math.Ceiling(fraction * count)) - 1];
}
