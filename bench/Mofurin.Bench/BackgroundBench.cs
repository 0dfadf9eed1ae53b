using System;
using System.Collections.Generic;
using System.Diagnostics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game;

namespace Mofurin.Bench;

/// <summary>
/// The idle machine scene with its living background, each of the three in turn, every character of it shown: the
/// wobbles punching and rescheduling themselves, the ball rolling to and fro. Whole frames per second and managed
/// bytes allocated over the frames after the first measured one (target 0), with the wobbles and ball turns counted
/// so the loops are seen to run.
/// </summary>
public static class BackgroundBench
{
    public const double TargetFramesPerSecond = 10_000;

    /// <summary>The background's roll comes first at start; everything after it is seeded.</summary>
    sealed class FirstRoll : IRandomSource
    {
        readonly SeededRandom rest = new SeededRandom(11);
        int first;
        public FirstRoll(int a) { first = a; }
        public int Range(int minInclusive, int maxExclusive)
        {
            if (first < 0) return rest.Range(minInclusive, maxExclusive);
            int a = first; first = -1; return a;
        }
        public float Range(float minInclusive, float maxInclusive) => rest.Range(minInclusive, maxInclusive);
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 30_000;
        bool ok = true;
        // lock level and roll for each background: 0 by day, 1 the evening, 2 the night
        var picks = new[] { (0, 100), (3, 0), (7, 0) };
        Console.WriteLine($"background: the headless game idle in the machine scene with its living background, {frames} frames each ({frames / 30 / 60} min of play)");
        for (int i = 0; i < picks.Length; i++) ok &= One(i, picks[i].Item1, picks[i].Item2, frames);
        return ok ? 0 : 1;
    }

    static bool One(int index, int lockLevel, int roll, int frames)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 10);
        settings.SetInt("LOCKLEVEL", lockLevel);
        var host = new GameHost(settings: settings, random: new FirstRoll(roll));
        host.Frames(1);
        GameObject back = null;
        foreach (var r in host.scene.Roots) if (r.name == "Back" + index + "(Clone)") back = r;
        if (back == null) { Console.WriteLine($"  background {index}: not put up"); return false; }
        // every character shown, the worst case of the scenery
        int dwellers = ShowAll(back) - 1;  // the picture itself is no dweller
        host.Frames(600);  // the opening handed over, the capsules at rest
        Warmup.For(() => host.Frames(1000));

        var ball = back.Find("backBall");
        var shown = new List<GameObject>();
        Collect(back, shown);
        var wobbling = new bool[shown.Count];
        int wobbles = 0, turns = 0;
        float lastX = ball.position.X, lastStep = 0f;
        // a counted pass, outside the timing: the loops are seen to run
        for (int f = 0; f < 3000; f++)
        {
            host.Frames(1);
            for (int k = 0; k < shown.Count; k++)
            {
                bool now = shown[k].localScale.Y != 1f;
                if (now && !wobbling[k]) wobbles++;
                wobbling[k] = now;
            }
            float step = ball.position.X - lastX;
            if (step * lastStep < 0f) turns++;
            lastStep = step; lastX = ball.position.X;
        }

        host.Frames(1);  // the first measured frame, left out
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        host.Frames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double fps = frames / sw.Elapsed.TotalSeconds;
        bool ok = fps >= TargetFramesPerSecond && bytes == 0;
        Console.WriteLine($"  background {index} ({dwellers} dwellers, {wobbles} wobbles started and {turns} ball turns in 100 s): "
                          + $"{fps:F0} frames/s ({1e6 / fps:F1} us/frame, target >= {TargetFramesPerSecond:F0}); "
                          + $"{bytes} bytes over {frames} frames = {(double)bytes / frames:F3} bytes/frame, {GC.CollectionCount(0) - gc0} gen-0 collections (target 0)"
                          + (ok ? "" : "  <-- over the target"));
        return ok;
    }

    static int ShowAll(GameObject go)
    {
        int n = go.GetComponent<Mofurin.Engine.Rendering.SpriteRenderer>() != null ? 1 : 0;
        go.SetActive(true);
        for (int i = 0; i < go.childCount; i++) n += ShowAll(go.GetChild(i));
        return n;
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.GetComponent<Mofurin.Engine.Rendering.SpriteRenderer>() != null) into.Add(go);
        for (int i = 0; i < go.childCount; i++) Collect(go.GetChild(i), into);
    }
}
