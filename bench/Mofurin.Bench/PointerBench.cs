using System;
using System.Diagnostics;
using System.Numerics;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Stage;

namespace Mofurin.Bench;

/// <summary>
/// The pointer as the finger, headless through the host's scripted pointer: the lever held through whole turns (a
/// play paid, the lever turned, the capsule put away, again), and a finger swept to and fro over a full coin field.
/// Frames per second and managed bytes per frame while the finger is down, against the same stage with the finger
/// up; the frame a turn completes and the frames a coin is collected (its star burst is made then and starts the
/// frame after) are the game's answer to the finger and are counted apart.
/// </summary>
public static class PointerBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        bool lever = Lever(frames);
        bool sweep = Sweep(frames);
        return lever && sweep ? 0 : 1;
    }


    static MemorySettingsStore PastTheTutorial(int coinsLying)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 999);
        settings.SetInt("NUMOFDROPCOIN", coinsLying);
        return settings;
    }

    // the real-time rules (the restock wait, coin drops) stand still: only what the finger does changes the stage
    static void Run(GameHost host, int count) => host.Frames(count, advanceClock: false);

    static double BytesPerFrame(GameHost host, int frames)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        Run(host, frames);
        return (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
    }

    /// <summary>
    /// Bytes per frame of the stage with the finger up, measured twice (the stage as it is, and again once warm): the
    /// finger's own figure is what its frames allocate beyond that.
    /// </summary>
    static (double stage, double baseline) Baselines(GameHost host, int frames)
    {
        double stage = BytesPerFrame(host, frames);
        return (stage, BytesPerFrame(host, frames));
    }

    static string Verdict(double added) => added <= 0 ? "" : "  <-- over the target";

    static bool Lever(int frames)
    {
        var host = new GameHost(seed: 7, settings: PastTheTutorial(0));
        Run(host, 300);
        var s = host.scene;
        var core = host.stage.core;
        var director = host.stage.director;
        var machine = host.stage.machine;
        var lever = machine.leverBase.position;

        long held = 0, ticks = 0, quietBytes = 0, quietFrames = 0, turnBytes = 0;
        int plays = 0, warm = 0;
        double stage = double.NaN, baseline = 0;
        // the first plays warm up: the code's later compilation, and the sound history growing to its full length
        while (held < frames)
        {
            bool measuring = warm >= 40 && s.audio.history.Capacity >= s.audio.historyLimit;
            if (measuring && double.IsNaN(stage)) (stage, baseline) = Baselines(host, frames);
            if (core.numOfCapsule < 3 || core.numOfCoin < 2)
            {
                var area = machine.capsulesArea;
                for (int i = area.childCount - 1; i >= 0; i--) s.DestroyImmediate(area.GetChild(i));
                core.respawnCapsule(core.NUM_OF_CAPSULE_MAX);
                core.addCoin(999);
                Run(host, 90);
            }
            host.Press(machine.coinInsertArea.position);
            host.Release();
            Run(host, 24);  // the coin sinks; 0.7 s later the lever takes the finger
            if (!machine.leverRoteteArea.activeSelf) { Console.WriteLine("lever: the slot took no coin"); return false; }

            host.Press(lever);
            bool dropped = false;
            // the finger stays down through the turn (its first frame and 18 steps of 20°) and a few frames after it
            for (int f = 0; f < 24; f++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Run(host, 1);
                long t = Stopwatch.GetTimestamp() - t0;
                long d = GC.GetAllocatedBytesForCurrentThread() - a0;
                bool turned = !dropped && s.Find("Capsule(ejected)") != null;
                if (turned) dropped = true;
                if (!measuring) continue;
                held++;
                ticks += t;
                if (turned) turnBytes += d;
                else { quietBytes += d; quietFrames++; }
            }
            host.Release();
            Run(host, 1);
            var ejected = s.Find("Capsule(ejected)");
            if (!dropped || ejected == null) { Console.WriteLine("lever: the turn dropped no capsule"); return false; }
            // put away as the item window's closing does, without the opening's timeline
            s.DestroyImmediate(ejected);
            core.initEjectCapsule();
            Run(host, 2);
            if (director.isInPlay) { Console.WriteLine("lever: the play did not end"); return false; }
            if (measuring) plays++;
            else warm++;
        }
        double fps = held / ((double)ticks / Stopwatch.Frequency);
        double perFrame = quietBytes / (double)quietFrames, added = perFrame - baseline;
        Console.WriteLine($"pointer, the lever held: {plays} plays after {warm} to warm up, {held} frames with the finger down, {fps:F0} frames/s");
        Console.WriteLine($"  the hold's frames but the turn's last: {quietBytes} bytes in {quietFrames} = {perFrame:F3} bytes/frame; the machine with the finger up: " +
                          $"{baseline:F3} bytes/frame ({stage:F3} at first); the finger adds {added:F3} bytes/frame (target 0){Verdict(added)}");
        Console.WriteLine($"  the frame the turn completes (the capsule drops, the slot opens again, the gauge moves): {turnBytes / Math.Max(1, plays)} bytes; " +
                          $"all frames with the finger down: {(double)(quietBytes + turnBytes) / held:F3} bytes/frame");
        return added <= 0;
    }

    static bool Sweep(int frames)
    {
        var host = new GameHost(seed: 7, settings: PastTheTutorial(30));
        Run(host, 300);
        var core = host.stage.core;
        var director = host.stage.director;
        host.Tap(director.coinButton.gameObject);
        Run(host, 120);  // the camera down, the coins at rest
        if (director.scene != MainCameraScript.SCENE_NAME.COIN) { Console.WriteLine("sweep: the coin button did not lead to the coin field"); return false; }
        if (core.numOfDropingCoin != 30) { Console.WriteLine("sweep: the field holds " + core.numOfDropingCoin + " coins, not 30"); return false; }

        // to and fro over the field's lower part, where the coins lie, 0.1 a frame, a new row each pass
        const float left = -3f, right = 3f, bottom = -9.2f, rowStep = 0.2f, step = 0.1f;
        const int rows = 9;
        long measured = 0, ticks = 0, quietBytes = 0, quietFrames = 0, collectBytes = 0, collected = 0;
        int sweeps = 0, warm = 0;
        double stage = double.NaN, baseline = 0;
        while (measured < frames)
        {
            bool measuring = warm >= 5 && host.scene.audio.history.Capacity >= host.scene.audio.historyLimit;
            if (core.numOfDropingCoin < 30)
            {
                while (core.numOfDropingCoin < 30) core.dropCoin();
                Run(host, 150);  // the new coins fall and come to rest
            }
            if (measuring && double.IsNaN(stage)) (stage, baseline) = Baselines(host, frames);
            host.Press(new Vector3(left, bottom, 0f));
            bool collectedBefore = false;
            for (int row = 0; row < rows; row++)
            {
                int steps = (int)MathF.Round((right - left) / step);
                for (int i = 0; i <= steps; i++)
                {
                    float x = row % 2 == 0 ? left + i * step : right - i * step;
                    host.Move(new Vector3(x, bottom + row * rowStep, 0f));
                    int lying = core.numOfDropingCoin;
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    Run(host, 1);
                    long t = Stopwatch.GetTimestamp() - t0;
                    long d = GC.GetAllocatedBytesForCurrentThread() - a0;
                    int got = lying - core.numOfDropingCoin;
                    bool collection = got > 0 || collectedBefore;  // a burst is made with its coin and starts the frame after
                    collectedBefore = got > 0;
                    if (!measuring) continue;
                    measured++;
                    ticks += t;
                    collected += got;
                    if (collection) collectBytes += d;
                    else { quietBytes += d; quietFrames++; }
                }
            }
            host.Release();
            Run(host, 1);
            if (measuring) sweeps++;
            else warm++;
        }
        double fps = measured / ((double)ticks / Stopwatch.Frequency);
        double perFrame = quietBytes / (double)Math.Max(1, quietFrames), added = perFrame - baseline;
        Console.WriteLine($"pointer, swept over a full field of 30 coins: {sweeps} sweeps after {warm} to warm up, {measured} frames with the finger down, {fps:F0} frames/s, {collected} coins collected");
        Console.WriteLine($"  frames that collect nothing: {quietBytes} bytes in {quietFrames} = {perFrame:F3} bytes/frame; the field with the finger up: " +
                          $"{baseline:F3} bytes/frame ({stage:F3} at first); the finger adds {added:F3} bytes/frame (target 0){Verdict(added)}");
        Console.WriteLine($"  a collected coin: {(collected > 0 ? collectBytes / collected : 0)} bytes (its star burst made, and started the frame after); " +
                          $"all frames with the finger down: {(double)(quietBytes + collectBytes) / measured:F3} bytes/frame");
        return added <= 0;
    }
}
