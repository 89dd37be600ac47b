/*
 * Drives the map screen through a headless host in simulated time and checks what its periodic
 * location tick decides: current area, markers, panels, sounds, loaded state and AR, and also how
 * unreadable content is reported. Each test opens the screen through a HuntFixture, places the
 * phone by metres east and north, advances the host, then reads LocationHandle's static state and
 * the screen's objects. That state is filled by opening the map, so the helpers work only while a
 * host is open. A move takes effect at a later tick, so time must pass between moving and
 * asserting.
 */
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

public sealed class LocationTickTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this fixture.
    /// </summary>
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    /// <summary>
    /// Runs past the map's loading time-out, the tick that then starts the location service, its start-up second and
    /// the tick that first reads it.
    /// </summary>
    private static void PastLoading(HeadlessHost host) => host.RunFor(LocationHandle.LoadTimeOut + 2.6);

    /// <summary>
    /// The dictionary is keyed by the area object itself, so the id is first resolved through the
    /// loaded locations. An unknown id fails here and not in an assertion.
    /// </summary>
    private static SceneObject Marker(string id) => LocationHandle.instance!.markerObjects[Area(id)];

    private static HuntArea Area(string id) => LocationHandle.locations!.FindByID(id)!;

    [Fact]
    public void Walking_from_one_area_straight_into_the_next_shows_the_first_marker_again_hides_the_second_and_panels_the_second()
    {
        using var host = _hunt.Open(east: 40, north: 50);
        PastLoading(host);
        Assert.Same(Area("alpha"), LocationHandle.currentArea);
        Assert.False(Marker("alpha").ActiveSelf);

        // Alpha and beta touch, so this move never passes through open ground. The tick has to
        // undo alpha's state and set beta's in one change of area, with no area-less tick between
        // them.
        HuntFixture.StandAt(host, 150, 50);
        host.RunFor(0.6);

        Assert.Same(Area("beta"), LocationHandle.currentArea);
        Assert.True(Marker("alpha").ActiveSelf);
        Assert.False(Marker("beta").ActiveSelf);
        Assert.Equal("Beta Lane", host.TextOf("FallbackPanel/LocationText"));
    }

    [Fact]
    public void Where_two_areas_overlap_the_one_earlier_in_the_content_is_the_current_area()
    {
        // At 90 m east the phone is inside both alpha and beta, so only the order in the content
        // decides between them.
        using var host = _hunt.Open(east: 90, north: 50);
        PastLoading(host);
        Assert.Same(Area("alpha"), LocationHandle.currentArea);
    }

    [Fact]
    public void Leaving_every_area_forgets_the_area_shows_its_marker_and_hides_both_panels()
    {
        using var host = _hunt.Open(east: 40, north: 50);
        PastLoading(host);

        // 300 m south of the origin lies outside the areas, so the next tick finds none and has to
        // clear what entering alpha had set.
        HuntFixture.StandAt(host, 40, -300);
        host.RunFor(0.6);

        Assert.Null(LocationHandle.currentArea);
        Assert.True(Marker("alpha").ActiveSelf);
        Assert.False(host.IsVisible("FallbackPanel"));
        Assert.False(host.IsVisible("LocationDetails"));
    }

    [Fact]
    public void Until_the_map_counts_as_loaded_the_routine_only_counts_down_and_shows_the_poor_connection_notice_at_five_seconds()
    {
        using var host = _hunt.Open(east: 40, north: 50);
        // The checks fall at 4.4, 5.1, 10.6 and 12.6 s after opening: before the notice, just
        // after it, past the time-out, and after the first reading. The phone stands in alpha
        // throughout, so a null area at 4.4 s shows that the position is not evaluated yet.
        host.RunFor(4.4);
        Assert.False(host.IsVisible("PoorConnection"));
        Assert.Null(LocationHandle.currentArea);
        host.RunFor(0.7);
        Assert.True(host.IsVisible("PoorConnection"));
        Assert.False(LocationHandle.instance!.mapLoaded);
        host.RunFor(5.5);
        Assert.True(LocationHandle.instance!.mapLoaded);
        host.RunFor(2);
        Assert.Same(Area("alpha"), LocationHandle.currentArea);
    }

    // Every tile of the shipped city's region: three tilesets at levels 10 to 16.
    private const int CityTiles = 204;

    [Fact]
    public void The_map_holds_the_screen_awake_and_leaving_it_lets_the_phone_sleep_again()
    {
        using var host = _hunt.Open(east: 40, north: 50);
        // Read straight after opening with no time run, so the screen is held awake from the start
        // and not from the first tick.
        Assert.Equal(ScreenSleep.NeverSleep, host.Services.Device.SleepTimeout);
        host.Tap("BackButton");
        Assert.Equal("HomeScreen", host.Screen.Name);
        Assert.Equal(ScreenSleep.SystemSetting, host.Services.Device.SleepTimeout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_city_stored_the_map_counts_as_loaded_at_once_whatever_the_network_does(bool online)
    {
        // Each case gets its own data folder, which must hold the region before the host opens,
        // since the store checks its tiles on opening. The host is declared inside the try block,
        // so it is disposed before the finally block deletes the folder.
        var data = Support.TestFolders.Fresh();
        try
        {
            OfflineMap.OfflineToolFixture.StoreRegion(Path.Combine(data, "maps"), CityMapSettings.For().GameRegion.Name, CityTiles);
            using var host = _hunt.Open(east: 40, north: 50, options: new HeadlessOptions { DataFolder = data },
                before: h => h.Phone.Network.IsOnline = online);
            // The store checks its tiles on a worker when it opens, which a busy machine makes slow in frames; what the
            // map does with the stored city is counted from the end of that check.
            Assert.True(SpinWait.SpinUntil(() => !MapService.Of(host)!.OfflineStore.IsChecking, TimeSpan.FromSeconds(30)), "the store's check did not end");
            host.RunUntil(() => LocationHandle.instance!.mapLoaded && !host.IsVisible("LoadingCanvas"), 1.0, "the map drawn from the store");
            // Runs a whole time-out more. A countdown still going would pass its five-second mark
            // in this span and show the notice.
            host.RunFor(LocationHandle.LoadTimeOut);
            Assert.False(host.IsVisible("PoorConnection"));
            Assert.True(LocationHandle.instance!.firstZoomed);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_stored_region_too_small_to_be_the_city_leaves_the_poor_connection_notice_as_it_was()
    {
        var data = Support.TestFolders.Fresh();
        try
        {
            // One tile short of the limit, and offline, so the map can be completed neither from
            // the store nor from the network.
            OfflineMap.OfflineToolFixture.StoreRegion(Path.Combine(data, "maps"), CityMapSettings.For().GameRegion.Name, CityTiles - 1);
            using var host = _hunt.Open(east: 40, north: 50, options: new HeadlessOptions { DataFolder = data }, before: h => h.Phone.Network.IsOnline = false);
            // Just past the five-second mark at which the notice is due.
            host.RunFor(5.1);
            Assert.True(host.IsVisible("PoorConnection"));
            Assert.False(LocationHandle.instance!.mapLoaded);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void After_a_pause_and_resume_inside_an_area_the_area_is_gone_for_at_most_one_tick_and_then_found_again()
    {
        using var host = _hunt.Open(east: 40, north: 50);
        PastLoading(host);

        host.SetPaused(true);
        // No time has run since the pause, so pausing itself clears the area and stops the
        // service; neither waits for a tick.
        Assert.Null(LocationHandle.currentArea);
        Assert.Equal(LocationServiceStatus.Stopped, host.Services.Location.Status);
        host.SetPaused(false);
        Assert.Null(LocationHandle.currentArea);
        Assert.True(Marker("alpha").ActiveSelf);

        // The wait allows two ticks and a small margin. Resuming alone does not restore the area,
        // as the null check above shows.
        host.RunUntil(() => LocationHandle.currentArea != null, 2 * LocationHandle.TickSeconds + 0.1, "the area found again");
        Assert.Same(Area("alpha"), LocationHandle.currentArea);
    }

    [Fact]
    public void A_sound_area_plays_once_per_entry_and_stepping_into_the_next_plays_that_one_at_once()
    {
        using var host = _hunt.Open(east: 50, north: 250);
        PastLoading(host);
        var sound = host.Get("triggerSound").GetComponent<AudioSource>()!;
        Assert.Equal("Sounds/ChurchBells", sound.Clip?.Name);
        // Later counts are compared with this baseline, so the test does not depend on how many
        // plays the start produced.
        var plays = sound.PlayCount;

        // Three seconds span several ticks inside the same area; the count must not rise with
        // them.
        host.RunFor(3);
        Assert.Equal(plays, sound.PlayCount);

        HuntFixture.StandAt(host, 150, 250);
        host.RunFor(0.6);
        Assert.Equal("Sounds/RiverWhispers", sound.Clip?.Name);
        Assert.Equal(plays + 1, sound.PlayCount);

        // Leaving both sound areas clears playedTrigger. That reset is what lets the same area
        // sound again on re-entry, giving baseline plus two.
        HuntFixture.StandAt(host, 150, 400);
        host.RunFor(0.6);
        Assert.Null(LocationHandle.instance!.playedTrigger);
        HuntFixture.StandAt(host, 150, 250);
        host.RunFor(0.6);
        Assert.Equal(plays + 2, sound.PlayCount);
    }

    /// <summary>
    /// The first row meets all three conditions, and each other row breaks exactly one of them, so
    /// a failing row names the condition that was ignored.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> ARCases => new()
    {
        // DisableAR set, camera granted, gyroscope present → AR on
        { false, true, true, true },
        { true, true, true, false },
        { false, false, true, false },
        { false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(ARCases))]
    public void AR_is_on_only_without_the_switch_off_with_the_camera_allowed_and_a_gyroscope(bool disabled, bool camera, bool gyroscope, bool expected)
    {
        // The switches are set in the before callback because they have to be in place when the
        // map screen starts.
        using var host = _hunt.Open(arOn: true, before: h =>
        {
            if (disabled) h.SettingsStore.SetInt("DisableAR", 1);
            if (!camera) CameraPermission._isAuthorized = PermissionStates.NOT_AUTHORIZED;
            h.Phone.Gyroscope.IsSupported = gyroscope;
        });
        Assert.Equal(expected, LocationHandle.AREnabled);
        // Holds in all four cases: the button is hidden here even where AR is on.
        Assert.False(host.Get("ARButton").ActiveSelf);
    }

    /// <summary>
    /// With a capture range of 50 m, half is 25 m. A spirit 80 m out puts the tester 25 m from it,
    /// 55 m from the centre. For a spirit 30 m out the tester stands at the centre. The 0 in that
    /// row is a flag for this case, not a distance.
    /// </summary>
    [Theory]
    [InlineData(80, 25)]
    [InlineData(30, 0)]
    public void A_tester_stands_half_the_capture_range_from_a_far_spirit_towards_the_centre_or_at_the_centre_of_a_near_one(
        double spiritFromCentre, double expectedFromSpirit)
    {
        // The square runs 200 m each way from the origin, so its centre is 0, 0 and the spirit's
        // east offset equals its distance from the centre.
        using var hunt = new HuntFixture(locations: $"""
            <Locations><Location id="t" title="T" thumb="marketsquare.png">{HuntFixture.Square(-200, -200, 200, 200)}
              <arlocation type="static" model="Wisp1" sound="none" ghoultype="w" elevation="0" capturerange="50" visiblerange="70" direction="0" speed="0" facing="-1" fallbackradius="20" scale="1">{HuntFixture.Pt(spiritFromCentre, 0)}</arlocation>
            </Location></Locations>
            """);
        using var host = hunt.Open();
        var area = LocationHandle.locations![0];
        LocationHandle.startTestMode(area, host);

        var spirit = area.arPoint!.currentPosition;
        var metres = LocationHandle.testPosition!.DistanceTo(spirit, LocationTriggering.Utilities.DistanceUnit.Kilometres) * 1000;
        // At the centre, the distance to the spirit is the spirit's own offset, 30 m. The last
        // argument is a tolerance of half a metre.
        Assert.Equal(expectedFromSpirit == 0 ? spiritFromCentre : expectedFromSpirit, metres, 0.5);
        Assert.True(LocationHandle.testmode);
        host.Step();
        Assert.Equal("Ar", host.Screen.Name);
    }

    [Fact]
    public void The_spoken_introduction_plays_with_its_caption_only_on_the_first_start()
    {
        // The first host is closed before the second opens, because the two starts run one after
        // the other on the same fixture.
        using (var host = _hunt.Open(freshInstall: true))
        {
            var voice = host.Get("Map").GetComponent<AudioSource>()!;
            Assert.True(voice.IsPlaying);
            Assert.Equal("Sounds/IntroVoice", voice.Clip?.Name);
            Assert.True(host.IsVisible("Caption"));
            Assert.StartsWith("Welcome to the Wispwatch!", host.TextOf("CaptionText"));
            Assert.Equal(1, host.SettingsStore.GetInt("IntroPlayed"));
        }
        using (var again = _hunt.Open())
        {
            Assert.False(again.Get("Map").GetComponent<AudioSource>()!.IsPlaying);
            Assert.False(again.IsVisible("Caption"));
        }
    }
}

/// <summary>
/// Feeds the map screen content it cannot parse and checks that the player reads which file and
/// line failed, that the log says the same, and that the back button still leads home.
/// </summary>
public sealed class BrokenContentTests
{
    [Fact]
    public void A_hunt_file_that_cannot_be_read_is_told_on_the_map_screen_with_the_way_home_kept()
    {
        using var hunt = new HuntFixture(locations: "<Locations><Location id=\"x\"><polygon><pt lat=\"north\" lng=\"1\"/></polygon></Location></Locations>");
        using var host = hunt.Open();
        host.RunFor(1);

        Assert.True(host.IsVisible("LoadingCanvas"));
        var text = host.TextOf("LoadingText");
        Assert.StartsWith("The hunt could not be read, so the map cannot open.\nlocations: line 1", text);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("the map screen cannot start: locations:"));
        Assert.Null(LocationHandle.locations);
        Assert.NotNull(LocationHandle.locationsError);

        host.Tap("BackButton");
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    /// <summary>
    /// The first case is well-formed XML with a latitude that is no number, the second is cut off
    /// inside a tag. Both must give the same kind of message.
    /// </summary>
    [Theory]
    [InlineData("<File><MapDecorations id=\"deco\"><decorations><x model=\"Owl\"><pt lat=\"north\" lng=\"1\"/></x></decorations></MapDecorations></File>")]
    [InlineData("<File><MapDecorations")]
    public void A_broken_map_decorations_file_is_told_on_the_map_screen_like_the_other_content_files(string decorations)
    {
        using var hunt = new HuntFixture(mapDecorations: decorations);
        using var host = hunt.Open();
        host.RunFor(1);

        Assert.True(host.IsVisible("LoadingCanvas"));
        Assert.StartsWith("The hunt could not be read, so the map cannot open.\nmapdecorations: line 1", host.TextOf("LoadingText"));
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("the map screen cannot start: mapdecorations:"));
        // The locations themselves were read, unlike in the test above; the decorations alone keep
        // the map from opening.
        Assert.NotNull(LocationHandle.locations);

        host.Tap("BackButton");
        Assert.Equal("HomeScreen", host.Screen.Name);
    }
}
