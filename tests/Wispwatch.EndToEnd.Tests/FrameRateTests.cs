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
        using var running = AppRun.Launch(new Dictionary<string, string>(), Scenario, "--FirstScreen", "Demo");
        // The game's own thread between the dumps at 30 frames per second: it should sleep most of the time.
        string Wrote(string name) => "wrote " + Path.Combine(running.Folder, "out", name + ".json");
        Assert.True(running.WaitForOutput(Wrote("c"), 60), running.Output);
        var (cpu0, at0) = (MainThreadSeconds(running.Id), DateTime.UtcNow);
        Assert.True(running.WaitForOutput(Wrote("d"), 60), running.Output);
        double busy = (MainThreadSeconds(running.Id) - cpu0) / (DateTime.UtcNow - at0).TotalSeconds;
        using var run = running.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.Output);
        output.WriteLine($"the game's thread was busy {busy:P0} of the time at 30 fps");
        Assert.True(busy < 0.6, $"the game's thread was busy {busy:P0} of the time at 30 fps: it does not idle between frames");
        double at60 = Rate(run, "a", "b", out double work60), at30 = Rate(run, "c", "d", out double work30);
        output.WriteLine($"frame rate at target 60: {at60:0.0} fps ({work60:0.0} ms of work a frame); at target 30: {at30:0.0} fps ({work30:0.0} ms); load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Assert.InRange(at60, 1, 61.5);
        Assert.InRange(at30, 1, 30.8);
        // A machine that nearly holds 60 has time to spare at 30: falling short there means the pacing loses frames.
        if (at60 >= 54) Assert.True(at30 >= 28.5, $"held {at60:0.0} fps at a target of 60 but only {at30:0.0} at 30");
    }

    /// <summary>Processor seconds the process's main thread has used (Linux).</summary>
    private static double MainThreadSeconds(int pid)
    {
        var fields = File.ReadAllText($"/proc/{pid}/task/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state is field 3, user time 14 and system time 15 (in clock ticks of 1/100 s).
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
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
