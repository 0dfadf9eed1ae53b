using System;
using System.Diagnostics;
using Mofurin.Game;
using Mofurin.Game.Stage;

namespace Mofurin.Bench;

/// <summary>
/// The first start's long opening, headless: the prologue's pictures fading over the stage with its music, from the
/// frame after the opening started to the hand-over at 24 s (target: 10,000 frames/s or more). Everything the
/// prologue asks for is asked in its first frame; from 2 s, when the coin field's ten first coins have come to rest,
/// no frame allocates (target 0 bytes: the maker's logo, every picture's fade, the title and the music's fade lie
/// there). The coins' first bounces, and the hand-over and the title after it (24 s to the opening's end at 28 s,
/// the machine filled), are reported, not held to 0.
/// </summary>
public static class PrologueBench
{
    public const double TargetFramesPerSecond = 10_000;
    const int Settled = 1 + 2 * 30, HandOver = 1 + 24 * 30, Gone = 1 + 28 * 30;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 30;
        const int warm = 3;  // the first rounds warm the code up
        long firstFrameBytes = 0, settlingBytes = 0, prologueBytes = 0, handOverBytes = 0, ticks = 0;
        int frames = 0, measured = 0;
        for (int r = 0; r < rounds; r++)
        {
            var host = new GameHost(seed: 7);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(Settled - 1);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(HandOver - 1 - Settled);
            long t1 = Stopwatch.GetTimestamp();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            // until the hand-over the machine is put away
            if (host.stage.director.scene != MainCameraScript.SCENE_NAME.OPENNING || host.stage.machine.capsulesArea.activeSelf
                || !host.stage.opening.openningStory3.gameObject.activeSelf)
            {
                Console.WriteLine("prologue: the opening did not run as the first start's");
                return 2;
            }
            host.Frames(Gone - (HandOver - 1));
            long b4 = GC.GetAllocatedBytesForCurrentThread();
            if (!host.stage.opening.panel.isDestroyed) { Console.WriteLine("prologue: the opening is still there at 28 s"); return 2; }
            if (r < warm) continue;
            measured++;
            firstFrameBytes = b1 - b0;
            settlingBytes += b2 - b1;
            prologueBytes += b3 - b2;
            handOverBytes += b4 - b3;
            ticks += t1 - t0;
            frames += HandOver - 2;
        }
        double fps = frames / ((double)ticks / Stopwatch.Frequency);
        int prologueFrames = measured * (HandOver - 1 - Settled);
        Console.WriteLine($"prologue: {measured} first starts, {frames} frames of the prologue after its first (1/30 s to 24 s)");
        Console.WriteLine($"  {fps:F0} frames/s (target >= {TargetFramesPerSecond:F0})");
        Console.WriteLine($"  2 s to 24 s: {prologueBytes} bytes over {prologueFrames} frames = {(double)prologueBytes / prologueFrames:F3} bytes/frame (target 0)");
        Console.WriteLine($"  first frame: {firstFrameBytes} bytes (the starts, the timeline's tweens and calls)");
        Console.WriteLine($"  1/30 s to 2 s: {settlingBytes / measured} bytes a start (the coin field's ten coins falling to rest)");
        Console.WriteLine($"  24 s to 28 s: {handOverBytes / measured} bytes a start (the machine filled, the hint's fade)");
        return fps >= TargetFramesPerSecond && prologueBytes == 0 ? 0 : 1;
    }
}
