using Mofurin.Desktop.Window;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class FramePacingTests
{
    // a clock of microsecond ticks
    const long PerMs = 1000;

    /// <summary>Frames 33 ms apart with the work given; the present times the pacing asks for.</summary>
    static long[] Pace(FramePacing pacing, params double[] workMs)
    {
        var at = new long[workMs.Length];
        for (int i = 0; i < workMs.Length; i++)
        {
            long start = i * 33 * PerMs;
            pacing.UpdateStarted(start);
            pacing.UpdateStarted(start + 2 * PerMs);  // a catch-up update belongs to the same frame
            at[i] = pacing.PresentAt(start + (long)(workMs[i] * PerMs)) - start;
        }
        return at;
    }

    [Fact]
    public void Frames_are_presented_at_one_offset_a_little_over_the_recent_work_and_a_slow_frame_as_soon_as_drawn()
    {
        var pacing = new FramePacing(33, 1_000_000);
        var work = new double[80];
        for (int i = 0; i < work.Length; i++) work[i] = i % 2 == 0 ? 6 : 9;
        work[70] = 14;  // one slow frame, then the beat again
        var at = Pace(pacing, work);
        Assert.Equal(6 * PerMs, at[0]);                 // the first frame: nothing to go by, presented as drawn
        for (int i = 10; i < 70; i++) Assert.Equal(10 * PerMs, at[i]);  // the slowest recent 9 ms, and the margin
        Assert.Equal(14 * PerMs, at[70]);
        Assert.Equal(10 * PerMs, at[71]);               // one slow frame among the last two seconds' is left out
    }

    [Theory]
    [InlineData(30.0, 16.5)]  // never more than half a step behind the update
    [InlineData(2.0, 3.0)]
    public void The_offset_is_at_most_half_a_step(double workMs, double offsetMs)
    {
        var pacing = new FramePacing(33, 1_000_000);
        var work = new double[FramePacing.Window];
        System.Array.Fill(work, workMs);
        Pace(pacing, work);
        Assert.Equal(offsetMs, pacing.Offset(), 6);
    }

    [Fact]
    public void The_time_a_frame_is_held_for_the_beat_is_not_its_work()
    {
        var t = new FrameTimes(1_000_000);
        for (int i = 0; i < 10; i++)
        {
            long start = i * 33 * PerMs;
            t.UpdateStarted(start);
            t.Held(4 * PerMs);
            t.Presented(start + 10 * PerMs);
        }
        Assert.InRange(t.work.Percentile(0.5), 5.97, 6.03);
        Assert.InRange(t.intervals.Percentile(0.5), 32.97, 33.03);
    }
}
