/*
 * Drives a SimulatedDevice through stretches of idle time and touches, and checks when its screen
 * dims, sleeps and wakes. Time passes only through Idle, so the tests wait for no real clock. Each
 * test builds its own device, and what it expects depends on the idle seconds gathered since the
 * last touch.
 */
namespace Wispwatch.Platform.Tests.Services;

public class SimulatedScreenSleepTests
{
    [Theory]
    // Seconds untouched, then dimmed and asleep, with the phone's own time-out of 30 s.
    [InlineData(20, false, false)]
    [InlineData(26, true, false)]
    [InlineData(30, false, true)]
    [InlineData(300, false, true)]
    public void Untouched_the_screen_dims_for_its_last_seconds_and_then_sleeps(double idle, bool dimmed, bool asleep)
    {
        var device = new SimulatedDevice { SleepAfterSeconds = 30 };
        // Half-second steps add up exactly, so 26 s takes 52 calls and the last one lands on the
        // threshold.
        for (double t = 0; t < idle - 1e-9; t += 0.5) device.Idle(0.5);
        Assert.Equal(dimmed, device.IsDimmed);
        Assert.Equal(asleep, device.IsAsleep);
    }

    [Fact]
    public void A_touch_wakes_the_screen_and_starts_the_time_out_again()
    {
        var device = new SimulatedDevice { SleepAfterSeconds = 10 };
        device.Idle(9);
        // False because the screen was still on, yet the touch restarts the count: without that, 9
        // + 9 s would pass the limit of 10.
        Assert.False(device.Touched());
        device.Idle(9);
        Assert.False(device.IsAsleep);
        device.Idle(1);
        Assert.True(device.IsAsleep);
        Assert.True(device.Touched(), "the touch woke it");
        Assert.False(device.IsAsleep);
        Assert.Equal(0, device.IdleSeconds);
    }

    [Fact]
    public void Held_awake_by_the_game_the_screen_never_sleeps_and_let_go_it_sleeps_after_its_time_out()
    {
        var device = new SimulatedDevice { SleepAfterSeconds = 10, SleepTimeout = ScreenSleep.NeverSleep };
        device.Idle(600);
        Assert.False(device.IsAsleep);
        Assert.False(device.IsDimmed);
        device.SleepTimeout = ScreenSleep.SystemSetting;
        // Counts the next ten seconds from zero, whatever the 600 held awake left behind.
        device.Touched();
        device.Idle(10);
        Assert.True(device.IsAsleep);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(double.NaN)]
    public void A_time_out_of_zero_or_less_never_sleeps(double seconds)
    {
        var device = new SimulatedDevice { SleepAfterSeconds = seconds };
        device.Idle(10_000);
        Assert.False(device.IsAsleep);
        Assert.Equal(0, device.SleepAfterSeconds);
    }
}
