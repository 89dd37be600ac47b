using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The map screen asks the window for 30 frames a second when the player saves power on the map ("PowerMap" 1) and
/// for 60 otherwise. How fast the window then runs is measured in bench/window/frame-rates.sh.
/// </summary>
public class PowerSavingTests
{
    private const string Scenario = """
        stand 54.1041 -2.5600
        wait-for UserPosition 60
        dump map
        quit
        """;

    [WindowFact]
    public void Saving_power_the_map_screen_asks_for_30_frames_a_second() => MapAsks(powerMap: 1, target: 30);

    [WindowFact]
    public void Not_saving_power_the_map_screen_asks_for_60_frames_a_second() => MapAsks(powerMap: 0, target: 60);

    private static void MapAsks(int powerMap, int target)
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-power-").FullName;
        try
        {
            var settingsFile = Path.Combine(folder, "settings.json");
            File.WriteAllText(settingsFile, $$"""{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1, "PowerMap": {{powerMap}} }""");
            using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Main", "--GrantPermissions", "true", "--SettingsFile", settingsFile);
            Assert.True(run.ExitCode == 0, run.Output);
            using var dump = run.Dump("map");
            Assert.Equal(target, dump.RootElement.GetProperty("targetFrameRate").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
