/*
 * Checks that a frame exactly one second old has left both the count and the mean.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.EndToEnd.Tests.Desktop;

public class FrameRateMeterTests
{
    [Fact]
    public void Counts_the_frames_and_their_mean_work_over_the_last_second_only()
    {
        var meter = new FrameRateMeter();
        meter.Count(0.0, 900); // a slow start-up frame
        int count = 0;
        // The last frame lands at 1.0, leaving 60 of 61.
        for (int i = 1; i <= 60; i++) count = meter.Count(i / 60.0, 5);
        Assert.Equal(60, count);
        Assert.Equal(5, meter.MeanWorkMilliseconds, 6);
    }
}
