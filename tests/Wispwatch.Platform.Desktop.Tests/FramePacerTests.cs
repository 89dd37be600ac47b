using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>The window's frame pacing on a clock the test moves: frames on a fixed schedule, idle between them.</summary>
public class FramePacerTests
{
    private const long Hz = 1_000_000; // clock ticks of a microsecond

    private sealed class Clock
    {
        public long Now = 1;
        public long Slept;
        /// <summary>Every look at the clock moves it on a little, as a real one does while the processor yields.</summary>
        public long Read() => Now += 10;
        public void Sleep(long ticks) { Now += ticks; Slept += ticks; }
    }

    private static (Clock Clock, FramePacer Pacer) Start(int fps)
    {
        var clock = new Clock();
        var pacer = new FramePacer(clock.Read, clock.Sleep, Hz);
        pacer.WaitForNextFrame(fps);
        return (clock, pacer);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Quick_frames_start_one_period_apart_and_the_wait_is_mostly_sleep(int fps)
    {
        var (clock, pacer) = Start(fps);
        long first = clock.Now;
        for (int i = 0; i < fps; i++)
        {
            clock.Now += 2_000; // 2 ms of work
            double seconds = pacer.WaitForNextFrame(fps);
            Assert.InRange(seconds, 1.0 / fps - 0.0002, 1.0 / fps + 0.0002);
        }
        Assert.InRange(clock.Now - first, Hz - 1_000, Hz + 1_000);
        // Of the idle time (a second minus the work), all but the last 1.5 ms of each frame is spent asleep.
        Assert.True(clock.Slept > (Hz - fps * 2_000) * 0.85, $"slept only {clock.Slept} µs");
    }

    [Fact]
    public void A_slow_frame_is_made_up_by_the_next_ones_so_the_second_still_holds_sixty()
    {
        var (clock, pacer) = Start(60);
        long first = clock.Now;
        for (int i = 0; i < 60; i++)
        {
            clock.Now += i == 10 ? 45_000 : 2_000; // one frame of 45 ms
            pacer.WaitForNextFrame(60);
        }
        Assert.InRange(clock.Now - first, Hz - 1_000, Hz + 1_000);
    }

    [Fact]
    public void After_a_long_stall_the_schedule_starts_again_instead_of_rushing()
    {
        var (clock, pacer) = Start(60);
        clock.Now += 500_000; // half a second stuck
        pacer.WaitForNextFrame(60);
        long afterStall = clock.Now;
        clock.Now += 1_000;
        double next = pacer.WaitForNextFrame(60);
        // The frame after the stall waits a full period from it, not zero.
        Assert.InRange(clock.Now - afterStall, 16_000, 17_500);
        Assert.InRange(next, 0.016, 0.0175);
    }
}
