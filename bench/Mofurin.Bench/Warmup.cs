using System;
using System.Diagnostics;
using System.Runtime;

namespace Mofurin.Bench;

/// <summary>
/// Runs the code to be measured until the runtime has compiled it at its last tier. Tiered compilation first runs
/// each method unoptimised, then recompiles the hot ones on a background thread; for the game's frame that takes
/// some 3 s of running at a quarter of the final speed, so a fixed count of frames measures the compiler.
/// </summary>
public static class Warmup
{
    /// <summary>
    /// How long the compiler must have compiled nothing before the warm-up ends: on one processor (a benchmark
    /// pinned to one core) the runtime waits ten times as long before it recompiles, and a pause of 1.7 s was seen.
    /// </summary>
    static readonly double QuietSeconds = Environment.ProcessorCount > 1 ? 0.5 : 2.5;
    const double LeastSeconds = 1.0, MostSeconds = 30.0;

    /// <summary>
    /// Calls <paramref name="step"/> over and over until no method has been compiled for a while (half a second, 2.5 s
    /// on one processor; at least a second, at most 30); how many times it ran and for how long.
    /// </summary>
    public static (int steps, double seconds) For(Action step)
    {
        var sw = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        int n = 0;
        while (sw.Elapsed.TotalSeconds < MostSeconds)
        {
            step();
            n++;
            double now = sw.Elapsed.TotalSeconds;
            long c = JitInfo.GetCompiledMethodCount();
            if (c != compiled) { compiled = c; quietSince = now; }
            else if (now - quietSince >= QuietSeconds && now >= LeastSeconds) break;
        }
        return (n, sw.Elapsed.TotalSeconds);
    }

    /// <summary>Ends the warm-up rounds of a case that counts them: true while the compiler is still at work.</summary>
    public sealed class Rounds
    {
        readonly Stopwatch sw = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        double quietSince;

        public bool StillCompiling()
        {
            double now = sw.Elapsed.TotalSeconds;
            long c = JitInfo.GetCompiledMethodCount();
            if (c != compiled) { compiled = c; quietSince = now; }
            return now < MostSeconds && (now - quietSince < QuietSeconds || now < LeastSeconds);
        }
    }
}
