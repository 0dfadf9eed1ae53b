using System;
using System.Diagnostics;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>The headless host on the idle stage: frames per second and managed bytes allocated per frame.</summary>
public static class IdleBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        var host = new GameHost(seed: 7);
        host.Frames(900);  // past the first start's opening (gone at 28 s)

        return Steady(host, frames, "idle stage");
    }

    /// <summary>Runs the frames of a game at rest and reports their speed and allocation; 0 when 20,000 frames/s or more and none.</summary>
    public static int Steady(GameHost host, int frames, string what)
    {
        var (warm, warmSeconds) = Warmup.For(() => host.Frames(1000));
        Console.WriteLine($"{what}: warmed up over {warm * 1000} frames ({warmSeconds:F1} s)");
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"{what}: {frames} frames in {sw.Elapsed.TotalMilliseconds:F1} ms = {fps:F0} frames/s (target >= 20000)");
        Console.WriteLine($"allocated: {bytes} bytes over {frames} frames = {(double)bytes / frames:F3} bytes/frame (target ~0)");
        return fps >= 20_000 && bytes / (double)frames < 1.0 ? 0 : 1;
    }
}
