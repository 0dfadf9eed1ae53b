using System;
using System.Diagnostics;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>
/// The rewarded video's two sights, the real game headless: fever mode (3 capsules turned, 12 bonus capsules added
/// 0.14 s apart, the 15 tumbling while the fireworks burst) and the video's overlay on the screen.
/// </summary>
public static class RewardBench
{
    static GameHost Host()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 999);
        var host = new GameHost(seed: 7, settings: settings);
        host.Frames(300);  // past start-up, the first video loaded
        return host;
    }

    /// <summary>Fever mode again and again: its spawning frames (the first 2 s), then 2 s of the full machine tumbling under the last fireworks.</summary>
    public static int Fever(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 100;
        var host = Host();
        var s = host.scene;
        var core = host.stage.core;
        var area = host.stage.machine.capsulesArea;
        // the last capsule comes at 1.96 s and the last fireworks at 2 s, whose burst starts (64 bytes) the frame after
        const int Spawning = 62, After = 60;
        long frames = 0, ticks = 0, spawnBytes = 0, afterBytes = 0, afterFrames = 0, afterTicks = 0;
        int worst = 0;
        var warming = new Warmup.Rounds();
        for (int r = -30; r < rounds; r++)
        {
            if (r == -1 && warming.StillCompiling()) r = -2;  // one more round to warm up
            if (r == 0) frames = ticks = spawnBytes = afterBytes = afterFrames = afterTicks = 0;
            for (int i = area.childCount - 1; i >= 0; i--) s.DestroyImmediate(area.GetChild(i));
            core.numOfBonusCapsule = 0;
            core.respawnCapsule(3);
            host.Frames(30);
            core.rewardKind = 2;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(Spawning);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < After; f++) host.Frames(1);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            ticks += t2 - t0;
            frames += Spawning + After;
            spawnBytes += a1 - a0;
            afterBytes += a2 - a1;
            afterTicks += t2 - t1;
            afterFrames += After;
            if (r >= 0) worst = Math.Max(worst, (int)(a2 - a1));
        }
        double fps = frames / ((double)ticks / Stopwatch.Frequency);
        double afterFps = afterFrames / ((double)afterTicks / Stopwatch.Frequency);
        Console.WriteLine($"fever: {rounds} rounds of 3 capsules turned bonus and 12 added, then the full machine of {core.numOfCapsule} tumbling under the fireworks");
        Console.WriteLine($"  {fps:F0} frames/s over the whole (target >= 10000); the spawning 2 s allocate {spawnBytes / rounds} bytes a round " +
                          $"(15 capsules' effects, 3 fireworks and the machine's new capsules made);");
        Console.WriteLine($"  after the last spawn: {afterFps:F0} frames/s, {(double)afterBytes / afterFrames:F2} bytes/frame (target 0; the worst round {worst} bytes in {After} frames)");
        return fps >= 10_000 && afterBytes == 0 ? 0 : 1;
    }

    /// <summary>The video's overlay shown for 5.6 s and closed, again and again: frames per second and bytes per frame while it shows.</summary>
    public static int Video(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 50;
        var host = Host();
        var core = host.stage.core;
        var video = host.video;
        const int Shown = 170;
        long frames = 0, ticks = 0, bytes = 0, firstBytes = 0;
        var warming = new Warmup.Rounds();
        for (int r = -5; r < rounds; r++)
        {
            if (r == -1 && warming.StillCompiling()) r = -2;  // one more round to warm up
            if (r == 0) frames = ticks = bytes = firstBytes = 0;
            if (!video.IsLoaded) throw new InvalidOperationException("no video loaded a second after the close");
            core.pushPresentBtn();
            if (!video.isShowing) throw new InvalidOperationException("the video did not start");
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            firstBytes += a0 - f0;
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(Shown - 1);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            frames += Shown - 1;
            video.pushClose();   // closed before its reward: nothing paid, the next video loads
            host.Frames(35);
        }
        double fps = frames / ((double)ticks / Stopwatch.Frequency);
        Console.WriteLine($"video: the house video over the stage, {rounds} shows of {Shown} frames, closed before the reward");
        Console.WriteLine($"  {fps:F0} frames/s while shown (target >= 10000), {firstBytes / rounds} bytes in a show's first frame, then {(double)bytes / frames:F2} bytes/frame (target 0)");
        return fps >= 10_000 && bytes == 0 ? 0 : 1;
    }
}
