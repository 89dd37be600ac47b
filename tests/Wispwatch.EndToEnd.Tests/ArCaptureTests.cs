using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The AR capture in the real window, with the simulated camera filming Quillmoor: a tester jumps from the progress list
/// into Market Square, turns to the spirit circling the square, keeps it in view until it is restrained, points the
/// phone at the bottle on the ground and bottles it; back on the map the area shows completed, and so it does in the
/// progress list. Screenshots of each step are kept under .out/screenshots (ar-capture-*).
/// </summary>
public class ArCaptureTests
{
    // Where the tester's jump puts the tester in Market Square: the middle of the area, which its spirit circles.
    private const string MarketSquareMiddle = "54.10532375 -2.55924835";

    // A tester let in on the home screen jumps from the first row of the progress list into Market Square's capture.
    private static readonly string TesterInMarketSquare = Scenarios.TesterLogin(1.5, 0.2) + $"""
        # the password is checked on a worker
        wait-for ResetButton 60
        wait 1.5
        tap Progress
        wait 0.8
        stand {MarketSquareMiddle}
        tap Content/ProgressRow

        """;

    // The catch from the safety warning to the completion view, with screenshots and dumps of each step; then back to
    // the map and the progress list.
    private static string CatchScenario()
    {
        // The spirit walks on while it is counted: the player keeps turning towards it, twice a second.
        var keepLooking = string.Concat(Enumerable.Repeat("look-at Target\nwait 0.5\n", 8));
        return TesterInMarketSquare + $"""
            wait 0.5
            screenshot safety
            wait 5.5
            turn 180 90
            wait 0.5
            screenshot street
            dump street
            wait 6
            dump searching
            look-at Target
            wait 0.5
            look-at Target
            wait 0.8
            screenshot in-view
            dump in-view
            {keepLooking}
            wait-for BottlePosition 8
            dump restrained
            wait 0.3
            screenshot restrained
            look-at BottlePosition
            wait 0.3
            screenshot aim
            turn 0 150
            wait 4
            dump held
            look-at BottlePosition
            wait-for FinishedPanel 12
            dump caught
            wait 0.5
            screenshot caught
            wait-for BackButton 6
            wait 0.3
            screenshot ending
            dump ending
            tap BackButton
            wait 1.5
            screenshot map
            dump map
            tap TopBar/BackButton
            wait 1
            tap Progress
            wait 0.5
            screenshot progress
            dump progress
            quit
            """;
    }

