using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The simulator panel's switch between the leaning map and the flat one, in the real window: the map screen's map lays
/// flat at once when it is switched off, and the next launch with the same profile starts flat. Either way a settled
/// frame of the map screen, drawing included, allocates nothing. Screenshots are kept under .out/screenshots (maplean-*).
/// </summary>
public class MapLeanTests
{
    // The area's spoken welcome caption goes when the opening zoom has settled.
    private const string Switch = """
        stand 54.10505 -2.55850
        wait-for-gone LoadingCanvas 60
        wait-for-gone Caption 60
        wait-for-tiles 60
        # the readout is the mean of the last second's frames: all of them after the tiles came in
        wait-frames 90
        screenshot leaning window
        dump leaning
        wait-frames 120
        dump leaning-later
        panel-tap MapLeanSwitch
        dump flat
        wait-frames 2
        wait-for-tiles 60
        screenshot flat window
        quit
        """;

    private const string Again = """
        stand 54.10505 -2.55850
        wait-for-gone LoadingCanvas 60
        wait-for-gone Caption 60
        wait-for-tiles 60
        wait-frames 90
        screenshot again window
        dump again
        wait-frames 120
        dump again-later
        quit
        """;

    [WindowFact]
    public void The_panel_lays_the_map_flat_at_once_and_the_profile_keeps_it_for_the_next_launch()
    {
        var settings = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-maplean-").FullName, "settings.json");
        File.WriteAllText(settings, """{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1 }""");
        string[] arguments = ["--FirstScreen", "Main", "--GrantPermissions", "true", "--SettingsFile", settings];
        using (var run = AppRun.Start(Switch, 120, arguments))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("maplean", "leaning-window", "flat-window");
            using (var leaning = run.Dump("leaning"))
            {
                Assert.Equal(45, leaning.RootElement.GetProperty("mapPitch").GetDouble());
                AllocatesNothing(run, "leaning");
                Assert.True(Switched(leaning.RootElement));
                Assert.Equal("leaning 45°", DumpQuery.FindInPanel(leaning.RootElement, "MapLeanText")!.Value.GetProperty("text").GetString());
            }
            using var flat = run.Dump("flat");
            Assert.Equal(0, flat.RootElement.GetProperty("mapPitch").GetDouble());
            Assert.False(Switched(flat.RootElement));
            Assert.Equal("flat, from above", DumpQuery.FindInPanel(flat.RootElement, "MapLeanText")!.Value.GetProperty("text").GetString());
        }
        using (var run = AppRun.Start(Again, 120, arguments))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("maplean", "again-window");
            using var again = run.Dump("again");
            Assert.Equal(0, again.RootElement.GetProperty("mapPitch").GetDouble());
            AllocatesNothing(run, "again");
            Assert.False(Switched(again.RootElement));
        }
    }

    // The readout is the mean of the last second's frames. A tile that comes in late (a busy machine delays the tile
    // service) allocates as it arrives, so of two seconds read two seconds apart one must be free of garbage; a frame
    // that allocates every time makes both dirty.
    private static void AllocatesNothing(AppRun run, string dump)
    {
        using var first = run.Dump(dump);
        using var later = run.Dump(dump + "-later");
        double a = first.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble();
        double b = later.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble();
        Assert.True(Math.Min(a, b) == 0, $"the map screen allocates {a} B and {b} B a frame in the window, two seconds apart");
    }

    private static bool Switched(System.Text.Json.JsonElement root) =>
        DumpQuery.FindInPanel(root, "MapLeanSwitch")!.Value.GetProperty("on").GetBoolean();
}
