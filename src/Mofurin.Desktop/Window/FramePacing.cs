using System;
using System.Diagnostics;
using System.Threading;

namespace Mofurin.Desktop.Window;

/// <summary>
/// Presents every frame at the same offset from the start of its update, so the frames reach the screen on the fixed
/// step's even beat however long each one took to draw: the offset is a little over what all the frames of the
/// last two seconds took but the slowest two (at most half a step), and a frame that takes longer is presented as soon as it is drawn.
/// The wait adds at most that offset of latency; nothing is allocated per frame.
/// </summary>
public sealed class FramePacing
{
    public const int Window = 64;
    /// <summary>Kept above the share of recent frames' work, for the present's own variation.</summary>
    public const double MarginMs = 1.0;

    readonly double[] recent = new double[Window], sorted = new double[Window];
    readonly double longestMs;
    readonly double ticksPerMs;
    int count, next;
    long updateStart = -1;

    /// <param name="stepMs">the fixed step; the offset is at most half of it</param>
    /// <param name="ticksPerSecond">the clock's resolution (Stopwatch's by default)</param>
    public FramePacing(double stepMs, long ticksPerSecond = 0)
    {
        longestMs = stepMs / 2;
        ticksPerMs = (ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency) / 1000.0;
    }

    /// <summary>An update begins; the first since the last present starts the frame.</summary>
    public void UpdateStarted(long now)
    {
        if (updateStart < 0) updateStart = now;
    }

    /// <summary>
    /// The frame is drawn: when to present it (a timestamp, now or later). Counts the frame's work so far in the
    /// offset of the frames to come.
    /// </summary>
    public long PresentAt(long now)
    {
        if (updateStart < 0) return now;
        double work = (now - updateStart) / ticksPerMs;
        long at = updateStart + (long)(Offset() * ticksPerMs);
        recent[next] = work;
        next = (next + 1) % Window;
        if (count < Window) count++;
        updateStart = -1;
        return Math.Max(now, at);
    }

    /// <summary>The offset from the update's start at which frames are presented now, in milliseconds (0 before any frame).</summary>
    public double Offset()
    {
        if (count == 0) return 0;
        Array.Copy(recent, sorted, count);
        Array.Sort(sorted, 0, count);
        return Math.Min(longestMs, sorted[Math.Max(0, count - 3)] + MarginMs);
    }

    /// <summary>Waits until the timestamp: sleeps while more than two milliseconds are left, then spins.</summary>
    public static void WaitUntil(long timestamp, long ticksPerSecond = 0)
    {
        double perMs = (ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency) / 1000.0;
        long now;
        while ((now = Stopwatch.GetTimestamp()) < timestamp)
        {
            if ((timestamp - now) / perMs > 2) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }
}
