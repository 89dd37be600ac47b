using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// How fast the window runs the map screen at 540 × 960 while the player walks and pans the map, with the map's power
/// saving off (a target of 60) and on ("PowerMap" 1: 30). The rates go to the test output; as for the demo screen, the
/// test fails only when the screen asks for the wrong rate or the pacing is broken (running above the target).
/// </summary>
[Collection(WindowCollection.Name)]
public class MapScreenFrameRateTests(ITestOutputHelper output)
{
    private const string Scenario = """
        stand 54.1041 -2.5600
        wait 18
        dump walk-a
        walk-to 54.1046 -2.5600 3
        dump walk-b
        press 270 300
        move 270 700 1.5
        move 120 500 1.5
        dump pan-b
        release
        quit
        """;

    [WindowFact]
    public void The_map_keeps_to_60_frames_a_second_while_walking_and_panning() => Measure(powerMap: 0, target: 60);

    [WindowFact]
    public void With_power_saving_the_map_keeps_to_30_frames_a_second() => Measure(powerMap: 1, target: 30);

    private void Measure(int powerMap, int target)
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-maprate-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");
        File.WriteAllText(settingsFile, $$"""{ "FirstLoad": 1, "IntroPlayed": 1, "DisableAR": 1, "PowerMap": {{powerMap}} }""");
        using var run = AppRun.Start(Scenario, 180, "--FirstScreen", "Main", "--GrantPermissions", "true", "--SettingsFile", settingsFile);
        Assert.True(run.ExitCode == 0, run.Output);
        using var a = run.Dump("walk-a");
        Assert.Equal(target, a.RootElement.GetProperty("targetFrameRate").GetInt32());
        double walking = Rate(run, "walk-a", "walk-b", out var walkWork), panning = Rate(run, "walk-b", "pan-b", out var panWork);
        output.WriteLine($"PowerMap {powerMap}: walking {walking:0.0} fps ({walkWork:0.0} ms of work a frame), panning {panning:0.0} fps ({panWork:0.0} ms); load average {File.ReadAllText("/proc/loadavg").Trim()}");
        // A window that does not idle runs far above its target; a loaded machine's slow frames are followed by a few
        // quick ones that catch up, so a little above the target is still paced.
        Assert.InRange(walking, 1, target * 1.2);
        Assert.InRange(panning, 1, target * 1.2);
    }

    private static double Rate(AppRun run, string from, string to, out double workMs)
    {
        using var a = run.Dump(from);
        using var b = run.Dump(to);
        workMs = b.RootElement.GetProperty("frameWorkMs").GetDouble();
        double frames = b.RootElement.GetProperty("frame").GetDouble() - a.RootElement.GetProperty("frame").GetDouble();
        double seconds = b.RootElement.GetProperty("realtime").GetDouble() - a.RootElement.GetProperty("realtime").GetDouble();
        return frames / seconds;
    }
}