    private static string SettingsFile(string name)
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory($"wispwatch-e2e-{name}-").FullName, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        return settingsFile;
    }

    [WindowFact]
    public void A_tester_catches_the_spirit_in_the_camera_view_of_the_city_and_the_area_shows_completed()
    {
        var settingsFile = SettingsFile("ar");
        var scenario = CatchScenario();

        using var run = AppRun.Start(scenario, 180, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("ar-capture", "safety", "street", "in-view", "restrained", "aim", "caught", "ending", "map", "progress");

        using (var street = run.Dump("street"))
        {
            Assert.Equal("Ar", street.RootElement.GetProperty("screen").GetString());
            Assert.False(Shown(street, "SafetyPanel"), "the safety warning stayed up");
            Assert.Contains(street.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("shaders: AR view warmed up"));
        }
        // The camera picture shows the city at night, not the test pattern: a dark sky (beside the caption of the spoken
        // introduction) over a row of buildings.
        var streetPicture = run.Picture("street");
        Assert.True(PixelProbe.Share(streetPicture, (0, 0, 0.035, 0.14), (18, 24, 58), 30) > 0.5, "no night sky at the top of the camera picture");
        Assert.True(PixelProbe.Variety(streetPicture, (0, 0.15, 1, 0.15)) > 12, "no buildings along the horizon");

        using (var inView = run.Dump("in-view"))
            Assert.StartsWith("You have found a spirit keep it in view to capture it.", DumpQuery.TextOf(inView.RootElement, "StatusText"));
        // The spirit glows in the middle of the view square, where the player turned to it.
        var inViewPicture = run.Picture("in-view");
        Assert.True(PixelProbe.Share(inViewPicture, (0.4, 0.2, 0.2, 0.15), (250, 220, 90), 70) > 0.05, "no glowing spirit in the middle of the view");

        // Searching, and holding the restrained spirit while looking away from the bottle, the screen allocates nothing a
        // frame on the game's thread (once it has run a few seconds: the first frames of new code may still allocate).
        foreach (var steady in new[] { "searching", "held" })
        {
            using var dump = run.Dump(steady);
            Assert.True(dump.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble() == 0,
                $"{steady}: {dump.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble()} B a frame");
        }
        using (var inView = run.Dump("in-view"))
        {
            // The halo over its head is lit with its glow.
            Assert.Contains("hideHalo", ComponentsOf(inView, "Wisp1"));
            Assert.Contains("Glow", ComponentsOf(inView, "Halo"));
            Assert.Contains("Glow", ComponentsOf(inView, "Glow"));
        }
        using (var restrained = run.Dump("restrained"))
        {
            Assert.Equal("The spirit is restrained point your phone at the bottle on the ground to capture it.", DumpQuery.TextOf(restrained.RootElement, "StatusText"));
            // Held in front of the phone, the spirit cries out: its own voice started as the restraint ended (the dump is
            // taken in the frame the bottle shows, so a busy machine's long frames do not age the voice past the bound).
            var voice = SpiritVoice(restrained);
            Assert.True(voice.GetProperty("playing").GetBoolean() && voice.GetProperty("time").GetDouble() < 0.8, voice.ToString());
            Assert.True(voice.GetProperty("playCount").GetInt32() >= 1);
        }

        using (var caught = run.Dump("caught"))
        {
            // And again once it is in the bottle.
            var voice = SpiritVoice(caught);
            Assert.True(voice.GetProperty("playing").GetBoolean() && voice.GetProperty("time").GetDouble() < 0.8, voice.ToString());
            Assert.True(voice.GetProperty("playCount").GetInt32() >= 2);
            Assert.True(Shown(caught, "FinishedPanel"));
            Assert.Equal("Well Done! You caught the Lantern Wisp.", DumpQuery.TextOf(caught.RootElement, "finishedText"));
            Assert.Equal(1, caught.RootElement.GetProperty("settings").GetProperty("marketsquareComplete").GetInt32());
        }
        AssertTheWholeBottleIsFramed(run.Picture("ending"));

        using (var map = run.Dump("map"))
        {
            Assert.Equal("Main", map.RootElement.GetProperty("screen").GetString());
            Assert.Contains("You have completed this area.", AllTexts(map.RootElement));
        }
        using var progress = run.Dump("progress");
        Assert.Contains(AllTexts(progress.RootElement), t => t.StartsWith("1 of ") && t.EndsWith(" areas completed."));
    }

    // Beside Market Square's cauldron, whose green glow reaches two metres: a player who stops on the spirit's round there.
    private const string BesideTheCauldron = "54.10539 -2.55913";

    [WindowFact]
    public void Standing_inside_a_decorations_glow_the_camera_picture_keeps_its_night_colours()
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-ar-glow-").FullName, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "IntroPlayed": 1 }""");
        var scenario = $"""
            wait 1
            stand {BesideTheCauldron}
            tap StartHunt
            wait-for LocationDetails 25
            wait 1
            tap LocationDetails
            wait-for SafetyPanel 20
            wait-for-gone SafetyPanel 15
            turn 180 90
            wait 1
            screenshot street
            dump street
            look-at Target
            wait 0.5
            look-at Target
            wait 0.5
            screenshot spirit
            dump spirit
            quit
            """;
        using var run = AppRun.Start(scenario, 180, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("ar-glow", "street", "spirit");
        foreach (var name in new[] { "street", "spirit" })
        {
            using var dump = run.Dump(name);
            Assert.Equal("Ar", dump.RootElement.GetProperty("screen").GetString());
            Assert.False(Shown(dump, "SafetyPanel"), $"{name}: the safety warning is still up");
            // The night sky along the top of the view (above the spoken introduction's caption) stays dark blue, not
            // washed with the cauldron's green.
            var picture = run.Picture(name);
            double sky = PixelProbe.Share(picture, (0.1, 0, 0.8, 0.018), (16, 19, 41), 20);
            Assert.True(sky > 0.9, $"{name}: only {sky:P0} of the sky is night blue");
        }
        // Looking along the square, its grey paving shows in its own colour below the horizon.
        var street = run.Picture("street");
        double paving = PixelProbe.Share(street, (0.1, 0.3, 0.8, 0.1), (89, 84, 74), 25);
        Assert.True(paving > 0.3, $"only {paving:P0} of the paving is grey");
    }

    [WindowFact]
    public void A_camera_switched_off_in_the_view_is_told_over_it_and_back_on_the_map_the_spirit_is_caught_there()
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-ar-camoff-").FullName, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "IntroPlayed": 1 }""");
        var scenario = $"""
            wait 1
            stand {MarketSquareMiddle}
            tap StartHunt
            wait-for LocationDetails 25
            wait 1
            tap LocationDetails
            wait 2
            grant android.permission.CAMERA off
            wait 0.5
            screenshot off
            dump off
            tap BackButton
            wait-for FallbackPanel 25
            wait 1
            screenshot map
            dump map
            quit
            """;
        using var run = AppRun.Start(scenario, 180, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("ar-camera-off", "off", "map");

        using (var off = run.Dump("off"))
        {
            Assert.Equal("Ar", off.RootElement.GetProperty("screen").GetString());
            Assert.True(Shown(off, "CameraOffPanel"), "no word that the camera is off");
            Assert.Equal("The camera is off", DumpQuery.TextOf(off.RootElement, "CameraOffTitle"));
        }
        using var map = run.Dump("map");
        Assert.Equal("Main", map.RootElement.GetProperty("screen").GetString());
        Assert.False(Shown(map, "LocationDetails"), "the map still offers the camera view");
        Assert.Contains("There is a spirit in this area walk around and try to find it.", AllTexts(map.RootElement));
    }

    [WindowFact]
    public void On_a_tall_phone_the_camera_view_is_a_square_at_the_top_with_the_status_below()
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-ar-tall-").FullName, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        var scenario = TesterInMarketSquare + """
            wait 6
            turn 90 90
            wait 0.5
            screenshot street
            dump street
            quit
            """;
        using var run = AppRun.Start(scenario, 180, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile,
            "--Window:Width", "1080", "--Window:Height", "2400");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("ar-tall", "street");
        using var street = run.Dump("street");
        Assert.Equal("Ar", street.RootElement.GetProperty("screen").GetString());
        // The info panel fills the screen below the 1080 × 1080 view (rectangles count from the bottom left).
        var info = DumpQuery.RectOf(DumpQuery.Find(street.RootElement, "InfoPanel")!.Value);
        Assert.Equal(2400 - 1080, info[3], 2.0);
        Assert.True(Shown(street, "StatusText"));
        var picture = run.Picture("street");
        Assert.True(PixelProbe.Variety(picture, (0, 0.15, 1, 0.2)) > 12, "no city in the camera view");
    }

    [WindowFact]
    public void On_a_tall_phone_the_catch_ends_with_the_whole_bottle_in_view_and_the_way_back_a_button()
    {
        using var run = AppRun.Start(CatchScenario(), 180, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", SettingsFile("ar-tall-end"),
            "--Window:Width", "1080", "--Window:Height", "2400");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("ar-capture-tall", "caught", "ending");
        using var ending = run.Dump("ending");
        Assert.Equal(1080, ending.RootElement.GetProperty("screenWidth").GetInt32());
        Assert.True(Shown(ending, "BackButton"));
        // The completion view fills all the screen below the view square.
        var finished = DumpQuery.RectOf(DumpQuery.Find(ending.RootElement, "FinishedPanel")!.Value);
        Assert.Equal(2400 - 1080, finished[3], 2.0);
        AssertTheWholeBottleIsFramed(run.Picture("ending"));
    }

    /// <summary>
    /// The completion view's square (the top W × W of the screen, cleared to white) holds the whole bottle, clear of
    /// every edge, with the spirit's dark eyes inside it.
    /// </summary>
    private static void AssertTheWholeBottleIsFramed(Wispwatch.Platform.Texture picture)
    {
        int w = picture.Width;
        var bounds = PixelProbe.Bounds(picture, (0, 0, w, w), (255, 255, 255));
        Assert.True(bounds is { } b && b.Top > 0.03 * w && b.Bottom < 0.97 * w && b.Left > 0.03 * w && b.Right < 0.97 * w,
            $"the bottle is not whole in the view: it takes {bounds} of the {w} × {w} square");
        var (left, top, right, bottom) = bounds!.Value;
        Assert.True(bottom - top > 0.3 * w, $"the bottle is too small to see: {bounds}");
        // The middle third, between the cork and the label: the glass is pale there, the spirit's eyes dark behind it.
        int eyes = PixelProbe.DarkerThan(picture, (left, top + (bottom - top) / 3, right - left, (bottom - top) / 3), 300);
        Assert.True(eyes > w * w / 20000, $"no spirit to be seen in the bottle ({eyes} dark pixels)");
    }

    private static JsonElement SpiritVoice(JsonDocument dump) =>
        dump.RootElement.GetProperty("audio").EnumerateArray()
            .Single(a => a.GetProperty("path").GetString()!.StartsWith("StaticPosition/", StringComparison.Ordinal));

    private static List<string> ComponentsOf(JsonDocument dump, string name) =>
        DumpQuery.Find(dump.RootElement, name) is { } o && o.TryGetProperty("components", out var list)
            ? list.EnumerateArray().Select(c => c.GetString()!).ToList() : [];

    private static bool Shown(JsonDocument dump, string name) =>
        DumpQuery.Find(dump.RootElement, name) is { } o && o.GetProperty("shown").GetBoolean();

    private static List<string> AllTexts(JsonElement root)
    {
        var all = new List<string>();
        void Walk(JsonElement o)
        {
            if (o.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } text) all.Add(text);
            foreach (var key in new[] { "objects", "children" })
                if (o.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array)
                    foreach (var child in list.EnumerateArray()) Walk(child);
        }
        Walk(root);
        return all;
    }
}
