/*
 * Drives the game's map screen in a headless host and checks what the player would see there:
 * zooming, markers and cards, lights, following, foot panels and the ways in and out of the
 * screen. A test opens the hunt at a place given in metres east and north, lets simulated time run
 * until a condition holds, then acts and reads the scene, the map and the static state of
 * LocationHandle. Tests about moving or zooming the map by hand start through OpenZoomedIn,
 * because the map's own opening zoom has to end first. Where a change needs frames or a tick to
 * take effect, the test steps or runs the host between acting and asserting.
 */
using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class MapPresentationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no two cases share a
    /// fixture. A test's own `using var host` ends with the test method, before Dispose lets go of
    /// the fixture.
    /// </summary>
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    /// <summary>
    /// Read afresh from the static on every use, not kept in a field, so that a test which opens
    /// the map screen a second time sees whatever instance is current then. It is null-forgiving:
    /// use it only once a map screen has been opened.
    /// </summary>
    private static LocationHandle Handle => LocationHandle.instance!;
    private static TiledMap Map => Handle.map!;

    /// <summary>Opens the map at a place and runs past loading and the opening zoom, until the player may move the map.</summary>
    private HeadlessHost OpenZoomedIn(double east, double north, bool arOn = false)
    {
        var host = _hunt.Open(east, north, arOn);
        // The limit is the longest wait for loading plus the length of the zoom, with two seconds
        // to spare, so a map that only counts as loaded by timing out still gets through.
        host.RunUntil(() => Handle.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        host.Step();
        return host;
    }

    /// <summary>
    /// Sets the zoom on the map directly instead of playing a pinch, then runs three frames so that
    /// the screen's reaction to the new zoom is in place before anything is asserted. Call it after
    /// the opening zoom has ended.
    /// </summary>
    private static void UserZoom(HeadlessHost host, float zoom)
    {
        Map.SetZoom(zoom);
        host.Step(3);
    }

    /// <summary>
    /// Asks for the state in the hierarchy, so a marker whose own switch is on but whose parent is
    /// off counts as hidden.
    /// </summary>
    private static bool Shown(SceneObject marker) => marker.ActiveInHierarchy;

    [Fact]
    public void The_opening_zoom_waits_for_the_map_then_runs_five_seconds_from_14_to_17_and_hands_the_map_to_the_player()
    {
        using var host = _hunt.Open(40, 50);
        host.Step(5);
        // Five frames in, the map is not yet loaded: it rests far out at zoom 7 and the player's
        // control of it is still off.
        Assert.Equal(7f, Map.Zoom);
        Assert.False(Map.CameraController.Enabled);
        host.RunUntil(() => Handle.mapLoaded, LocationHandle.LoadTimeOut + 1, "the map counting as loaded");

        // The checks fall 1.5, 4.0 and 5.2 seconds after the map counts as loaded. An even climb
        // from that moment would give 14 + 3 × 1.5 / 5 = 14.9 at the first and 16.4 at the second,
        // and both would fail: the zoom has to hold at exactly 14 first, be near 16 at the second
        // check and be finished by the third.
        host.RunFor(1.5);
        Assert.Equal(14f, Map.Zoom);
        Assert.False(host.IsVisible("LoadingCanvas"));
        host.RunFor(2.5);
        Assert.InRange(Map.Zoom, 15.9f, 16.2f);
        host.RunFor(1.2);
        Assert.Equal(1f, Handle.mapZoomPercentage);
        Assert.Equal(17f, Map.Zoom);
        Assert.True(Handle.firstZoomed);
        Assert.True(Map.CameraController.Enabled);
        Assert.True(Handle.followUser);
    }

    [Fact]
    public void Pinching_below_13_9_hides_every_marker_and_back_to_14_shows_them_all_but_the_current_areas()
    {
        // With AR on no capture on the map keeps businesses hidden.
        using var host = OpenZoomedIn(40, 50, arOn: true);
        var markers = Handle.markerObjects;
        // The player stands inside alpha at (40, 50), which makes it the current area, so its
        // marker is left out of the checks for shown markers and expected hidden at zoom 14.
        var alpha = LocationHandle.locations!.FindByID("alpha")!;
        UserZoom(host, 15f);
        Assert.True(markers.Where(m => m.Key != alpha).All(m => Shown(m.Value)));

        UserZoom(host, 13f);
        Assert.DoesNotContain(markers.Values.Concat(Handle.businessObjects.Values), Shown);
        // These objects obey a limit of their own, OutlineZoom, so they stay active at 13 while
        // the markers and businesses are gone.
        Assert.DoesNotContain(Handle.objects, o => !o.ActiveSelf);

        UserZoom(host, 14f);
        var beta = markers.First(m => m.Key.LocationID == "beta").Value;
        // Cards are drawn at a reduced size far out and reach full size by zoom 17, which the last
        // assertion checks on the same card.
        Assert.Equal(MarkerBadge.FarCardSize, beta.Find("Badge/Card")!.Transform.LocalScale.X, 2);
        Assert.False(Shown(markers[alpha]));
        Assert.True(markers.Where(m => m.Key != alpha).All(m => Shown(m.Value)));
        Assert.True(Handle.businessObjects.Values.All(Shown));
        Assert.True(Handle.followUser, "a zoom by the player keeps following");
        UserZoom(host, 17f);
        Assert.Equal(1f, beta.Find("Badge/Card")!.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// Between 14 and 17 the scale grows from 0.2 to 0.5, or 0.1 a level. Carried straight on down
    /// to 10.5 that would give -0.15, so there the figure is held at MinimumAvatarScale instead. In
    /// the 9.5 case the scale is not compared, as the figure is hidden.
    /// </summary>
    [Theory]
    [InlineData(9.5f, false, 0f)]
    [InlineData(10.5f, true, LocationHandle.MinimumAvatarScale)]
    [InlineData(14f, true, 0.2f)]
    [InlineData(17f, true, 0.5f)]
    public void The_figure_is_hidden_below_zoom_10_and_otherwise_scaled_with_the_zoom(float zoom, bool shown, float scale)
    {
        using var host = OpenZoomedIn(40, 50);
        UserZoom(host, zoom);
        var avatar = host.Get("UserPosition");
        Assert.Equal(shown, avatar.ActiveSelf);
        if (shown) Assert.Equal(scale, avatar.Transform.LocalScale.X, 3);
        Assert.Equal(zoom > LocationHandle.OutlineZoom, Handle.objects.All(o => o.ActiveSelf));
    }

    [Fact]
    public void Panning_the_map_stops_following_until_the_follow_button_recentres_it()
    {
        using var host = OpenZoomedIn(40, -120);
        var button = host.Get("LocationButton").GetComponent<Image>()!;
        Assert.Equal(Handle.buttonColour, button.Colour);

        host.DragAt(new Vector2(120, 420), new Vector2(320, 300), frames: 12);
        Assert.False(Handle.followUser);
        Assert.Equal(LocationHandle.White, button.Colour);
        // Taken after the drag, so the next check compares against where the finger left the map.
        // The player then moves 20 m east and 20 m south, and the centre must not change at all.
        var panned = Map.CenterLatitudeLongitude;

        HuntFixture.StandAt(host, 60, -140);
        host.RunFor(2);
        Assert.Equal(panned, Map.CenterLatitudeLongitude);
        // The two lights trade places with following: the global light is up while the map is
        // panned away, the spot light while it follows. The two-second runs give them time to
        // change over.
        Assert.Equal(LocationHandle.LitGlobal, Handle.globalLight!.Intensity);
        Assert.Equal(0f, Handle.spotLight!.Intensity);

        host.Tap("LocationButton");
        Assert.True(Handle.followUser);
        Assert.Equal(Handle.buttonColour, button.Colour);
        var here = HuntFixture.At(60, -140);
        // Five decimals of a degree of latitude are about a metre, far finer than the 20 m the
        // player has moved, so a map still at the panned centre would fail.
        Assert.Equal(here.Latitude, Map.CenterLatitudeLongitude.Latitude, 5);
        Assert.Equal(here.Longitude, Map.CenterLatitudeLongitude.Longitude, 5);
        host.RunFor(2);
        Assert.Equal(0f, Handle.globalLight!.Intensity);
        Assert.Equal(1f, Handle.spotLight!.Intensity);
    }

    [Fact]
    public void While_following_the_map_recentres_on_the_walking_player_without_ever_stopping_to_follow()
    {
        using var host = OpenZoomedIn(40, -120);
        HuntFixture.StandAt(host, 40, -60);
        host.RunFor(1);
        Assert.True(Handle.followUser);
        var here = HuntFixture.At(40, -60);
        // Only the latitude is compared, because the walk is 60 m due north and leaves the
        // longitude as it was.
        Assert.Equal(here.Latitude, Map.CenterLatitudeLongitude.Latitude, 5);
    }

    [Fact]
    public void Outlines_and_markers_stand_at_their_heights_over_their_places_on_the_map()
    {
        using var host = OpenZoomedIn(40, -120);
        var alpha = LocationHandle.locations!.FindByID("alpha")!;
        var marker = Handle.markerObjects[alpha].Transform;
        var centre = Map.GeoToWorldPosition(new LatLng(alpha.Centre!.Latitude, alpha.Centre.Longitude));
        // The map supplies X and Z only; the height is the screen's own constant. The vectors are
        // compared exactly, so the marker must be placed through the same conversion from the
        // area's centre.
        Assert.Equal(new Vector3(centre.X, LocationHandle.AreaMarkerHeight, centre.Z), marker.Position);
        Assert.Equal(new Vector3(LocationHandle.MarkerScale), marker.LocalScale);
        // The card over the marker reads at its own size, whatever the marker's scale on the map.
        var title = Handle.markerObjects[alpha].Find("Badge/Card/Inside/Title")!;
        Assert.Equal("Alpha Yard", title.GetComponent<Text>()!.Content);
        // LossyScale multiplies the scales of all the parents, so the badge has to cancel out
        // MarkerScale for this to come to 1.
        Assert.Equal(1f, title.Transform.LossyScale.Y, 3);
        var business = Handle.businessObjects.Values.First().Transform;
        Assert.Equal(LocationHandle.BusinessMarkerHeight, business.Position.Y);

        var line = Handle.lines[alpha];
        // Four points for four corners: the outline is closed by Loop, not by repeating the first
        // corner at the end.
        Assert.Equal(4, line.PositionCount);
        var corner = Map.GeoToWorldPosition(new LatLng(alpha.Points[0].Latitude, alpha.Points[0].Longitude));
        Assert.Equal(new Vector3(corner.X, LocationHandle.OutlineHeight, corner.Z), line.Points[0]);
        Assert.True(line.Loop);
    }

    [Fact]
    public void A_capture_hides_the_business_80_m_from_the_area_and_keeps_the_one_150_m_away()
    {
        using var host = OpenZoomedIn(40, 50);
        Assert.Equal("alpha", LocationHandle.currentArea?.LocationID);
        var near = Handle.businessObjects.Single(b => b.Key.LocationID == "near").Value;
        var far = Handle.businessObjects.Single(b => b.Key.LocationID == "far").Value;

        Assert.False(near.ActiveSelf, "the capture on the map hides businesses near its area");
        Assert.True(far.ActiveSelf);
        // Zooming below the marker limit hides both businesses and coming back shows markers
        // again; that second step must still respect the capture and leave the near one hidden.
        UserZoom(host, 13f);
        UserZoom(host, 15f);
        Assert.False(near.ActiveSelf, "zooming out and in again put the business back over the capture");
        Assert.True(far.ActiveSelf);
        Handle.unhideMarkers();
        Assert.True(near.ActiveSelf);
        // With true, the hiding reaches the far business as well, which the capture alone had left
        // showing.
        Handle.hideMarkers(true);
        Assert.False(far.ActiveSelf);
    }

    [Fact]
    public void The_panels_follow_the_area_and_the_AR_switch()
    {
        using var host = _hunt.Open(40, 50, arOn: true);
        host.RunUntil(() => LocationHandle.currentArea != null, 15, "the area");
        Assert.True(host.IsVisible("LocationDetails"));
        Assert.False(host.IsVisible("FallbackPanel"));
        Assert.Equal("Alpha Yard", host.TextOf("LocationDetails/LocationText"));
        Assert.Equal("There is an ancient spirit nearby.", host.TextOf("LocationDetails/DescriptionText"));
        Assert.Equal("Tap here to look for the spirit", host.TextOf("LocationDetails/TapText"));

        // The handler is called directly and no frame runs before the assertions, so it must
        // switch the panels itself and not leave that to a later update.
        Handle.OnARButtonClicked();
        Assert.False(LocationHandle.AREnabled);
        Assert.True(host.IsVisible("FallbackPanel"));
        Assert.Equal("There is a spirit in this area walk around and try to find it.", host.TextOf("FallbackPanel/DescriptionText"));

        LocationHandle.currentArea!.completed = true;
        // Setting the flag alone does not go through the handler, so the panels are rebuilt by
        // hand here. A completed area gets the details panel even though AR is off at this point.
        Handle.setPanels();
        Assert.True(host.IsVisible("LocationDetails"));
        Assert.Equal("You have completed this area.", host.TextOf("LocationDetails/DescriptionText"));
        Assert.Equal("Tap here to catch its spirit again", host.TextOf("LocationDetails/TapText"));

        LocationHandle.currentArea!.completed = false;
        Handle.OnARButtonClicked();
        Assert.Equal("Tap here to look for the spirit", host.TextOf("LocationDetails/TapText"));
    }

    [Fact]
    public void With_AR_on_a_tap_on_the_current_area_panel_opens_the_camera_view()
    {
        using var host = _hunt.Open(40, 50, arOn: true);
        host.RunUntil(() => host.IsVisible("LocationDetails") && !host.IsVisible("LoadingCanvas"), 20, "the area panel");
        host.Tap("LocationDetails");
        Assert.Equal("Ar", host.Screen.Name);
    }

    /// <summary>
    /// Covers both ways the loss of the camera can be noticed: by the tap itself, before a tick has
    /// passed, and by the regular tick with no tap. In the first case the tap must stay on the map
    /// screen rather than open the camera view.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_switched_off_while_the_map_is_up_turns_the_area_panel_to_the_capture_on_the_map(bool tapAtOnce)
    {
        using var host = _hunt.Open(40, 50, arOn: true);
        host.RunUntil(() => host.IsVisible("LocationDetails") && !host.IsVisible("LoadingCanvas"), 20, "the area panel");

        host.Phone.Permissions.Set(PermissionNames.Camera, false);
        if (tapAtOnce) host.Tap("LocationDetails");
        else host.RunFor(LocationHandle.TickSeconds + 0.1);

        Assert.Equal(MapScreenLayout.ScreenName, host.Screen.Name);
        Assert.False(LocationHandle.AREnabled);
        Assert.Equal(PermissionStates.NOT_AUTHORIZED, CameraPermission._isAuthorized);
        Assert.False(host.IsVisible("LocationDetails"));
        Assert.True(host.IsVisible("FallbackPanel"));
        Assert.Equal("There is a spirit in this area walk around and try to find it.", host.TextOf("FallbackPanel/DescriptionText"));

        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        // Just over one tick is enough for the returned permission to be picked up, and AR comes
        // back without the player pressing the switch.
        host.RunFor(LocationHandle.TickSeconds + 0.1);
        Assert.True(LocationHandle.AREnabled);
        Assert.Equal("Tap here to look for the spirit", host.TextOf("LocationDetails/TapText"));
        host.Tap("LocationDetails");
        Assert.Equal("Ar", host.Screen.Name);
    }

    [Fact]
    public void A_camera_switched_off_before_the_shared_state_was_read_again_still_counts_as_off_when_the_map_wakes()
    {
        // The home screen re-reads the camera once a second; the hunt can start between the switch and that read.
        using var host = _hunt.Open(40, 50, arOn: true, before: h => h.Phone.Permissions.Set(PermissionNames.Camera, false));
        // The shared state still holds the old answer while AREnabled is already false, which
        // shows that the map screen does not rely on that state when it wakes.
        Assert.Equal(PermissionStates.AUTHORIZED, CameraPermission._isAuthorized);
        Assert.False(LocationHandle.AREnabled);
        host.RunUntil(() => host.IsVisible("FallbackPanel") && !host.IsVisible("LoadingCanvas"), 20, "the capture on the map");
        Assert.False(host.IsVisible("LocationDetails"));
    }

    [Fact]
    public void The_back_control_leads_to_the_home_screen()
    {
        using var host = _hunt.Open();
        host.Tap("BackButton");
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    [Theory]
    [InlineData(0.0, 2.0)]   // left during the opening zoom, while its tiles are still being fetched
    [InlineData(0.0, 20.0)]
    [InlineData(6.0, 6.5)]   // left after the opening zoom
    public void Back_from_the_camera_view_the_map_counts_as_loaded_at_once_over_tiles_already_fetched(double secondsOnTheMap, double secondsInAr)
    {
        using var server = new LoopbackTileServer();
        TileMapService? maps = null;
        // The usual map is left out and a real tile service is installed before the hunt opens,
        // fetching from the local server. The service is kept in `maps` so that the finally block
        // can dispose of it while the host and server are still alive.
        using var host = _hunt.Open(40, 50, arOn: true, withMap: false,
            before: h => maps = TileMapService.Install(h, CityMapSettings.For(server.BaseAddress), h.DataFolder));
        try
        {
            // Tiles arrive over a real connection, so this wait runs on real time; simulated
            // seconds alone could pass before a tile had come.
            host.RunUntilReal(() => host.IsVisible("LocationDetails") && !host.IsVisible("LoadingCanvas"), 10, "the map of the first visit");
            Assert.False(host.IsVisible("PoorConnection"));
            host.RunForRealSeconds(secondsOnTheMap);
            host.Tap("LocationDetails");
            Assert.Equal("Ar", host.Screen.Name);
            host.RunFor(secondsInAr);

            host.Open(MapScreenLayout.ScreenName);
            // Half a second is the point of the test: a second visit must count as loaded from the
            // tiles it already has, not by waiting out LoadTimeOut.
            host.RunUntil(() => Handle.mapLoaded, 0.5, "the map counting as loaded again");
            host.RunUntil(() => !host.IsVisible("LoadingCanvas"), 1.5, "the loading overlay going");
            // Runs on for the whole load timeout, so that a timer still pending from either visit
            // would have raised the poor-connection notice by now.
            host.RunFor(LocationHandle.LoadTimeOut);
            Assert.False(host.IsVisible("PoorConnection"));
        }
        finally { maps?.Dispose(); }
    }
}
