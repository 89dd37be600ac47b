/*
 * Runs the AR screen in a headless phone and checks what a player would meet: the camera picture,
 * the position readings, the catching of a spirit, the occluders, the captions and the
 * decorations. A test builds its area as XML with ArHosts.OneArea and opens it through Open, then
 * moves the simulated phone or the tester's position, lets frames pass and reads the scene, the
 * status text and the stored settings. The scene is centred on the player, with x north, y up, z
 * west and the camera 1.7 above the ground. The game keeps its area, test position and rig in
 * static members, so they are read only after Open has reset and filled them. Tests that catch a
 * spirit aim the phone first and then run past the safety warning, so the count starts from a
 * known moment.
 */
using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Ar;

/// <summary>
/// xUnit makes a new instance for each test case, so the host and folders held here belong to one
/// case and Dispose ends them with it.
/// </summary>
public sealed class ArScreenTests : IDisposable
{
    private readonly List<string> _folders = new();
    private HeadlessHost? _host;

    /// <summary>
    /// The host goes first because it was given the folder as its resources folder; the folders are
    /// deleted once nothing runs on them.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        foreach (var f in _folders) Directory.Delete(f, recursive: true);
    }

    /// <summary>
    /// The "7" is the id that ArHosts.OneArea writes into its XML, so xml must come from there or
    /// use the same id. The before action runs after the jump into the area but ahead of the frames
    /// that open the screen, which makes it the place for settings the screen must find when it
    /// starts.
    /// </summary>
    private HeadlessHost Open(string xml, (double, double)? stand = null, HeadlessOptions? options = null, Action<HeadlessHost>? before = null)
    {
        var folder = ArHosts.ContentFolder(xml);
        // Noted before the host opens, so the folder is still deleted when opening throws.
        _folders.Add(folder);
        return _host = ArHosts.Open(folder, "7", stand, options, before);
    }

    /// <summary>
    /// Heading, tilt and roll in degrees. Tilt 0 lies flat and looks down, 90 stands upright and
    /// looks level, so 120 looks 30 degrees above the horizon and 10 looks 80 degrees down. The
    /// last three cases mix all three angles, where a wrong order of rotations would show.
    /// </summary>
    public static TheoryData<float, float, float> Attitudes => new()
    {
        { 0, 0, 0 }, { 0, 90, 0 }, { 90, 90, 0 }, { 217, 74, 12 }, { 300, 120, -30 }, { 45, 10, 80 },
    };

    /// <summary>
    /// Two separate calculations must agree: the game's camera, turned by the rig, and the pose
    /// from which the simulator films its city. If they drifted apart, spirits would slide against
    /// the filmed background.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attitudes))]
    public void The_scene_camera_turns_as_the_simulated_camera_that_films_the_city(float heading, float tilt, float roll)
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var attitude = new PhoneAttitude(heading, tilt, roll);
        host.Phone.Attitude = attitude;
        host.Step();
        var camera = ArHosts.MainCamera(host).Transform;
        // An empty object is enough for the city, since only the pose is asked for and nothing is
        // drawn.
        var city = new ScenePictureSource(new SceneObject("City"), ArHosts.Lat, ArHosts.Lng);
        var (_, filmed) = city.Pose(new CameraView(host.Phone.Cameras.Devices[0], ArHosts.Lat, ArHosts.Lng, 1.7f, attitude, 50, 0));
        // Forward and up together fix the whole orientation. Comparing directions also avoids a
        // false failure from quaternions, where q and -q are the same turn.
        AssertNear(Vector3.Transform(Vector3.UnitZ, filmed), camera.Forward);
        AssertNear(Vector3.Transform(Vector3.UnitY, filmed), camera.Up);
        AssertNear(new Vector3(0, 1.7f, 0), camera.Position);
    }

    /// <summary>
    /// A fixed case worked out by hand, so an error shared by both calculations in the test above
    /// would still be caught. Right is up × forward in this left-handed frame: (1, 0, 0) × (0, -1,
    /// 0) = (0, 0, -1), which is east because z points west.
    /// </summary>
    [Fact]
    public void A_phone_flat_with_its_top_towards_north_looks_straight_down_with_north_up_and_east_right()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        host.Phone.Attitude = PhoneAttitude.FlatTopTowardsNorth;
        host.Step();
        var camera = ArHosts.MainCamera(host).Transform;
        AssertNear(new Vector3(0, -1, 0), camera.Forward);
        AssertNear(new Vector3(1, 0, 0), camera.Up);
        AssertNear(new Vector3(0, 0, -1), camera.Right);
    }

    /// <summary>
    /// Two screen shapes, 9:16 and 9:20, and widths on either side of the 720 minimum: 540 is
    /// raised to 720 while 1080 is asked for as it is.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void The_first_real_picture_sets_the_square_view_and_the_back_cameras_field_of_view(int width, int height)
    {
        var host = Open(ArHosts.OneArea(20, 0), options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var rig = LocativeGPS.Instance!;
        host.RunUntil(() => rig.camAlgined, 1, "the camera alignment");
        var camera = ArHosts.MainCamera(host);
        Assert.Equal("back (wide-angle)", rig.cam!.DeviceName);
        // The screen's width asked for both ways; the camera films at least its smallest mode's 720.
        Assert.Equal((Math.Max(width, 720), Math.Max(width, 720)), (rig.cam.Width, rig.cam.Height));
        Assert.Same(rig.cam.Texture, rig.background!.Texture);
        // The viewport is in fractions of the screen. On 540 × 960 its height is 0.5625, or 540
        // pixels, which makes the view square, and it starts at 0.4375 so that it ends at the top
        // edge. On 1080 × 2400 the numbers are 0.45 and 0.55.
        Assert.Equal(1f - width / (float)height, camera.Viewport.Y, 1e-5f);
        Assert.Equal(width / (float)height, camera.Viewport.Height, 1e-5f);
        // Twice the arctangent of half the sensor height over the focal length: 2 × atan(2.1 /
        // 4.25) = 52.59 degrees. It is the same for both screen sizes because it depends on the
        // camera alone.
        Assert.Equal(52.5896f, camera.FieldOfView, 0.001f);
        // The info panel fills the screen below the square view.
        var info = host.Get("InfoPanel").GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(height - width, info.Height, 1f);
    }

    /// <summary>
    /// The correction is the opposite turn brought into 0 to 359: a reported 90 gives 270 and 180
    /// stays 180. Mirroring is undone by a negative y scale. Both values are set before opening, so
    /// the first picture already carries them.
    /// </summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(180, true)]
    public void The_picture_is_turned_back_and_unmirrored_as_the_camera_reports(int rotation, bool mirrored)
    {
        var host = Open(ArHosts.OneArea(20, 0), before: h => { h.Phone.Cameras.RotationAngle = rotation; h.Phone.Cameras.VerticallyMirrored = mirrored; });
        host.RunUntil(() => LocativeGPS.Instance!.camAlgined, 1, "the camera alignment");
        var picture = host.Get("Background").Transform;
        Assert.Equal(mirrored ? -1f : 1f, picture.LocalScale.Y);
        Assert.Equal((360 - rotation) % 360, picture.LocalEulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// Permission is taken away and given back while the view is open. The same camera object is
    /// watched throughout, so the test also shows that it is restarted rather than replaced.
    /// </summary>
    [Fact]
    public void A_camera_switched_off_in_the_view_is_told_over_it_with_the_way_back_and_comes_back_when_allowed_again()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        host.Step(2);
        var camera = LocativeGPS.Instance!.cam!;
        Assert.False(host.IsVisible("CameraOffPanel"));

        host.Phone.Permissions.Set(PermissionNames.Camera, false);
        host.Step(2);
        Assert.True(host.IsVisible("CameraOffPanel"));
        Assert.Equal(CameraOffNotice.Title, host.TextOf("CameraOffPanel/CameraOffTitle"));
        Assert.True(host.IsVisible("BackButton"));
        Assert.False(camera.IsPlaying);
        // The phone must have closed the picture; hiding it behind the notice would not pass.
        Assert.Empty(host.Phone.Cameras.OpenPictures);

        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        host.Step(2);
        Assert.False(host.IsVisible("CameraOffPanel"));
        Assert.True(camera.IsPlaying);
        // A rising frame count proves that pictures arrive again, which IsPlaying alone would not.
        var frames = camera.FrameCount;
        host.RunFor(0.2);
        Assert.True(camera.FrameCount > frames);
    }

    [Fact]
    public void Leaving_the_screen_stops_the_camera_and_the_phone_lets_it_go()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var camera = LocativeGPS.Instance!.cam!;
        Assert.True(camera.IsPlaying);
        // Exactly one open picture here gives the empty list after leaving its meaning.
        Assert.Single(host.Phone.Cameras.OpenPictures);
        host.LoadScreen(ArHosts.MapStandIn);
        host.Step(2);
        Assert.False(camera.IsPlaying);
        Assert.Empty(host.Phone.Cameras.OpenPictures);
        Assert.False(host.Phone.Gyroscope.Enabled);
    }

    /// <summary>
    /// Stored before the screen opens, so this covers the value found at the start and not a change
    /// made during play.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(0, 60)]
    public void The_AR_power_saving_setting_sets_the_frame_rate(int powerAR, int rate)
    {
        var host = Open(ArHosts.OneArea(20, 0), before: h => h.SettingsStore.SetInt("PowerAR", powerAR));
        Assert.Equal(rate, host.Time.TargetFrameRate);
    }

    /// <summary>
    /// Open has already entered test mode, so the rig reports a fix without the service. The
    /// position is compared exactly because it is handed over unchanged, and the start count of 0
    /// covers the whole life of the host.
    /// </summary>
    [Fact]
    public void In_test_mode_the_rig_follows_the_testers_position_and_never_starts_the_location_service()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var rig = LocativeGPS.Instance!;
        Assert.True(rig.GPS);
        var (lat, lng) = ArHosts.Offset(-10, 4);
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        host.Step();
        Assert.Equal((lat, lng), (rig.latitude, rig.longitude));
        Assert.Equal(0, host.Phone.Location.StartCount);
    }

    [Fact]
    public void The_601st_identical_reading_stops_the_location_service_and_the_next_frame_starts_it_again()
    {
        // Opening for an area switches test mode on, so it is switched off here, after the jump
        // and before the screen starts, to make the rig use the simulated location service.
        var host = Open(ArHosts.OneArea(20, 0), before: _ => LocationHandle.testmode = false);
        var rig = LocativeGPS.Instance!;
        host.RunUntil(() => rig.GPS, 3, "the first fix");
        // Waiting for a count of exactly 1 fixes the starting point: 599 more frames, one reading
        // each, give 600 with the service still running, and the next frame goes over the limit.
        host.RunUntil(() => rig.identicalPositionCount == 1, 1);
        host.Step(599);
        Assert.Equal(600, rig.identicalPositionCount);
        Assert.Equal(LocationServiceStatus.Running, host.Phone.Location.Status);
        int starts = host.Phone.Location.StartCount;
        host.Step();
        Assert.Equal(LocationServiceStatus.Stopped, host.Phone.Location.Status);
        Assert.False(rig.startingGPS);
        Assert.Equal(0, rig.identicalPositionCount);
        // Stopping and starting take separate frames, so the restart is looked for one step later.
        host.Step();
        Assert.True(rig.startingGPS);
        Assert.Equal(starts + 1, host.Phone.Location.StartCount);
    }

    /// <summary>
    /// A comparison of latitudes alone would take this sideways move for one more identical
    /// reading. The count is first shown to be above 50, so the 0 afterwards can only be a reset.
    /// </summary>
    [Fact]
    public void A_new_reading_that_differs_only_in_longitude_resets_the_count()
    {
        var host = Open(ArHosts.OneArea(20, 0), before: _ => LocationHandle.testmode = false);
        var rig = LocativeGPS.Instance!;
        host.RunUntil(() => rig.GPS, 3, "the first fix");
        host.Step(100);
        Assert.True(rig.identicalPositionCount > 50);
        host.Phone.Step(0, 3);
        host.Step();
        Assert.Equal(0, rig.identicalPositionCount);
    }

    /// <summary>
    /// Follows a whole catch through its states: Static, Restrained once the count and the pull are
    /// over, Capturing when the phone aims at the bottle, then Captured. The sign is there so that
    /// its being hidden at the end can be checked.
    /// </summary>
    [Fact]
    public void A_spirit_kept_in_view_for_four_seconds_is_restrained_bottled_and_the_area_completed()
    {
        var sign = $"""<decoration type="static" model="SignWelcome" ghoultype="sign" facing="147">{ArHosts.Pt(12, 6)}</decoration>""";
        var host = Open(ArHosts.OneArea(20, 0, decorations: sign));
        var capture = ArHosts.Capture(host);
        var spirit = ArHosts.Area.arPoint!;
        Assert.Equal(ARPointStatus.Static, spirit.status);
        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        Assert.Equal(TargetObject.SearchingText, host.TextOf("StatusText"));

        // The figure is the seconds left of four, rounded up: 2.5 left shows 3 and 1.5 left shows
        // 2. Reading in mid-second keeps a few frames of delay from changing the answer.
        host.RunFor(1.5);
        Assert.Equal(TargetObject.FoundText + "3", host.TextOf("StatusText"));
        host.RunFor(1);
        Assert.Equal(TargetObject.FoundText + "2", host.TextOf("StatusText"));
        host.RunUntil(() => capture.captureCount >= 4, 2, "the count reaching 4");
        // RunUntil stops as soon as the count reaches 4; one more frame lets the screen act on it
        // before the text is read.
        host.Step();
        Assert.Equal(TargetObject.RestrainingText, host.TextOf("StatusText"));
        Assert.True(host.Get("StaticPosition").ActiveSelf);
        host.RunUntil(() => spirit.status == ARPointStatus.Restrained, 6, "the pull ending");
        Assert.Equal(TargetObject.RestrainedText, host.TextOf("StatusText"));

        // The bottle lies on the ground in front of the player: look down at it.
        var bottle = host.Get("BottlePosition").Transform.Position;
        Assert.Equal(0f, bottle.Y, 1e-4f);
        Assert.InRange(new Vector2(bottle.X, bottle.Z).Length(), 0.5f, 3f);
        ArHosts.LookAt(host, bottle);
        host.RunUntil(() => spirit.status == ARPointStatus.Capturing, 2, "aiming at the bottle");
        host.RunUntil(() => spirit.status == ARPointStatus.Captured, 8, "the bottling");

        Assert.True(ArHosts.Area.completed);
        // The key is the area's id followed by "Complete", so the catch is kept in the settings as
        // well as on the area object.
        Assert.Equal(1, host.SettingsStore.GetInt("7Complete"));
        Assert.Equal("Well Done! You caught the Test Wisp.", host.TextOf("finishedText"));
        Assert.True(host.IsVisible("FinishedPanel"));
        Assert.False(host.IsVisible("StatusText"));
        Assert.False(host.Get("Decoration SignWelcome").ActiveSelf);
        Assert.True(LocativeGPS.Instance!.stopped);
        // The back button is hidden at the moment of the catch and must have returned 2.6 seconds
        // later; tapping it sooner would find no visible button.
        Assert.False(host.IsVisible("BackButton"));
        host.RunFor(2.6);
        Assert.True(host.IsVisible("BackButton"));
        host.Tap("BackButton");
        host.Step();
        Assert.Equal(ArHosts.MapStandIn, host.Screen.Name);
    }

    /// <summary>
    /// With no distance there is no direction to draw the spirit in, so the model is pushed out
    /// horizontally to NearestShown at the same height while the Target object stays at the
    /// player's feet. Aiming therefore uses the model's position and not the target's.
    /// </summary>
    [Fact]
    public void A_player_standing_on_the_spirit_sees_it_whole_a_few_metres_off_and_can_still_catch_it()
    {
        var host = Open(ArHosts.OneArea(0, 0), stand: (0, 0));
        var capture = ArHosts.Capture(host);
        var spirit = ArHosts.Area.arPoint!;
        ArHosts.PastTheWarning(host);
        // Away from the place the warning held it at, back on its own (looking up, so it is not counted meanwhile).
        host.Phone.Attitude = new PhoneAttitude(0, 180, 0);
        host.RunFor(5);

        // The spirit's place is the player's own; its model stands out at arm's length of the view.
        var place = host.Get("Target").Transform.Position;
        Assert.True(new Vector2(place.X, place.Z).Length() < 0.1f, $"the spirit's place moved to {place}");
        var seen = capture.targetModel!.Transform.Position;
        Assert.Equal(TargetObject.NearestShown, new Vector2(seen.X, seen.Z).Length(), 1e-3f);
        Assert.Equal(place.Y, seen.Y, 1e-3f);

        ArHosts.LookAt(host, seen + new Vector3(0, 0.8f, 0));
        host.RunFor(1.5);
        Assert.Equal(TargetObject.FoundText + "3", host.TextOf("StatusText"));
        host.RunUntil(() => spirit.status == ARPointStatus.Restrained, 8, "the spirit restrained");
    }

    [Fact]
    public void The_view_warms_up_the_shaders_of_its_spirit_glow_glass_arrow_and_occluders_as_it_starts()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var shaders = host.Get("Canvas").GetComponent<UiLayout>()!.shaders!;
        Assert.True(shaders.IsWarmedUp);
        // Superset takes the required passes first and the actual ones second, so further warmed
        // passes are allowed but a missing one fails.
        Assert.Superset(new HashSet<ShaderPass> { ShaderPass.Lit, ShaderPass.LitBlended, ShaderPass.Glow, ShaderPass.Unlit, ShaderPass.DepthOnly },
            shaders.Variants.Select(v => v.Pass).ToHashSet());
    }

    /// <summary>
    /// The scene is centred on the player, so anything tied to a map position shifts when the fix
    /// jumps. The bottle must not: a player looking down at it would lose it. The offset of 6 and 5
    /// m is √61, about 7.8 m.
    /// </summary>
    [Fact]
    public void The_bottle_stays_where_it_was_laid_down_when_the_position_fix_jumps()
    {
        var host = Open(ArHosts.OneArea(20, 0), stand: (0, 0));
        var spirit = ArHosts.Area.arPoint!;
        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunUntil(() => spirit.status == ARPointStatus.Restrained, 12, "the spirit restrained");
        var laid = host.Get("BottlePosition").Transform.Position;

        // A noisy fix 8 m off, as a phone's position jumps between readings.
        var (lat, lng) = ArHosts.Offset(6, 5);
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        // Two seconds leave time for a gradual drift to show, not just a jump in the first frame.
        host.RunFor(2);

        Assert.Equal(laid, host.Get("BottlePosition").Transform.Position);
        ArHosts.LookAt(host, laid);
        host.RunUntil(() => spirit.status == ARPointStatus.Capturing, 2, "aiming at the bottle where it was laid");
    }

    [Fact]
    public void Leaving_while_the_spirit_goes_into_the_bottle_keeps_the_catch()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var spirit = ArHosts.Area.arPoint!;
        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunUntil(() => spirit.status == ARPointStatus.Restrained, 12, "the spirit restrained");
        ArHosts.LookAt(host, host.Get("BottlePosition").Transform.Position);
        host.RunUntil(() => spirit.status == ARPointStatus.Capturing, 2, "aiming at the bottle");
        host.RunFor(0.5);
        Assert.Equal(ARPointStatus.Capturing, spirit.status);
        // No key yet in the middle of the bottling, so the 1 read after Escape must have been
        // written because the player left.
        Assert.False(host.SettingsStore.HasKey("7Complete"));

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Equal(ArHosts.MapStandIn, host.Screen.Name);
        Assert.Equal(1, host.SettingsStore.GetInt("7Complete"));
    }

    /// <summary>
    /// The count must start again from 0 and not merely pause. Had it gone on from 2.2 seconds, the
    /// further 1.2 would make 3.4 and show 1; starting afresh shows 3.
    /// </summary>
    [Fact]
    public void Losing_the_spirit_from_view_for_one_frame_restarts_the_count()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        var capture = ArHosts.Capture(host);
        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunFor(2.2);
        Assert.True(capture.captureCount > 2);
        var held = host.Phone.Attitude;
        host.Phone.Attitude = held with { Heading = held.Heading + 90 };
        host.Step();
        Assert.Equal(0f, capture.captureCount);
        Assert.False(capture.onScreen);
        Assert.Equal(TargetObject.SearchingText, host.TextOf("StatusText"));
        host.Phone.Attitude = held;
        host.RunFor(1.2);
        Assert.Equal(TargetObject.FoundText + "3", host.TextOf("StatusText"));
    }

    /// <summary>
    /// The limit itself is out of range: a distance equal to capturerange gives the hint, and the
    /// count waits at 1 however long the spirit is held in view.
    /// </summary>
    [Fact]
    public void A_spirit_in_view_at_exactly_its_capture_range_only_hints_and_the_count_stays_at_one()
    {
        // The range is the distance the capture will measure, to the last bit.
        var (lat, lng) = ArHosts.Offset(25, 0);
        float range = (float)(new MapCoordinate(ArHosts.Lat, ArHosts.Lng).DistanceTo(new MapCoordinate(lat, lng), LocationTriggering.Utilities.DistanceUnit.Kilometres) * 1000);
        // The R format writes enough digits for the text to parse back to the same float; a
        // rounded range could fall just above the measured distance and let the capture begin.
        var host = Open(ArHosts.OneArea(25, 0, captureRange: range).Replace($"capturerange=\"{range}\"", $"capturerange=\"{range:R}\""), stand: (0, 0));
        var capture = ArHosts.Capture(host);
        ArHosts.LookAt(host, new Vector3(25, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunFor(3);
        Assert.Equal(TargetObject.BeyondRangeText, host.TextOf("StatusText"));
        Assert.Equal(1f, capture.captureCount);
        host.RunFor(3);
        Assert.Equal(1f, capture.captureCount);
        Assert.Equal(ARPointStatus.Static, ArHosts.Area.arPoint!.status);
    }

    [Theory]
    [InlineData(3.0, true)]   // about 2 m from the point ahead: shrinks at 1.75 × 5 / 2 per second at once
    [InlineData(21.0, false)] // about 20 m: keeps its size until within 5 m
    public void A_restrained_spirit_shrinks_at_a_rate_set_by_its_first_distance(double north, bool shrinksAtOnce)
    {
        var host = Open(ArHosts.OneArea(north, 0));
        var capture = ArHosts.Capture(host);
        ArHosts.LookAt(host, new Vector3((float)north, 0.6f, 0));
        ArHosts.PastTheWarning(host);
        // Stops at the first frame with the count above 4, so the single step below measures one
        // frame of shrinking from the size the spirit had just then.
        host.RunUntil(() => capture.captureCount > 4, 6, "restraint starting");
        var model = capture.targetModel!.Transform;
        float before = model.LocalScale.X;
        float d = capture.distanceWhenRestrained;
        host.Step();
        float after = model.LocalScale.X;
        if (shrinksAtOnce)
        {
            Assert.InRange(d, 1.5f, 2.5f);
            // The scale moves towards 0.17 by a fraction of the remaining gap. At 2 m and 60
            // frames a second that is 1.75 × 5 / 2 / 60, about 0.073, so a scale of 1 would become
            // about 0.94.
            float fraction = host.FrameSeconds * 1.75f * 5f / d;
            Assert.Equal(before + (0.17f - before) * fraction, after, 1e-4f);
        }
        else
        {
            Assert.InRange(d, 19f, 21f);
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// The block covers 8 to 14 m north and 6 m to either side, 12 m high, across the line to a
    /// spirit 20 m north. The count must stay at 0, not at the 1 of a spirit seen beyond its range.
    /// </summary>
    [Fact]
    public void A_building_between_the_player_and_the_spirit_keeps_it_from_being_seen()
    {
        var block = $"<block height=\"12\">{ArHosts.Pt(8, -6)}{ArHosts.Pt(8, 6)}{ArHosts.Pt(14, 6)}{ArHosts.Pt(14, -6)}</block>";
        var host = Open(ArHosts.OneArea(20, 0, occlusions: block));
        var capture = ArHosts.Capture(host);
        ArHosts.LookAt(host, new Vector3(20, 1.2f, 0));
        ArHosts.PastTheWarning(host);
        host.RunFor(3);
        Assert.Equal(0f, capture.captureCount);
        Assert.Equal(TargetObject.SearchingText, host.TextOf("StatusText"));
        Assert.Single(host.Screen.All<RenderOcclusions>().Single().objects);
        // From the side the building no longer stands in the way.
        var (lat, lng) = ArHosts.Offset(20, -15);
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        // Seen from 20 m north and 15 m west, the spirit is due east, hence z = -15. The line to
        // it runs 6 m north of the block's far side.
        ArHosts.LookAt(host, new Vector3(0, 1.2f, -15));
        // The spirit's object eases to its new place as seen from there, and is then found.
        host.RunUntil(() => capture.captureCount > 0, 8, "the spirit coming into view from the side");
        host.RunFor(1.2);
        Assert.Equal(TargetObject.FoundText + "3", host.TextOf("StatusText"));
    }

    /// <summary>
    /// The area is a square reaching 80 m each way, so 84 m east is 4 m outside and within the
    /// margin, 90 m is 10 m outside and past it, and 60 m is inside again.
    /// </summary>
    [Fact]
    public void A_player_more_than_5_m_outside_the_area_is_told_and_shown_the_way_back()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        ArHosts.PastTheWarning(host);
        var (lat, lng) = ArHosts.Offset(0, 84); // 4 m outside: still in the area
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        host.RunFor(1);
        Assert.True(ArHosts.Capture(host).inArea);
        (lat, lng) = ArHosts.Offset(0, 90);
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        host.RunFor(1);
        Assert.Equal(TargetObject.LeftAreaText, host.TextOf("StatusText"));
        Assert.False(ArHosts.Capture(host).targetModel!.ActiveSelf);
        Assert.True(host.Get("Arrow").ActiveSelf);
        // The arrow points back west, towards the area.
        Assert.True(host.Get("Arrow").Transform.Forward.Z > 0.5f);
        (lat, lng) = ArHosts.Offset(0, 60);
        LocationHandle.testPosition = new MapCoordinate(lat, lng);
        host.RunFor(1);
        Assert.Equal(TargetObject.SearchingText, host.TextOf("StatusText"));
        Assert.False(host.Get("Arrow").ActiveSelf);
    }

    /// <summary>
    /// The expected text is read from the shipped caption named by the area's intro attribute, so
    /// rewording the caption does not break the test.
    /// </summary>
    [Fact]
    public void The_spoken_introduction_shows_its_caption_while_it_plays()
    {
        var host = Open(ArHosts.OneArea(20, 0));
        ArHosts.PastTheWarning(host);
        var voice = host.Get("ScreenOverlay").GetComponent<AudioSource>()!;
        Assert.True(voice.IsPlaying);
        Assert.True(host.IsVisible("IntroCaption"));
        var caption = File.ReadAllText(Path.Combine(Support.Repository.Resources, "Captions", "Intro_marketsquare.txt")).Trim();
        Assert.Equal(caption, host.TextOf("CaptionText"));
        host.RunUntil(() => !voice.IsPlaying, 60, "the introduction ending");
        host.Step();
        Assert.False(host.IsVisible("IntroCaption"));
    }

    /// <summary>
    /// The heading is compared frame by frame over 120 frames, and the distance flown is checked as
    /// well, so a bat that stood still could not pass.
    /// </summary>
    [Fact]
    public void A_moving_bat_turns_one_degree_a_frame_and_a_sign_stays_as_placed()
    {
        var bat = $"""<decoration type="polygon" model="Bat" ghoultype="bat" elevation="9" speed="3">{ArHosts.Pt(30, 0)}{ArHosts.Pt(30, 30)}{ArHosts.Pt(0, 30)}</decoration>""";
        var sign = $"""<decoration type="static" model="SignThisWay" ghoultype="sign" facing="200">{ArHosts.Pt(5, 5)}</decoration>""";
        var host = Open(ArHosts.OneArea(20, 0, decorations: bat + sign));
        var decorations = host.Screen.All<Decorations>().Single();
        var batPoint = ArHosts.Area.decorations[0];
        var signObject = host.Get("Decoration SignThisWay");
        var placed = signObject.Transform.Position;
        Assert.Equal(9f, decorations.decorations[batPoint].Transform.Position.Y, 0.01f);
        float last = decorations.currentRotations[batPoint];
        var start = batPoint.currentPosition;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float now = decorations.currentRotations[batPoint];
            // The extra 0.0001 allows for float rounding in the difference of two headings.
            Assert.True(MathF.Abs(now - last) <= 1.0001f, $"the bat turned {now - last} degrees in one frame");
            last = now;
        }
        Assert.True(start.DistanceTo(batPoint.currentPosition, LocationTriggering.Utilities.DistanceUnit.Kilometres) * 1000 > 5);
        Assert.Equal(placed, signObject.Transform.Position);
        // The facing is applied to the model under the decoration's object, so the child's angle
        // is read and not that of the object itself.
        Assert.Equal(200f, signObject.Children[0].Transform.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// Measures the length of the difference, not each component. For unit directions the default
    /// tolerance of 0.001 is about 0.06 degrees; for positions it is a millimetre.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
