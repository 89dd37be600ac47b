/*
 * Plays scripted hunts in the real app and judges them by the exit code and by JSON dumps of the
 * screen and the settings. The main test runs the app twice on one settings file: the first run
 * catches a spirit, and the second must still list it. The other test opens the map directly in a
 * tall window and compares the rectangles of its controls. Screenshots are copied before the first
 * assertion on a run, so a failed run leaves them too.
 */
using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The first whole hunt in the real window: AR switched off in the settings, "Start the Hunt", the opening zoom, a
/// walk into the Market Square, its spirit dragged into the bottle on the map, and the area completed in the progress
/// list, also after a relaunch. Every step's screenshot is kept under .out/screenshots (hunt-*).
/// </summary>
public class HuntFlowTests
{
    /// <summary>
    /// The names after screenshot and dump are the ones the test passes to Keep and Dump, so change
    /// them together. AR must be off and saved before StartHunt, because the test expects the
    /// capture panel on the map. The waits after that tap add up to 18 seconds, by which time the
    /// loading overlay must be gone. Press, move and release form one drag, so nothing that lets go
    /// of the spirit may come between them.
    /// </summary>
    private const string Hunt = """
        # AR off, then the hunt from south of the Market Square
        # past the launch gate, which asks the date service on a worker
        wait-for-gone StartScript 60
        wait 1.5
        tap Settings
        wait 0.3
        tap DisableAR
        tap SettingsPanel/SaveButton
        wait 0.3
        stand 54.1041 -2.5592
        tap StartHunt
        wait 1
        screenshot hunt-loading
        wait 2.5
        screenshot hunt-opening-zoom
        wait 14.5
        screenshot hunt-following
        dump following
        walk-to 54.10505 -2.55915 4
        wait 1
        screenshot hunt-area-panel
        dump area
        walk-to 54.10539 -2.55913 2
        wait-for Wisp1 60
        wait 0.5
        screenshot hunt-spirit
        press TargetObject
        wait 0.2
        screenshot hunt-holding
        move Bottle 1.2
        wait 0.3
        screenshot hunt-bottling
        release
        wait 5
        screenshot hunt-caught
        dump caught
        wait-for CaptureBackButton 5
        tap CaptureBackButton
        wait 1
        tap Progress
        wait 0.5
        screenshot hunt-progress
        dump progress
        quit
        """;

    /// <summary>
    /// Opens the progress list without hunting, so a caught spirit can only show here if the first
    /// run's result was kept.
    /// </summary>
    private const string Relaunch = """
        # past the launch gate, which asks the date service on a worker
        wait-for-gone StartScript 60
        wait 1.5
        tap Progress
        wait 0.5
        screenshot hunt-progress-relaunched
        dump progress
        quit
        """;

    private static readonly string[] Arguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true"];

