using Wispwatch.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The frame rate of the window at 540 × 960 while a finger pans the live map of the offline map tool back and forth
/// across the city, so that new tiles stream in all the time. The rate and the work per frame are written to the test
/// output (and into bench/README.md by hand). The test fails when the window runs above its target (it would not idle)
/// and, on a machine that is not overloaded (load average below the number of cores), when a frame's work leaves no
/// room for 60 frames a second; on a shared machine under heavy load a frame's time says nothing about the map.
/// </summary>
[Collection(WindowCollection.Name)]
public class MapFrameRateTests(ITestOutputHelper output)
{
    private static readonly string Scenario = Scenarios.TesterAtOfflineMapTool + """
        tap OfflineMapTool
        wait 1
        dump before
        press 500 200
        move 40 180 1
        move 500 260 1
        move 40 220 1
        move 500 200 1
        release
        dump panned
        screenshot panning
        quit
        """;

    [WindowFact]
    public void The_map_holds_its_frame_rate_while_it_is_panned_and_tiles_stream_in()
    {
        var profile = Directory.CreateTempSubdirectory("wispwatch-e2e-maprate-").FullName;
        var settings = Path.Combine(profile, "settings.json");
        File.WriteAllText(settings, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settings);
        Directory.Delete(profile, true);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("map", "panning");
        using var a = run.Dump("before");
        using var b = run.Dump("panned");
        double frames = b.RootElement.GetProperty("frame").GetDouble() - a.RootElement.GetProperty("frame").GetDouble();
        double seconds = b.RootElement.GetProperty("realtime").GetDouble() - a.RootElement.GetProperty("realtime").GetDouble();
        double work = b.RootElement.GetProperty("frameWorkMs").GetDouble();
        double rate = frames / seconds;
        output.WriteLine($"panning the map: {rate:0.0} fps, {work:0.00} ms of work a frame; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Assert.True(seconds > 3.5, $"the pan took {seconds:0.0} s");
        Assert.InRange(rate, 1, 61.5);
        double load = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        if (load < Environment.ProcessorCount)
            Assert.True(work < 1000.0 / 60, $"a frame's work takes {work:0.00} ms: no room for 60 frames a second");
    }
}
