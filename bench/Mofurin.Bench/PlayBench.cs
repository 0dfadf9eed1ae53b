using System;
using System.Diagnostics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>
/// The real game headless with a full machine and a full coin field: frames per second while the capsules tumble
/// (the machine restocked every 3 s) and once they rest, and what an opening allocates frame by frame.
/// </summary>
public static class PlayBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 100;
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 999);
        settings.SetInt("NUMOFDROPCOIN", 30);
        var host = new GameHost(seed: 7, settings: settings);
        host.Frames(300);  // past start-up, warmed up
        var s = host.scene;
        var core = host.stage.core;
        var area = host.stage.machine.capsulesArea;

        // tumbling: each round the machine is emptied and restocked, then 90 frames of capsules falling and settling;
        // the first rounds only warm up (the code's later compilation, the sound history filling to its length)
        long frames = 0, ticks = 0, physics = 0, solver = 0, bytes = 0, restockBytes = 0, steadyBytes = 0;
        for (int r = -60; r < rounds; r++)
        {
            if (r == 0) { frames = ticks = physics = solver = bytes = restockBytes = 0; }
            for (int i = area.childCount - 1; i >= 0; i--) s.DestroyImmediate(area.GetChild(i));
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            core.respawnCapsule(core.NUM_OF_CAPSULE_MAX);
            host.Frames(1);
            restockBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long p0 = s.physics2D.stepTicks + s.physics.stepTicks, q0 = s.physics2D.solverTicks + s.physics.solverTicks;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(89);
            ticks += Stopwatch.GetTimestamp() - t0;
            long spent = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += spent;
            if (r >= rounds - 20) steadyBytes += spent;  // the physics engine's pools have grown to what a tumble needs
            physics += s.physics2D.stepTicks + s.physics.stepTicks - p0;
            solver += s.physics2D.solverTicks + s.physics.solverTicks - q0;
            frames += 89;
        }
        double fps = frames / ((double)ticks / Stopwatch.Frequency);
        Console.WriteLine($"play: {core.NUM_OF_CAPSULE_MAX} capsules tumbling into the globe, {core.numOfDropingCoin} coins in the field, {rounds} restocks");
        Console.WriteLine($"  tumbling: {fps:F0} frames/s (target >= 10000), physics {100.0 * physics / ticks:F1}% of the frame (the solver's own sub-steps {100.0 * solver / ticks:F1}%), " +
                          $"{restockBytes / rounds} bytes in a restock's first frame, then {(double)bytes / frames:F2} bytes/frame on average and {steadyBytes / (20.0 * 89):F2} over the last 20 rounds (target 0)");

        host.Frames(300);
        long sb0 = GC.GetAllocatedBytesForCurrentThread();
        long st0 = Stopwatch.GetTimestamp();
        host.Frames(10_000);
        double restFps = 10_000 / ((double)(Stopwatch.GetTimestamp() - st0) / Stopwatch.Frequency);
        long restBytes = GC.GetAllocatedBytesForCurrentThread() - sb0;
        Console.WriteLine($"  at rest: {restFps:F0} frames/s, {restBytes / 10_000.0:F2} bytes/frame (target 0)");

        // one opening: the play, the ejection, the tap, then 4 s of its timeline, frame by frame
        core.playGame();
        host.stage.director.isInPlay = true;
        core.ejectCapsule();
        host.Frames(20);
        core.openEjectCapsule();
        host.Frames(1);
        int allocating = 0;
        long openingBytes = 0;
        string which = "";
        for (int f = 2; f <= 120; f++)
        {
            long o0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - o0;
            if (d > 0) { allocating++; openingBytes += d; which += " " + (f / 30f).ToString("F2") + "s:" + d; }
        }
        Console.WriteLine($"  opening: {allocating} of its frames after the first allocate, {openingBytes} bytes in all (target 0);" + (which.Length > 0 ? " at" + which : ""));
        return fps >= 10_000 && steadyBytes == 0 && restBytes == 0 ? 0 : 1;
    }
}
