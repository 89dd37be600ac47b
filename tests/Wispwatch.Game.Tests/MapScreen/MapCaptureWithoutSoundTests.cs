using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The capture on the map played with the sound off: the beep's ring round the figure and the caption's words are all
/// the player has to go on, and they are enough to find a moving spirit.
/// </summary>
public sealed class MapCaptureWithoutSoundTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    private static LocationHandle Handle => LocationHandle.instance!;

    private HeadlessHost Ready(double east, double north)
    {
        var host = _hunt.Open(east, north);
        host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        host.Step(2);
        // The sound off: nothing below reads a sound either.
        foreach (var source in host.Screen.Root.GetComponentsInChildren<AudioSource>()) source.Mute = true;
        return host;
    }

    private static ApproachRing Ring(HeadlessHost host) => host.Get("SignalRing").GetComponent<ApproachRing>()!;

    [Fact]
    public void The_ring_pulses_with_each_beep_and_warms_as_the_spirit_nears()
    {
        // In Gamma Green, whose spirit stands at -850, 50 with a radius of 20 (and which has no spoken introduction):
        // 64 m away and then 22 m away.
        using var host = Ready(-895, 5);
        var ring = Ring(host);
        Assert.True(host.IsVisible("SignalRing/Ring"));
        var far = ring.Colour;
        float low = 1f, high = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            low = MathF.Min(low, ring.Colour.W);
            high = MathF.Max(high, ring.Colour.W);
        }
        // Within one beep's round (the 0.6 s clip played slower, far away) the ring swells and fades.
        Assert.True(high - low > 0.4f, $"the ring does not pulse: alpha {low:0.00}..{high:0.00}");

        HuntFixture.StandAt(host, -850, 28);
        host.Step(3);
        var near = ring.Colour;
        Assert.True(near.X > far.X && near.Z < far.Z, $"the ring did not warm: {far} -> {near}");
        Assert.Equal(ApproachRing.Quickens, Captions(host).Showing);

        HuntFixture.StandAt(host, -895, 5);
        host.Step(3);
        Assert.Equal(ApproachRing.Slows, Captions(host).Showing);

        // Inside the radius the beep is silent and the ring glows steady at its warmest.
        HuntFixture.StandAt(host, -850, 40);
        host.Step(3);
        Assert.Equal(ApproachRing.Hot, ring.Colour with { W = 1f });
        Assert.Equal(ApproachRing.Here, Captions(host).Showing);
    }

    private static Captions Captions(HeadlessHost host) => host.Screen.Root.GetComponentInChildren<Captions>()!;

    [Fact]
    public void The_caption_stands_below_the_instruction_to_drag_while_it_shows()
    {
        using var host = Ready(40, 50);
        var caption = host.Get("Caption").GetComponent<RectTransform>()!;
        var designed = caption.AnchoredPosition;
        host.Press("TargetObject");
        host.Step(2);
        Assert.True(host.IsVisible("DragPanel"));
        host.Layout.Refresh(host.Screen);
        var drag = host.Get("DragPanel").GetComponent<RectTransform>()!.ScreenRect;
        var below = caption.ScreenRect;
        Assert.True(below.Y + below.Height <= drag.Y + 0.5f, $"the caption ({below}) reaches into the instruction ({drag})");
        Assert.True(host.Get("Caption").SiblingIndex < host.Get("DragPanel").SiblingIndex, "the instruction is drawn under the caption");
        host.Release();
        host.Step(2);
        Assert.Equal(designed, caption.AnchoredPosition);
    }

    /// <summary>
    /// A player with the sound off walks by the screen alone: on in one direction while the caption says the beeping
    /// quickens, a quarter turn when it says it slows, until the spirit shows on the map; then presses it and drags it
    /// onto the bottle. The spirit walks its loop meanwhile.
    /// </summary>
    [Fact]
    public void A_moving_spirit_is_found_and_caught_by_following_the_ring_and_the_words()
    {
        // Into Beta Lane at its north-east corner; its spirit walks a 40 × 20 m loop round 150, 50 at 1.5 m/s.
        using var host = Ready(195, 95);
        var spirit = LocationHandle.locations!.FindByID("beta")!.arPoint!;
        Assert.Equal(ARPointStatus.Moving, spirit.status);
        var captions = Captions(host);
        var ring = Ring(host);
        var start = ring.Colour;
        Vector2 at = new(195, 95), heading = new(-1, 0);
        string? heard = null;
        double walked = 0;
        const double step = 1.4 * 0.5;
        while (!SpiritShows(host))
        {
            Assert.True(walked < 3 * 60 * 1.4, "three minutes of walking did not find the spirit:\n" + string.Join("\n", Trace.TakeLast(30)));
            at += heading * (float)step;
            // The player keeps to the lane, east of where it meets Alpha Yard: at its edge a quarter turn.
            if (at.X < 102 || at.X > 198 || at.Y < 2 || at.Y > 98) { at -= heading * (float)step; heading = new Vector2(heading.Y, -heading.X); }
            walked += step;
            HuntFixture.StandAt(host, at.X, at.Y);
            host.RunFor(0.5);
            var said = captions.Showing;
            if (said != heard && said == ApproachRing.Slows) heading = new Vector2(heading.Y, -heading.X);
            heard = said;
            Trace.Add($"{at.X:0},{at.Y:0} w={Capture(host).Warmth:0.00} {said}");
        }
        Assert.True(ring.Colour.X >= start.X && ring.Colour.Z <= start.Z, "the ring is no warmer where the spirit shows");

        host.Press("TargetObject");
        Assert.Equal(ARPointStatus.Restrained, spirit.status);
        host.MoveTo("Bottle", 0.5);
        host.Release();
        host.RunUntil(() => spirit.status == ARPointStatus.Captured, 8, "the spirit bottled");
        Assert.True(host.SettingsStore.GetInt("betaComplete") == 1);
        Assert.False(host.IsVisible("SignalRing/Ring"));
    }

    private readonly List<string> Trace = new();

    private static FallbackMode Capture(HeadlessHost host) => host.Get("LocationHandle").GetComponent<FallbackMode>()!;

    private static bool SpiritShows(HeadlessHost host) =>
        host.Get("TargetObject") is { ActiveInHierarchy: true } target && target.Children.Count > 0 && target.Children[0].ActiveSelf;
}
