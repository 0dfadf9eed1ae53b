using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>
/// The real game headless with the book open on a page of 15 key holders on chains (some owned, some silhouettes):
/// whole frames per second and managed bytes allocated per frame while the device is swung to and fro (every chain
/// swinging) and once the page hangs at rest, against the same game with the book closed; then what hanging a page
/// costs, the first in the process and at each turn of the page.
/// </summary>
public static class BookBench
{
    public const double TargetFramesPerSecond = 10_000, TargetBuildMilliseconds = 33;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 10);
        var host = new GameHost(seed: 7, settings: settings);
        host.Frames(150);  // past the short opening: the machine scene from 4 s
        var core = host.stage.core;
        for (int i = 0; i < 15; i += 2) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
        int frame = 0;
        for (int i = 0; i < 300; i++) Frame(host, false, frame++);  // the machine's capsules at rest
        var closed = Measure(host, false, frames, ref frame);

        host.stage.director.switchCollectionWindow();
        long cold0 = Stopwatch.GetTimestamp();
        host.Frames(1);  // the page hung as the book starts to slide in: the first in the process
        double cold = Milliseconds(cold0);
        host.Frames(59);  // slid in, the owned ones bounced into place

        // long enough for the runtime to have compiled the frame's code for speed
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 3000) Frame(host, true, frame++);
        var swung = Measure(host, true, frames, ref frame);
        int settled = Settle(host, ref frame);
        var still = Measure(host, false, frames, ref frame);

        var turns = MeasureTurns(host, 200);

        Console.WriteLine($"book: the headless game with the book open on a page of 15 key holders ({host.scene.physics.bodyCount} bodies in the chain world), {frames} frames a phase");
        Report("the book closed, the machine at rest (what the rest of the game costs)", closed);
        Report("the book open, the device swung to and fro: every chain swinging", swung);
        Report($"the book open, the page hanging at rest (every body asleep {settled} frames after the swinging stopped)", still);
        Console.WriteLine($"  the first page, hung in the frame the book starts to slide in: {cold:F2} ms for that frame (target < {TargetBuildMilliseconds} ms)");
        Console.WriteLine($"  turning the page (the old key holders taken away, the new page hung): first {turns.first:F2} ms, "
                          + $"then median {turns.median:F2} ms, slowest {turns.slowest:F2} ms of {turns.count} (target < {TargetBuildMilliseconds} ms)");

        bool fast = swung.fps >= TargetFramesPerSecond && still.fps >= TargetFramesPerSecond;
        bool lean = swung.bytesPerFrame <= closed.bytesPerFrame + 0.5 && still.bytesPerFrame <= closed.bytesPerFrame + 0.5;
        bool quick = cold < TargetBuildMilliseconds && turns.slowest < TargetBuildMilliseconds;
        return fast && lean && quick ? 0 : 1;
    }

    static double Milliseconds(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;

    /// <summary>One frame; swung, the device tilts 0.8 rad either way every 4 s, else it is held upright.</summary>
    static void Frame(GameHost host, bool swung, int i)
    {
        float a = swung ? 0.8f * MathF.Sin(i * (MathF.PI * 2f / 120f)) : 0f;
        host.scene.input.acceleration = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
        host.Frames(1);
    }

    /// <summary>Holds the device still until every body of the chain world sleeps (a sleeping body has no velocity); the frames it took.</summary>
    static int Settle(GameHost host, ref int frame)
    {
        var book = host.stage.book.book;
        int f = 0;
        while (f < 18_000 && Moving(book)) { Frame(host, false, frame++); f++; }
        return f;
    }

    static bool Moving(Mofurin.Engine.GameObject go)
    {
        var body = go.GetComponent<Mofurin.Engine.Physics.Rigidbody>();
        if (body != null && body.velocity.LengthSquared() > 0f) return true;
        for (int i = 0; i < go.childCount; i++) if (Moving(go.GetChild(i))) return true;
        return false;
    }

    struct Figures { public double fps, usPerFrame, bytesPerFrame, chainShare, solverShare; public int gen0; }

    static Figures Measure(GameHost host, bool swung, int frames, ref int frame)
    {
        var chain = host.scene.physics;
        long c0 = chain.stepTicks, s0 = chain.solverTicks;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Frame(host, swung, frame++);
        long ticks = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double seconds = (double)ticks / Stopwatch.Frequency;
        return new Figures
        {
            fps = frames / seconds,
            usPerFrame = seconds * 1e6 / frames,
            bytesPerFrame = (double)bytes / frames,
            gen0 = GC.CollectionCount(0) - gc0,
            chainShare = (double)(chain.stepTicks - c0) / ticks,
            solverShare = (double)(chain.solverTicks - s0) / ticks,
        };
    }

    static void Report(string phase, in Figures f)
    {
        Console.WriteLine($"  {phase}:");
        Console.WriteLine($"    {f.fps:F0} frames/s ({f.usPerFrame:F1} us/frame) (target >= {TargetFramesPerSecond:F0} with the book open)");
        Console.WriteLine($"    {f.bytesPerFrame:F2} managed bytes allocated per frame, {f.gen0} gen-0 collections (the book's target: none beyond the closed book's)");
        Console.WriteLine($"    the chain world's step {f.chainShare * 100:F0}% of the frame, of which its solver's sub-steps {f.solverShare * 100:F0}%");
    }

    struct Turns { public double first, median, slowest; public int count; }

    /// <summary>Turns the page back and forth as the page buttons do; each turn's call timed alone, a frame run between turns.</summary>
    static Turns MeasureTurns(GameHost host, int turns)
    {
        var book = host.stage.collectWindow;
        var times = new double[turns];
        for (int i = 0; i < turns; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (book.page == 0) book.nextPage(); else book.prevPage();
            times[i] = Milliseconds(t0);
            host.Frames(1);
        }
        double first = times[0];
        Array.Sort(times, 1, turns - 1);
        return new Turns { first = first, median = times[1 + (turns - 1) / 2], slowest = times[turns - 1], count = turns };
    }
}
