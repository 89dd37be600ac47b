/*
 * Feeds FrameRateMeter frame times in seconds with their work, and checks the count, rate and
 * means it gives for the last second.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class FrameRateMeterTests
{
    [Fact]
    public void Counts_the_frames_and_their_mean_work_over_the_last_second_only()
    {
        var meter = new FrameRateMeter();
        meter.Count(0.0, 900); // a slow start-up frame
        int count = 0;
        // The last frame is at 1.0, so the one at 0.0 must just drop out; keeping it would give 61
        // frames and a mean near 19.7.
        for (int i = 1; i <= 60; i++) count = meter.Count(i / 60.0, 5);
        Assert.Equal(60, count);
        Assert.Equal(5, meter.MeanWorkMilliseconds, 6);
    }

    [Fact]
    public void The_rate_is_the_frames_between_the_first_and_last_of_the_second_over_the_time_between_them()
    {
        var meter = new FrameRateMeter();
        // The fixed seed repeats the same jitter, which the check for a count of 61 relies on.
        var jitter = new Random(3);
        var frame = new FrameSample { UpdateMs = 1, LayoutMs = 0.5, DrawingMs = 2, PanelMs = 0.7, EndOfDrawingMs = 3, AllocatedBytes = 100 };
        var counted = new List<int>();
        // 60 frames a second, each up to 2 ms early or late: how many fall in the last second is 59, 60 or 61.
        for (int i = 0; i < 180; i++) counted.Add(meter.Count(i / 60.0 + (jitter.NextDouble() - 0.5) * 0.004, frame));
        Assert.Contains(61, counted);
        Assert.InRange(meter.FramesPerSecond, 59.5, 60.5);
        // 3.5 matches update, layout and drawing: 1 + 0.5 + 2.
        Assert.Equal(3.5, meter.Mean.GameMs, 6);
        Assert.Equal(100, meter.Mean.AllocatedBytes, 6);
    }
}