    [WindowFact]
    public void A_player_catches_the_market_squares_spirit_on_the_map_and_sees_the_area_completed_after_a_relaunch()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-hunt-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");
        // DisableAR is left out because the script switches it off through the settings panel; the
        // tall-phone test writes it to the file instead.
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "IntroPlayed": 1 }""");
        string[] arguments = [.. Arguments, "--SettingsFile", settingsFile];

        // The block disposes the first run before the second one starts on the same settings file.
        using (var run = AppRun.Start(Hunt, 240, arguments))
        {
            Keep(run, "hunt-loading", "hunt-opening-zoom", "hunt-following", "hunt-area-panel", "hunt-spirit", "hunt-holding",
                "hunt-bottling", "hunt-caught", "hunt-progress");
            Assert.True(run.ExitCode == 0, run.Output);

            using (var following = run.Dump("following"))
            {
                Assert.Equal("Main", following.RootElement.GetProperty("screen").GetString());
                Assert.False(Shown(following.RootElement, "LoadingCanvas"), "the loading overlay still covers the map");
            }
            using (var area = run.Dump("area"))
            {
                Assert.True(Shown(area.RootElement, "FallbackPanel"), "AR is off: the panel of the capture on the map shows");
                var panel = new List<string>();
                // Only the panel's own subtree is collected, so the same words elsewhere on the
                // screen do not count. Assert.Contains on a list compares whole strings, so each
                // text must match exactly.
                Collect(DumpQuery.Find(area.RootElement, "FallbackPanel")!.Value, panel);
                Assert.Contains("Market Square", panel);
                Assert.Contains("There is a spirit in this area walk around and try to find it.", panel);
            }
            using (var caught = run.Dump("caught"))
            {
                Assert.Contains("Well done, you have captured the Lantern Wisp.", Texts(caught.RootElement));
                // The dump is taken before the progress list is opened, so the capture itself must
                // have set the completion.
                Assert.Equal(1, caught.RootElement.GetProperty("settings").GetProperty("marketsquareComplete").GetInt32());
            }
            using var progress = run.Dump("progress");
            Assert.Equal("HomeScreen", progress.RootElement.GetProperty("screen").GetString());
            Assert.Contains("You have caught the Lantern Wisp in this area.", Texts(progress.RootElement));
        }

        using var again = AppRun.Start(Relaunch, 120, arguments);
        Keep(again, "hunt-progress-relaunched");
        Assert.True(again.ExitCode == 0, again.Output);
        using var relaunched = again.Dump("progress");
        Assert.Contains("You have caught the Lantern Wisp in this area.", Texts(relaunched.RootElement));
    }

    /// <summary>
    /// Stands inside the area from the start, so the panel has to appear without a walk.
    /// </summary>
    private const string TallLook = """
        stand 54.10540 -2.55950
        wait 18
        screenshot hunt-tall-area
        dump tall
        quit
        """;

    [WindowFact]
    public void On_a_tall_phone_the_map_screen_keeps_its_bar_panel_and_markers_on_the_screen()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-hunt-tall-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1 }""");
        using var run = AppRun.Start(TallLook, 120, "--FirstScreen", "Main", "--GrantPermissions", "true", "--SettingsFile", settingsFile,
            "--Window:Width", "1080", "--Window:Height", "2400");
        Keep(run, "hunt-tall-area");
        Assert.True(run.ExitCode == 0, run.Output);
        using var tall = run.Dump("tall");
        var root = tall.RootElement;
        Assert.True(Shown(root, "FallbackPanel"));
        foreach (var name in new[] { "BackButton", "LocationButton", "FallbackPanel" })
        {
            // The rectangle is x, y, width, height. The extra half pixel allows for rounding: a
            // control at x 1040.4 that is 40 wide ends at 1080.4 and passes, while one at 1041
            // ends at 1081 and fails.
            var rect = DumpQuery.RectOf(DumpQuery.Find(root, name)!.Value);
            Assert.True(rect[0] >= 0 && rect[1] >= 0 && rect[0] + rect[2] <= 1080.5 && rect[1] + rect[3] <= 2400.5, $"{name} leaves the screen: {string.Join(", ", rect)}");
        }
        var bar = DumpQuery.RectOf(DumpQuery.Find(root, "BackButton")!.Value);
        var panel = DumpQuery.RectOf(DumpQuery.Find(root, "FallbackPanel")!.Value);
        // The y axis grows upwards here: a panel at y 100 with height 600 ends at 700, and the bar
        // above it must begin higher than that.
        Assert.True(bar[1] > panel[1] + panel[3], "the top bar and the area panel overlap");
    }

    /// <summary>
    /// An object missing from the dump counts as not shown, so Assert.False accepts an absent
    /// overlay as well as a hidden one.
    /// </summary>
    private static bool Shown(JsonElement root, string name) =>
        DumpQuery.Find(root, name) is { } o && o.GetProperty("shown").GetBoolean();

    private static List<string> Texts(JsonElement root)
    {
        var found = new List<string>();
        foreach (var o in root.GetProperty("objects").EnumerateArray()) Collect(o, found);
        return found;
    }

    /// <summary>
    /// Walks depth first, adding an object's own text before its children's. Missing, null and
    /// empty texts are skipped, but the shown flag is not looked at, so texts of hidden objects are
    /// collected too.
    /// </summary>
    private static void Collect(JsonElement o, List<string> into)
    {
        if (o.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 } text) into.Add(text);
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Collect(child, into);
    }

    /// <summary>Copies screenshots to the repository's .out/screenshots folder, where they outlive the run.</summary>
    private static void Keep(AppRun run, params string[] names)
    {
        var folder = Path.Combine(RepoPaths.Root, ".out", "screenshots");
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            var source = Path.Combine(run.OutputFolder, name + ".png");
            // A screenshot the run never reached is skipped, so the exit code assertion after Keep
            // can still report the run's output. A picture of the same name from an earlier run is
            // replaced.
            if (File.Exists(source)) File.Copy(source, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}
