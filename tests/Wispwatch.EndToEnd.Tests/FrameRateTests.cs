using Wispwatch.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// How fast the window runs the demo screen at 540 × 960 with the panel beside it, at a target of 60 and of 30 frames per
/// second. The rates are written to the test output; the test fails only when pacing is broken — running above the target,
/// which would mean the window does not idle between frames — since how far below the target a shared machine falls varies.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrameRateTests(ITestOutputHelper output)
{
    private const string Scenario = """
        wait 1
        dump a
        wait 3
        dump b
        target-fps 30
        wait 1
        dump c
        wait 3
        dump d
        quit
        """;

    [WindowFact]
    public void The_window_keeps_to_its_target_rate_and_idles_between_frames()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        double at60 = Rate(run, "a", "b", out double work60), at30 = Rate(run, "c", "d", out double work30);
        output.WriteLine($"frame rate at target 60: {at60:0.0} fps ({work60:0.0} ms of work a frame); at target 30: {at30:0.0} fps ({work30:0.0} ms); load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Assert.InRange(at60, 1, 61.5);
        Assert.InRange(at30, 1, 30.8);
        // A machine that nearly holds 60 has time to spare at 30: falling short there means the pacing loses frames.
        if (at60 >= 54) Assert.True(at30 >= 28.5, $"held {at60:0.0} fps at a target of 60 but only {at30:0.0} at 30");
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
