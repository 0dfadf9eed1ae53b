using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mofurin.Desktop.Window;

/// <summary>
/// The interval between presented frames and the work of each frame (the start of its update to the end of its
/// present, less the time it was held to be presented on the beat), counted into two histograms made at start: nothing is allocated per frame, the whole run is kept in a
/// fixed size. Bins of 0.02 ms up to 400 ms; a longer time counts in the last bin and is reported as the worst seen.
/// </summary>
public sealed class FrameTimes
{
    public const double BinMs = 0.02;
    public const int Bins = 20000;

    public readonly Histogram intervals = new Histogram(), work = new Histogram();
    readonly double msPerTick;
    long lastPresent = -1, updateStart = -1;

    /// <param name="ticksPerSecond">the clock's resolution (Stopwatch's by default)</param>
    public FrameTimes(long ticksPerSecond = 0) => msPerTick = 1000.0 / (ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency);

    /// <summary>An update begins; the first since the last present starts the frame's work (catch-up updates belong to it).</summary>
    public void UpdateStarted(long now)
    {
        if (updateStart < 0) updateStart = now;
    }

    /// <summary>The frame was held this long before its present, to keep the beat: not counted as its work.</summary>
    public void Held(long ticks) => held += Math.Max(0, ticks);

    long held;

    /// <summary>A frame's present has returned.</summary>
    public void Presented(long now)
    {
        if (lastPresent >= 0) intervals.Add((now - lastPresent) * msPerTick);
        if (updateStart >= 0) work.Add((now - updateStart - held) * msPerTick);
        lastPresent = now;
        updateStart = -1;
        held = 0;
    }

    /// <summary>Two lines: "frame-interval-ms median M p99 P worst W count N", then the same for "frame-work-ms".</summary>
    public string Report()
    {
        var s = new StringBuilder();
        intervals.Line(s, "frame-interval-ms");
        work.Line(s, "frame-work-ms");
        return s.ToString();
    }

    public sealed class Histogram
    {
        readonly int[] bins = new int[Bins];
        public long count;
        public double worst;

        public void Add(double ms)
        {
            if (ms < 0) ms = 0;
            int bin = ms >= Bins * BinMs ? Bins - 1 : (int)(ms / BinMs);
            bins[bin]++;
            count++;
            if (ms > worst) worst = ms;
        }

        /// <summary>The value at this fraction of the samples (nearest rank), at its bin's middle and never past the worst; 0 when empty.</summary>
        public double Percentile(double fraction)
        {
            if (count == 0) return 0;
            long rank = Math.Max(1, (long)Math.Ceiling(fraction * count));
            long seen = 0;
            for (int i = 0; i < Bins; i++)
            {
                seen += bins[i];
                if (seen >= rank) return i == Bins - 1 ? worst : Math.Min(worst, (i + 0.5) * BinMs);
            }
            return worst;
        }

        internal void Line(StringBuilder s, string name)
            => s.Append(CultureInfo.InvariantCulture, $"{name} median {Percentile(0.5):0.00} p99 {Percentile(0.99):0.00} worst {worst:0.00} count {count}\n");
    }
}
