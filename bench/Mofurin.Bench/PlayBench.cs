using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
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

        // tumbling: each round the machine is emptied and restocked, then 90 frames of the capsules falling in while
        // the device is swung to and fro (0.6 rad either way every 3 s), so they and the coins never come to rest in
        // what is measured; the first rounds only warm up (the code's later compilation, the sound history filling
        // to its length), until the compiler is done
        var awake = new AwakeCounter();
        Action<GameObject> count = awake.Count;
        long frames = 0, ticks = 0, physics = 0, solver = 0, bytes = 0, restockBytes = 0, steadyBytes = 0, awakeSum = 0;
        int fewestAwake = int.MaxValue, warmRounds = 0, tumbleFrame = 0;
        var warming = new Warmup.Rounds();
        for (int r = -60; r < rounds; r++)
        {
            if (r == -1 && warming.StillCompiling()) r = -2;  // one more round to warm up
            if (r < 0) warmRounds++;
            if (r == 0) { frames = ticks = physics = solver = bytes = restockBytes = awakeSum = 0; fewestAwake = int.MaxValue; }
            for (int i = area.childCount - 1; i >= 0; i--) s.DestroyImmediate(area.GetChild(i));
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            core.respawnCapsule(core.NUM_OF_CAPSULE_MAX);
            host.Frames(1);
            restockBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long spent = 0;
            for (int f = 0; f < 89; f++)
            {
                float a = 0.6f * MathF.Sin(tumbleFrame++ * (MathF.PI * 2f / 90f));
                s.input.acceleration = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
                long p0 = s.physics2D.stepTicks + s.physics.stepTicks, q0 = s.physics2D.solverTicks + s.physics.solverTicks;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frames(1);
                ticks += Stopwatch.GetTimestamp() - t0;
                spent += GC.GetAllocatedBytesForCurrentThread() - a0;
                physics += s.physics2D.stepTicks + s.physics.stepTicks - p0;
                solver += s.physics2D.solverTicks + s.physics.solverTicks - q0;
                // outside the timing: the bodies the frame left awake
                awake.n = awake.bodies = 0;
                s.Visit(count);
                awakeSum += awake.n;
                if (r >= 0 && awake.n < fewestAwake) fewestAwake = awake.n;
            }
            bytes += spent;
            if (r >= rounds - 20) steadyBytes += spent;  // the physics engine's pools have grown to what a tumble needs
            frames += 89;
        }
        s.input.acceleration = new Vector3(0f, -1f, 0f);
        double fps = frames / ((double)ticks / Stopwatch.Frequency);
        Console.WriteLine($"play: {core.NUM_OF_CAPSULE_MAX} capsules tumbling into the globe, {core.numOfDropingCoin} coins in the field, {rounds} restocks after {warmRounds} to warm up, the device swung to and fro");
        Console.WriteLine($"  bodies awake: {(double)awakeSum / frames:F1} on average of {awake.bodies} in the scene, {fewestAwake} in the frame with fewest");
        Console.WriteLine($"  tumbling: {fps:F0} frames/s (target >= 10000), physics {100.0 * physics / ticks:F1}% of the frame (the solver's own sub-steps {100.0 * solver / ticks:F1}%), " +
                          $"{restockBytes / rounds} bytes in a restock's first frame, then {(double)bytes / frames:F2} bytes/frame on average and {steadyBytes / (20.0 * 89):F2} over the last 20 rounds (target 0)");

        host.Frames(300);
        awake.n = awake.bodies = 0;
        s.Visit(count);
        int restAwake = awake.n;
        long sb0 = GC.GetAllocatedBytesForCurrentThread();
        long st0 = Stopwatch.GetTimestamp();
        host.Frames(10_000);
        double restFps = 10_000 / ((double)(Stopwatch.GetTimestamp() - st0) / Stopwatch.Frequency);
        long restBytes = GC.GetAllocatedBytesForCurrentThread() - sb0;
        Console.WriteLine($"  at rest: {restFps:F0} frames/s, {restBytes / 10_000.0:F2} bytes/frame (target 0), {restAwake} bodies awake");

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

    /// <summary>Counts the awake bodies of the 2D world, object by object.</summary>
    sealed class AwakeCounter
    {
        public int n, bodies;
        public void Count(GameObject go)
        {
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb == null || !rb.enabled || rb.isKinematic) return;
            bodies++;
            if (rb.IsAwake()) n++;
        }
    }
}
