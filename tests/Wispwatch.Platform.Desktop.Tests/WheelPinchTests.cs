/*
 * Feeds wheel turns to WheelPinch and reads the two fingers back from a headless host's pointer
 * input. Each call to Frame is followed by a host step before the fingers are checked. The time is
 * passed in by hand, so the pause that ends a pinch does not depend on real time.
 */
using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>The mouse wheel as the two-finger pinch a phone's screen would feel.</summary>
public sealed class WheelPinchTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WheelPinchTests()
    {
        _host = new HeadlessHost(new ScreenRegistry().Add("Empty", (_, _) => { }));
        _host.Open("Empty");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Distance between the two fingers; it also fails the test if either has been lifted.
    /// </summary>
    private float Spread()
    {
        var a = _host.Pointer.Pointer(WheelPinch.FirstFinger)!;
        var b = _host.Pointer.Pointer(WheelPinch.SecondFinger)!;
        Assert.True(a.IsDown && b.IsDown, "both fingers are down while the wheel turns");
        return Vector2.Distance(a.Position, b.Position);
    }

    [Fact]
    public void Turning_away_spreads_two_fingers_about_the_mouse_turning_back_closes_them_and_a_pause_lifts_them()
    {
        var pinch = new WheelPinch();
        var at = new Vector2(270, 480);
        pinch.Frame(_host.Pointer, 1, at, now: 0.0);
        _host.Step();
        float first = Spread();
        var a = _host.Pointer.Pointer(WheelPinch.FirstFinger)!.Position;
        var b = _host.Pointer.Pointer(WheelPinch.SecondFinger)!.Position;
        // The fingers lie evenly on both sides of the mouse, so the pinch is centred on it.
        Assert.Equal(at, (a + b) / 2);

        pinch.Frame(_host.Pointer, 2, at, now: 0.05);
        _host.Step();
        float wider = Spread();
        // Asks only for a clear change, a fifth wider here and at least 1.3 times narrower below,
        // not for an exact zoom step.
        Assert.True(wider > first * 1.2f, $"zooming in should spread the fingers ({first} → {wider})");

        pinch.Frame(_host.Pointer, -3, at, now: 0.1);
        _host.Step();
        Assert.True(Spread() < wider / 1.3f, "zooming out should bring the fingers together");

        // The last turn was at 0.1. A tenth of a second later the pinch still holds; at 0.4, after
        // 0.3 s without a turn, it must have ended.
        pinch.Frame(_host.Pointer, 0, at, now: 0.2);
        _host.Step();
        Assert.True(pinch.Active);
        pinch.Frame(_host.Pointer, 0, at, now: 0.4);
        _host.Step();
        Assert.False(pinch.Active);
        // Lifted fingers stay known to the input as pointers that are up, unlike in the next test,
        // where none was ever made.
        Assert.False(_host.Pointer.Pointer(WheelPinch.FirstFinger)!.IsDown);
        Assert.False(_host.Pointer.Pointer(WheelPinch.SecondFinger)!.IsDown);
    }

    [Fact]
    public void The_wheel_away_from_the_phone_puts_no_finger_down()
    {
        var pinch = new WheelPinch();
        // A null position stands for a mouse that is not over the phone.
        pinch.Frame(_host.Pointer, 1, null, now: 0.0);
        _host.Step();
        Assert.False(pinch.Active);
        Assert.Null(_host.Pointer.Pointer(WheelPinch.FirstFinger));
    }
}
