/*
 * Feeds hand-made ticks to FrameTimes and checks the two histograms it fills, the report made from
 * them and the percentile arithmetic underneath. UpdateStarted comes before Presented in each
 * frame, and the clock is a plain number, so the results do not depend on the speed of the
 * machine.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Text.RegularExpressions;
using Mofurin.Desktop.Window;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class FrameTimesTests
{
    // a clock of microsecond ticks
    const long PerMs = 1000;

    [Fact]
    public void Intervals_run_present_to_present_and_work_from_the_first_update_of_a_frame_to_its_present()
    {
        var t = new FrameTimes(1_000_000);
        long now = 0;
        // 200 frames 33 ms apart with 5 ms of work, one late frame (60 ms apart, two updates: 40 ms of work), one of 34 ms
        for (int i = 0; i < 200; i++)
        {
            long gap = i == 50 ? 60 : i == 70 ? 34 : 33;
            long frameWork = i == 50 ? 40 : 5;
            now += (gap - frameWork) * PerMs;
            t.UpdateStarted(now);
            if (i == 50) t.UpdateStarted(now + 20 * PerMs);  // a catch-up update is part of the same frame
            now += frameWork * PerMs;
            t.Presented(now);
        }
        // The first present has no earlier one to measure from, so 200 frames give 199 intervals
        // but 200 work times.
        Assert.Equal(199, t.intervals.count);
        Assert.Equal(200, t.work.count);
        Assert.Equal(33.01, t.intervals.Percentile(0.5), 2);
        // Of 199 sorted intervals the 99th percentile falls on the 198th: 197 of 33 ms come first,
        // then the 34, then the 60.
        Assert.Equal(34.01, t.intervals.Percentile(0.99), 2);
        Assert.Equal(60, t.intervals.worst, 6);
        Assert.Equal(5.01, t.work.Percentile(0.5), 2);
        Assert.Equal(40, t.work.worst, 6);

        var lines = t.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "frame-interval-ms median 33.01 p99 34.01 worst 60.00 count 199", "frame-work-ms median 5.01 p99 5.01 worst 40.00 count 200" }, lines);
    }

    [Fact]
    public void A_time_past_the_last_bin_is_reported_as_the_worst_and_an_empty_run_as_zero()
    {
        var h = new FrameTimes.Histogram();
        Assert.Equal(0, h.Percentile(0.5));
        h.Add(1234.5);
        h.Add(10);
        // The time past the bins comes back exactly, while the 10 below comes back to the
        // precision of its bin.
        Assert.Equal(1234.5, h.Percentile(0.99));
        Assert.Equal(10.01, h.Percentile(0.5), 2);
    }

    [Fact]
    public void Counting_a_frame_allocates_nothing()
    {
        var t = new FrameTimes();
        // One pair runs before the reading, so that what first calls allocate is not counted
        // against the loop.
        t.UpdateStarted(1);
        t.Presented(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 0; i < 10_000; i++)
        {
            t.UpdateStarted(i * 1000);
            t.Presented(i * 1000 + 300);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
