/*
 * Plays the capture of a spirit on the map with AR out of use, from searching by beep through
 * pressing, dragging and bottling to the result screen. Ready opens the map and waits for its
 * opening zoom, Walk moves the phone, and DragIntoBottle performs the catch; the tests then read
 * FallbackMode, the area's spirit status, the scene objects and the stored settings. A spirit goes
 * from Static or Moving to Restrained when pressed, to Capturing when it touches the bottle and to
 * Captured once corked. LocationHandle and FallbackMode each keep a current area, and the two can
 * differ while a spirit is held.
 */
using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class MapCaptureTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    /// <summary>
    /// Static state of the map screen, so it can be read only after a host has opened the map.
    /// </summary>
    private static LocationHandle Handle => LocationHandle.instance!;
    private static TiledMap Map => Handle.map!;

    /// <summary>
    /// The component is looked up on each call, so it belongs to the host that is passed in.
    /// </summary>
    private static FallbackMode Capture(HeadlessHost host) => host.Get("LocationHandle").GetComponent<FallbackMode>()!;

    private static HuntArea Area(string id) => LocationHandle.locations!.FindByID(id)!;

    /// <summary>The map screen after its opening zoom, the phone at a place (alpha's spirit stands at 50, 50).</summary>
    private HeadlessHost Ready(double east, double north, bool freshInstall = false)
    {
        var host = _hunt.Open(east, north, freshInstall: freshInstall);
        // The limit adds the loading time-out and the zoom's length, with two seconds to spare, so
        // it also covers a map that loads only by timing out.
        host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        // Two more frames let the capture code act on the finished zoom before a test looks at it.
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Moves the phone at once and runs only three frames. That is enough for distance, beep and
    /// spirit to follow within the current area; a test that changes area runs for longer, so that
    /// a location tick falls in between.
    /// </summary>
    private static void Walk(HeadlessHost host, double east, double north)
    {
        HuntFixture.StandAt(host, east, north);
        host.Step(3);
    }

    /// <summary>Presses the spirit, drags it onto the bottle over half a second and lets go.</summary>
    private static void DragIntoBottle(HeadlessHost host)
    {
        host.Press("TargetObject");
        // The bottle must be active before the next line, which uses it as the target of the drag.
        Assert.True(host.Get("Bottle").ActiveSelf, "the bottle waits once the spirit is held");
        // The catch begins as soon as the spirit touches the bottle during this move, so the
        // status is already Capturing before the release.
        host.MoveTo("Bottle", 0.5);
        host.Release();
    }

    /// <summary>
    /// The spirit stands at 50 east, so 29.95 east is 20.05 m away and 31 east is 19 m away.
    /// </summary>
    [Theory]
    [InlineData(29.95, false)]  // just outside the 20 m radius
    [InlineData(31, true)]      // 19 m
    public void The_spirit_shows_only_within_its_fallback_radius(double east, bool shown)
    {
        using var host = Ready(east, 50);
        var capture = Capture(host);
        // Holds in both cases: the player is in the area whether or not the spirit is near enough
        // to show.
        Assert.Same(Area("alpha"), capture.currentArea);
        Assert.Equal(shown, capture.inRadius);
        Assert.Equal(shown, capture.targetModel!.ActiveSelf);
        Assert.Equal(shown, host.Get("TargetObject").GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The way out is wider than the way in: with a radius of 20 m the player enters at 20 m but
    /// leaves only beyond 22 m. This keeps the spirit from flickering while the position wavers
    /// around the edge.
    /// </summary>
    [Theory]
    [InlineData(29, true)]   // 21 m: 1.05 radii, still counted inside
    [InlineData(27, false)]  // 23 m: 1.15 radii, out
    public void Once_inside_the_player_stays_inside_up_to_a_tenth_beyond_the_radius(double east, bool inside)
    {
        // Starts 10 m from the spirit. The wider limit applies only to a player who was already
        // inside, so this step cannot be left out.
        using var host = Ready(40, 50);
        Assert.True(Capture(host).inRadius);
        Walk(host, east, 50);
        Assert.Equal(inside, Capture(host).inRadius);
        Assert.Equal(inside, Capture(host).targetModel!.ActiveSelf);
    }

    /// <summary>
    /// The rows fit volume = 0.01 + 0.3 × radius / distance and pitch = 0.2 + 0.8 × radius /
    /// distance. At 20 m and 40 m the quotient is 0.5, giving 0.16 and 0.6; at 10 m and 50 m it is
    /// 0.2, giving 0.07 and 0.36.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0.31f, 1.0f)]
    [InlineData(20, 40, 0.16f, 0.6f)]
    [InlineData(10, 50, 0.07f, 0.36f)]
    public void The_beep_grows_louder_and_higher_towards_the_radius(double radius, double distance, float volume, float pitch)
    {
        Assert.Equal(volume, FallbackMode.BeepVolume(radius, distance), 3);
        Assert.Equal(pitch, FallbackMode.BeepPitch(radius, distance), 3);
    }

    [Fact]
    public void Searching_at_twice_the_radius_the_beep_plays_at_its_volume_and_pitch_and_inside_it_falls_silent()
    {
        // At 10 east the spirit is 40 m away, twice its radius, so the volume and pitch expected
        // below are those of the middle row above.
        using var host = Ready(10, 50);
        // The area's introduction is over (while it speaks the beep keeps quiet).
        host.Get("Map").GetComponent<AudioSource>()!.Stop();
        host.Step(2);
        var beep = host.Get("Beep").GetComponent<AudioSource>()!;
        Assert.True(beep.IsPlaying);
        Assert.Equal(0.16f, beep.Volume, 2);
        Assert.Equal(0.6f, beep.Pitch, 2);
        Walk(host, 45, 50);
        // Silence is checked through the volume and not through IsPlaying, so the source may go on
        // running unheard.
        Assert.Equal(0f, beep.Volume);
    }

    [Fact]
    public void Below_zoom_14_the_spirit_hides_and_cannot_be_pressed_and_at_14_it_comes_back_at_scale_2_8()
    {
        using var host = Ready(40, 50);
        var capture = Capture(host);
        var box = host.Get("TargetObject").GetComponent<BoxCollider>()!;
        // The limit is inclusive: 13.9 hides the spirit and exactly 14 shows it. Model and
        // collider have to change together, or an unseen spirit could still be pressed.
        Map.SetZoom(13.9f);
        host.Step(2);
        Assert.False(capture.targetModel!.ActiveSelf);
        Assert.False(box.Enabled);
        Assert.True(capture.inRadius, "zoomed out, the player still counts as near the spirit");

        Map.SetZoom(14f);
        host.Step(2);
        Assert.True(capture.targetModel.ActiveSelf);
        Assert.True(box.Enabled);
        Assert.Equal(2.8f, host.Get("TargetObject").Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_static_spirit_pressed_and_let_go_glides_back_to_its_place_and_the_map_can_be_moved_again()
    {
        using var host = Ready(40, 50);
        var capture = Capture(host);
        var target = host.Get("TargetObject").Transform;
        // Taken before the press, as the place to which the spirit has to return.
        var home = target.Position;
        Assert.Equal(FallbackMode.HoverHeight, home.Y);

        host.Press("TargetObject");
        Assert.Equal(ARPointStatus.Restrained, Area("alpha").arPoint!.status);
        // The map's own controller is off while the spirit is held, so the drag moves the spirit
        // and not the map.
        Assert.False(Map.CameraController.Enabled);
        Assert.True(host.IsVisible("DragPanel"));
        Assert.False(host.IsVisible("FallbackPanel"));
        host.MoveTo(new Vector2(100, 700), 0.3);
        // While held, the spirit moves on the drag plane and not at its hovering height, so the
        // glide home has to restore the height as well.
        Assert.Equal(FallbackMode.DragPlaneHeight, target.Position.Y, 3);
        host.Release();
        // Measured after the release and before any frame, so the next step's gain is that of a
        // single frame.
        var away = Vector3.Distance(target.Position, home);

        // The status, panels and map controls are back at once, although the spirit has yet to
        // glide home.
        Assert.Equal(ARPointStatus.Static, Area("alpha").arPoint!.status);
        Assert.False(host.Get("Bottle").ActiveSelf);
        Assert.True(host.IsVisible("FallbackPanel"));
        Assert.True(Map.CameraController.Enabled, "the map must not stay frozen after a static spirit was let go");
        host.Step();
        var step = away - Vector3.Distance(target.Position, home);
        // In one frame of a sixtieth of a second it may cover at most GlideSpeed / 60, and it may
        // not move away. A jump straight home over a longer distance fails here.
        Assert.InRange(step, 0, FallbackMode.GlideSpeed / 60f + 0.01f);
        host.RunFor(3);
        // An exact comparison: the glide has to end on the starting place, not merely close to it.
        Assert.Equal(home, target.Position);
    }

    [Fact]
    public void A_moving_spirit_let_go_glides_back_and_snaps_to_its_path_giving_the_map_back()
    {
        using var host = Ready(150, 50);
        var capture = Capture(host);
        Assert.Same(Area("beta"), capture.currentArea);
        // The spirit walks a loop, so it may be out of range at first; the test waits until it
        // comes near enough to be pressed.
        host.RunUntil(() => capture.inRadius && capture.targetModel!.ActiveSelf, 5, "the moving spirit showing");
        host.Press("TargetObject");
        host.MoveTo(new Vector2(120, 650), 0.3);
        host.Release();
        Assert.Equal(ARPointStatus.Moving, Area("beta").arPoint!.status);
        Assert.False(capture.onPath);
        // Unlike a static spirit, a moving one keeps the map frozen after the release, until it
        // has rejoined its path.
        Assert.False(Map.CameraController.Enabled);

        host.RunUntil(() => capture.onPath, 5, "the spirit back on its path");
        Assert.True(Map.CameraController.Enabled);
    }

    [Fact]
    public void A_spirit_held_while_the_player_walks_out_of_the_area_keeps_its_capture()
    {
        using var host = Ready(40, 50);
        var capture = Capture(host);
        host.Press("TargetObject");
        HuntFixture.StandAt(host, 40, -300);
        // Long enough for a tick to notice that the player has left. LocationHandle then has no
        // area, while the capture holds on to its own until the spirit is let go.
        host.RunFor(1.5);
        Assert.Null(LocationHandle.currentArea);
        Assert.Same(Area("alpha"), capture.currentArea);
        Assert.Equal(ARPointStatus.Restrained, Area("alpha").arPoint!.status);
        host.Release();
        host.Step(2);
        Assert.Null(capture.currentArea);
    }

    /// <summary>
    /// Each delay falls within the bottling, which takes about four seconds, so the status is still
    /// Capturing and nothing is stored yet. Leaving the screen by either way must then write the
    /// completion itself.
    /// </summary>
    [Theory]
    [InlineData("escape", 0.3)]
    [InlineData("escape", 2.5)]
    [InlineData("home", 1.0)]
    public void Leaving_the_map_while_the_spirit_is_being_corked_keeps_the_catch(string way, double after)
    {
        using var host = Ready(40, 50);
        var area = Area("alpha");
        Capture(host);
        DragIntoBottle(host);
        host.RunFor(after);
        Assert.Equal(ARPointStatus.Capturing, area.arPoint!.status);
        // Shows that the key found at the end was written by leaving and not when the catch began.
        Assert.False(host.SettingsStore.HasKey("alphaComplete"));
        if (way == "escape") host.PressKey(Key.Escape); else host.Tap("TopBar/BackButton");
        host.Step(2);
        Assert.Equal("HomeScreen", host.Screen.Name);
        Assert.Equal(1, host.SettingsStore.GetInt("alphaComplete"));
    }

    [Fact]
    public void Dragged_onto_the_bottle_the_spirit_is_bottled_in_four_seconds_or_more_and_the_area_completed()
    {
        using var host = Ready(40, 50);
        var capture = Capture(host);
        var area = Area("alpha");
        DragIntoBottle(host);
        Assert.Equal(ARPointStatus.Capturing, area.arPoint!.status);
        // A spirit on its way into the bottle can no longer be pressed.
        Assert.False(host.Get("TargetObject").GetComponent<BoxCollider>()!.Enabled);

        // Still corking at 3.9 s; the wait below then allows three seconds more. The completion
        // key must appear with the Captured status and not before it.
        host.RunFor(3.9);
        Assert.Equal(ARPointStatus.Capturing, area.arPoint.status);
        Assert.False(host.SettingsStore.HasKey("alphaComplete"));
        host.RunUntil(() => area.arPoint.status == ARPointStatus.Captured, 3, "the spirit bottled");

        Assert.True(area.completed);
        Assert.Equal(1, host.SettingsStore.GetInt("alphaComplete"));
        Assert.True(host.IsVisible("CompleteCanvas"));
        Assert.False(host.IsVisible("FallbackGroup"));
        Assert.False(host.IsVisible("DragPanel"));
        Assert.Equal("Well done, you have captured the Alpha Wisp.", host.TextOf("FinishedPanel/finishedText"));
        Assert.Equal("You now have a free biscuit.", host.TextOf("FinishedPanel/offerText"));
        Assert.True(host.Get("Bottle").Children[1].ActiveSelf, "the cork is on");
        Assert.True(Map.CameraController.Enabled);
        Assert.DoesNotContain(Handle.businessObjects.Values, b => b.ActiveSelf);

        Assert.False(host.IsVisible("CaptureBackButton"));
        // The way out is held back after the catch: still hidden at 2.4 s and shown by 2.7 s. By
        // then the lighting has settled, with the global light lit and the spotlight dark.
        host.RunFor(2.4);
        Assert.False(host.IsVisible("CaptureBackButton"));
        Assert.Equal(LocationHandle.LitGlobal, Handle.globalLight!.Intensity);
        Assert.Equal(0f, Handle.spotLight!.Intensity);
        host.RunFor(0.3);
        Assert.True(host.IsVisible("CaptureBackButton"));
        host.Tap("CaptureBackButton");
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    [Fact]
    public void At_the_catch_the_corked_bottle_is_held_up_with_its_spirit_and_stays_beside_the_result()
    {
        using var host = Ready(40, 50);
        var area = Area("alpha");
        var capture = Capture(host);
        DragIntoBottle(host);
        host.RunUntil(() => area.arPoint!.status == ARPointStatus.Captured, 8, "the spirit bottled");
        var bottle = host.Get("Bottle");
        var target = host.Get("TargetObject");
        // Run twice, at the moment of the catch and three seconds later, so that a trophy which
        // drifts, shrinks or disappears is noticed.
        void HeldUp()
        {
            Assert.True(bottle.ActiveInHierarchy && capture.targetModel!.ActiveInHierarchy);
            Assert.Equal(4.5f, bottle.Transform.LocalScale.X, 3);
            Assert.Equal(FallbackMode.CaughtSpiritScale, target.Transform.LocalScale.X, 3);
            // The spirit is inside the glass, not beside it.
            var glass = bottle.Children[0].GetComponentsInChildren<Renderer>().Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
            Assert.True(glass.Contains(target.Transform.Position), $"the spirit at {target.Transform.Position} is outside the bottle {glass}");
            // In the top quarter of the screen, above the result.
            var held = Camera.Main(host.Screen)!.WorldToScreenPoint(bottle.Transform.Position);
            // Screen height counts from the bottom, so on a screen 960 high the bottle stands at
            // 720.
            Assert.Equal(0.75f * 960, held.Y, 1);
        }
        HeldUp();
        // The trophy stays with the result until the player leaves it.
        host.RunFor(3);
        HeldUp();
        Assert.True(host.IsVisible("CompleteCanvas"));
        Assert.Equal("Well done, you have captured the Alpha Wisp.", host.TextOf("FinishedPanel/finishedText"));
        Assert.Equal("1 of 3 areas", host.TextOf("FinishedPanel/countText"));
        // The burst of light has settled on the lit look's glow.
        Assert.Equal(1f, host.Get("CaptureLight").GetComponent<Light>()!.Intensity);
        // The map's cards make room for it.
        var drawn = MarkerCardLayout.DrawnRect(bottle, Camera.Main(host.Screen)!)!.Value;
        foreach (var badge in host.Screen.Root.GetComponentsInChildren<MarkerBadge>())
            if (badge.SceneObject.ActiveInHierarchy && badge.Look != MarkerLook.Hidden)
                Assert.False(MarkerCardLayout.Overlap(badge.ScreenRectAs(badge.Look), drawn), $"a card covers the bottle {drawn}");
    }

    /// <summary>
    /// The same catch is run at 60 and at 4 frames a second. Four seconds of corking are 240 frames
    /// in one and only 16 in the other, so an animation that stops short of its end on the last
    /// frame leaves the cork in another place.
    /// </summary>
    [Fact]
    public void On_a_phone_that_draws_four_frames_a_second_the_caught_spirit_is_corked_as_on_a_fast_one()
    {
        Vector3 CorkAfterTheCatch(float frameSeconds)
        {
            // A fresh fixture for each run, so the second does not start with the area already
            // completed by the first.
            using var hunt = new HuntFixture();
            var host = hunt.Open(40, 50, options: new HeadlessOptions { FrameSeconds = frameSeconds });
            host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
            host.Step(2);
            DragIntoBottle(host);
            host.RunUntil(() => Area("alpha").arPoint!.status == ARPointStatus.Captured, 8, "the spirit bottled");
            // The cork's position relative to its parent, so the place of the bottle in the world
            // does not enter the comparison.
            return host.Get("Bottle").Children[1].Transform.LocalPosition;
        }

        var fast = CorkAfterTheCatch(1f / 60f);
        var slow = CorkAfterTheCatch(0.25f);

        // The last long frame used to leave the cork up to an eighth of the bottle above its mouth.
        Assert.True(Vector3.Distance(fast, slow) < 0.02f * fast.Length(), $"the cork sits at {slow} after long frames, at {fast} after short ones");
    }

    [Fact]
    public void A_release_after_the_spirit_touched_the_bottle_changes_nothing()
    {
        using var host = Ready(40, 50);
        host.Press("TargetObject");
        host.MoveTo("Bottle", 0.5);
        // Touching the bottle has already started the catch. The release must not be treated as
        // letting go in the open, which would hide the bottle and send the spirit home.
        Assert.Equal(ARPointStatus.Capturing, Area("alpha").arPoint!.status);
        host.Release();
        Assert.Equal(ARPointStatus.Capturing, Area("alpha").arPoint!.status);
        Assert.True(host.Get("Bottle").ActiveSelf);
    }

    [Fact]
    public void The_areas_introduction_waits_for_the_spoken_welcome_and_then_plays_with_its_caption()
    {
        using var host = Ready(10, 50, freshInstall: true);
        var voice = host.Get("Map").GetComponent<AudioSource>()!;
        var capture = Capture(host);
        Assert.Equal("Sounds/IntroVoice", voice.Clip?.Name);
        Assert.True(voice.IsPlaying);
        // Both clips use the one audio source on the map, so starting the area's introduction now
        // would cut off the welcome.
        Assert.True(capture.waitingForIntroPlayback);
        // At this distance of 40 m the beep would otherwise have a volume of 0.16; it is held far
        // lower while the voice speaks.
        Assert.Equal(0.025f, host.Get("Beep").GetComponent<AudioSource>()!.Volume);

        // Stands for the end of the welcome, which the capture recognises by the source no longer
        // playing.
        voice.Stop();
        host.Step(2);
        Assert.Equal("Sounds/Intro_marketsquare", voice.Clip?.Name);
        Assert.True(voice.IsPlaying);
        Assert.False(capture.waitingForIntroPlayback);
        Assert.Same(Area("alpha"), capture.spokenArea);
        Assert.True(host.IsVisible("Caption"));
        Assert.Equal(File.ReadAllText(Path.Combine(_hunt.Folder, "Captions", "Intro_marketsquare.txt")).Trim(), host.TextOf("CaptionText"));
    }

    [Fact]
    public void With_AR_off_a_tap_on_a_completed_areas_panel_lets_its_spirit_be_caught_again_leaving_the_stored_key()
    {
        // The key is stored before the map starts, so alpha is loaded as completed and shows the
        // details panel in place of the capture panel.
        using var host = _hunt.Open(40, 50, before: h => h.SettingsStore.SetInt("alphaComplete", 1));
        host.RunUntil(() => host.IsVisible("LocationDetails") && !host.IsVisible("LoadingCanvas"), 20, "the completed area's panel");
        Assert.Equal("You have completed this area.", host.TextOf("LocationDetails/DescriptionText"));

        host.Tap("LocationDetails");
        // The tap clears the completion in memory only. The stored key stays at 1, as the last
        // line checks, so the earlier catch is not lost by trying again.
        Assert.False(Area("alpha").completed);
        host.RunUntil(() => host.IsVisible("FallbackPanel"), 2, "the area found again");
        host.RunUntil(() => Capture(host).inRadius, 2, "the spirit showing");
        Assert.Equal(ARPointStatus.Static, Area("alpha").arPoint!.status);
        Assert.Equal(1, host.SettingsStore.GetInt("alphaComplete"));
    }

    [Fact]
    public void Marker_cards_step_aside_while_the_bottle_is_out_and_come_back_when_it_is_put_away()
    {
        using var host = Ready(31, 50);
        // The card objects are collected before the press, so the same ones are checked with the
        // bottle out and after it is put away.
        var cards = host.Screen.Root.GetComponentsInChildren<MarkerBadge>().Select(b => b.card!.SceneObject).ToList();
        Assert.Contains(cards, c => c.ActiveInHierarchy);

        host.Press("TargetObject");
        host.Step(2);
        Assert.True(host.Get("Bottle").ActiveSelf);
        Assert.DoesNotContain(cards, c => c.ActiveInHierarchy);

        host.Release();
        host.Step(2);
        Assert.False(host.Get("Bottle").ActiveSelf);
        Assert.Contains(cards, c => c.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(17f)]
    [InlineData(20f)]
    public void The_held_spirit_dragged_over_the_figure_is_nearer_the_eye_than_the_figure_of_true_height(float zoom)
    {
        using var host = Ready(31, 50);
        Map.SetZoom(zoom);
        host.Step(2);
        var model = host.Get("UserPosition").GetComponent<Player>()!.player!;
        // The figure keeps the chosen character's proportions.
        Assert.Equal(model.Transform.LocalScale.X, model.Transform.LocalScale.Y, 3);
        host.Press("TargetObject");
        // Brings the spirit over the figure on the screen, which is where the two could cover each
        // other.
        host.MoveTo("UserPosition", 0.3);
        var eye = Camera.Main(host.Screen)!.Transform.Position;
        var figure = host.Get("UserPosition").GetComponentsInChildren<Renderer>().Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(figure);
        var held = host.Get("TargetObject").Transform.Position;
        float spirit = Vector3.Distance(eye, held);
        // The direction has length 1, so the hit distance along the ray and the eye's distance to
        // the spirit are in the same unit and can be compared.
        var sight = new Ray(eye, Vector3.Normalize(held - eye));
        // Drawn with depth, the spirit is covered only by a part of the figure between it and the eye.
        foreach (var part in figure)
            Assert.False(part.IntersectRay(sight) is { } hit && hit < spirit, $"part of the figure ({part}) stands between the eye and the held spirit");
        host.Release();
    }
}
