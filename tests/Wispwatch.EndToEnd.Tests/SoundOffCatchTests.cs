using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The capture on the map played in the real window with AR off and the phone's sound off: the player walks by the
/// caption's words alone (on while the beeping quickens, a quarter turn when it slows) until the Market Square's spirit,
/// which walks its loop meanwhile, shows on the map, then drags it into the bottle. The walk is the scenario's seek,
/// which reads only the screen. Screenshots are kept under .out/screenshots (soundoff-*).
/// </summary>
public class SoundOffCatchTests
{
    // South-east inside the Market Square, off the spirit's loop, facing west.
    private const string Catch = """
        sound off
        stand 54.10505 -2.55850
        wait-for-gone LoadingCanvas 60
        wait-for SignalRing/Ring 60
        # the area's spoken welcome plays on silently; its caption goes when the opening has settled
        wait-for-gone Caption 60
        wait-for-tiles 60
        screenshot map
        dump start
        seek Caption slows Wisp1 270 70 120
        screenshot walking-ring-near
        dump near
        press TargetObject
        move Bottle 1.2
        release
        wait-for-setting marketsquareComplete 1
        wait-limit 20
        wait-for-text FinishedPanel/finishedText Well done
        screenshot caught
        dump caught
        quit
        """;

    private const string Tall = """
        sound off
        stand 54.10505 -2.55850
        wait-for-gone LoadingCanvas 60
        wait-for SignalRing/Ring 60
        # the area's spoken welcome plays on silently; its caption goes when the opening has settled
        wait-for-gone Caption 60
        wait-for-tiles 60
        screenshot map-tall
        dump tall
        quit
        """;

    private static string[] Arguments(string settings) => ["--FirstScreen", "Main", "--GrantPermissions", "true", "--SettingsFile", settings];

    private static string Settings()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-soundoff-").FullName, "settings.json");
        File.WriteAllText(file, """{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1 }""");
        return file;
    }

    [WindowFact]
    public void With_the_sound_off_a_player_finds_the_moving_spirit_by_the_words_and_the_ring_and_bottles_it()
    {
        using var run = AppRun.Start(Catch, 200, Arguments(Settings()));
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("soundoff", "map", "walking-ring-near", "caught");

        using (var start = run.Dump("start"))
        {
            var root = start.RootElement;
            Assert.False(root.GetProperty("phone").GetProperty("soundOn").GetBoolean());
            Assert.Equal(0, root.GetProperty("soundingVoices").GetInt32());
            Assert.True(Shown(root, "FallbackPanel"), "AR is off: the panel of the capture on the map shows");
            Assert.False(Shown(root, "Wisp1"), "the spirit shows before the walk: nothing was sought");
        }
        using (var near = run.Dump("near"))
        {
            var root = near.RootElement;
            Assert.True(Shown(root, "Wisp1"));
            Assert.True(RingShown(root), "the ring round the figure is gone near the spirit");
            Assert.Equal(0, root.GetProperty("soundingVoices").GetInt32());
        }
        Assert.Contains("scenario seek: \"Wisp1\" shows after", run.Output);
        using var caught = run.Dump("caught");
        Assert.Equal(1, caught.RootElement.GetProperty("settings").GetProperty("marketsquareComplete").GetInt32());
        Assert.Contains("Well done, you have captured the Lantern Wisp.", caught.RootElement.GetProperty("objects").EnumerateArray().SelectMany(DumpQuery.TextsUnder));
    }

    [WindowFact]
    public void The_pitched_map_of_the_sound_off_capture_on_a_tall_phone()
    {
        using var run = AppRun.Start(Tall, 120, [.. Arguments(Settings()), "--Window:Width", "1080", "--Window:Height", "2400"]);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("soundoff", "map-tall");
        using var tall = run.Dump("tall");
        Assert.True(RingShown(tall.RootElement));
        Assert.Equal(1080, run.Picture("map-tall").Width);
    }

    private static bool RingShown(JsonElement root) =>
        DumpQuery.Find(root, "SignalRing") is { } signal && signal.GetProperty("children").EnumerateArray()
            .Any(c => c.GetProperty("name").GetString() == "Ring" && c.GetProperty("shown").GetBoolean());

    private static bool Shown(JsonElement root, string name) =>
        DumpQuery.Find(root, name) is { } o && o.GetProperty("shown").GetBoolean();
}
