using System.Diagnostics;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class ThreadClockTests
{
    [Fact]
    public void The_frame_clock_counts_the_threads_work_and_not_its_waits()
    {
        Assert.Equal(OperatingSystem.IsLinux(), ThreadClock.MeasuresProcessorTime);
        if (!ThreadClock.MeasuresProcessorTime) return;
        long before = ThreadClock.Nanoseconds();
        Thread.Sleep(300);
        long slept = ThreadClock.Nanoseconds() - before;
        long start = ThreadClock.Nanoseconds();
        var wall = Stopwatch.StartNew();
        double sink = 0;
        // Work until the clock has counted 100 ms of it: on a crowded machine that takes longer than 100 ms on the wall,
        // and a clock that counted nothing would keep the loop going to its end.
        while (ThreadClock.Nanoseconds() - start < 100_000_000 && wall.Elapsed < TimeSpan.FromSeconds(30)) sink += Math.Sqrt(sink + 1);
        long worked = ThreadClock.Nanoseconds() - start;
        Assert.True(slept < 30_000_000, $"300 ms asleep counted {slept / 1e6:0.0} ms of work");
        Assert.True(worked >= 100_000_000 && worked > slept + 10_000_000 && worked <= wall.Elapsed.Ticks * 100 + 5_000_000,
            $"{wall.ElapsedMilliseconds} ms of work counted {worked / 1e6:0.0} ms (asleep: {slept / 1e6:0.0} ms; {sink > 0})");
    }
}
