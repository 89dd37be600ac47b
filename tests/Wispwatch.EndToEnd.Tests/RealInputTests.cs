using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The window driven as a person would drive it, with the real mouse and keyboard: clicks are taps, a left drag moves a
/// slider, typing reaches the focused input, Return ends the edit; with no input focused W walks
/// north at walking pace and shift runs, and a right-button drag on the phone turns it.
/// </summary>
public class RealInputTests
{
    // The test acts while the scenario waits. The scenario waits for what the game shows of each click and of the typing,
    // and the test for the scenario to get past that line before it goes on (so two clicks never fall into one frame of
    // a busy machine); the last dump comes well after the walk and the turn.
    private const string Scenario = """
        wait 0.5
        dump start
        wait-limit 60
        wait-for-text TapCount Taps: 1
        wait-for-text TapCount Taps: 2
        wait-for-toggle LightSwitch off
        wait-for-text Greeting Hello, Zoe Nunez!
        wait 8
        dump end
        screenshot end window
        quit
        """;

    [XInputFact]
    public void Mouse_and_keyboard_tap_drag_type_walk_and_turn()
    {
        using var running = AppRun.Launch(new Dictionary<string, string>(), Scenario, "--FirstScreen", "Demo");
        var startDump = Path.Combine(OutputFolderOf(running), "start.json");
        Assert.True(running.WaitForOutput("wrote " + startDump, 60), "the scenario wrote no start dump:\n" + running.Output);
        using var start = JsonDocument.Parse(File.ReadAllText(startDump));
        var root = start.RootElement;
        int phoneHeight = root.GetProperty("screenHeight").GetInt32();
        var x = XInput.FindWindow(running);

        // Touches on the phone screen: the phone fills the window's height from its left edge.
        (double X, double Y) Centre(string name, double across = 0.5)
        {
            var r = DumpQuery.Find(root, name)!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            return (r[0] + r[2] * across, phoneHeight - (r[1] + r[3] / 2));
        }
        var tap = Centre("TapButton");
        // The pointer enters the window before the first press, as a hand's would.
        x.MoveTo(tap.X, tap.Y - 40);
        Thread.Sleep(300);
        x.Click(tap.X, tap.Y);
        AwaitLine(running, 5, "the game did not count the first click");
        x.Click(tap.X, tap.Y);
        AwaitLine(running, 6, "the game did not count the second click");
        var light = Centre("LightSwitch");
        x.Click(light.X, light.Y);
        AwaitLine(running, 7, "the click did not switch the light off");
        x.Drag(1, Centre("LightSlider", 0.45), Centre("LightSlider", -0.2));
        var name = Centre("NameInput");
        x.Click(name.X, name.Y);
        Thread.Sleep(150);
        x.Type("Zoe Nunez");
        x.Key("Return");
        AwaitLine(running, 8, "the game did not greet the typed name");

        // Walking and turning, with the pointer over the game and no input focused.
        var middle = Centre("Title");
        x.MoveTo(middle.X, middle.Y + 200);
        var walkedFrom = DateTime.UtcNow;
        x.Hold(TimeSpan.FromSeconds(2), "w");
        Thread.Sleep(300);
        x.Drag(3, (100, 500), (300, 500));
        Assert.False(File.Exists(Path.Combine(OutputFolderOf(running), "end.json")), "the scenario ended before the test was done acting (a very slow machine?)");

        using var run = running.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("real-input", "end-window");
        using var end = run.Dump("end");
        var after = end.RootElement;
        Assert.Equal("Taps: 2", DumpQuery.TextOf(after, "TapCount"));
        Assert.False(DumpQuery.Find(after, "LightSwitch")!.Value.GetProperty("on").GetBoolean(), "the click did not switch the light off");
        Assert.Equal(0, DumpQuery.Find(after, "LightSlider")!.Value.GetProperty("value").GetDouble());
        Assert.Equal("Zoe Nunez", DumpQuery.TextOf(after, "NameInput"));
        Assert.Equal("Hello, Zoe Nunez!", DumpQuery.TextOf(after, "Greeting"));
        Assert.Equal("Zoe Nunez", after.GetProperty("settings").GetProperty("Name").GetString());

        var phone = after.GetProperty("phone");
        double north = (phone.GetProperty("latitude").GetDouble() - 54.105) * 111_320;
        // Two seconds of W at 1.4 m/s; the key's own start and end take a little time either way.
        double pace = GamePace(start, end);
        Assert.InRange(north, 2.0 * pace, 3.6);
        Assert.InRange(phone.GetProperty("longitude").GetDouble(), -2.56 - 1e-7, -2.56 + 1e-7);
        // 200 pixels of right drag turn the phone by 50°.
        Assert.InRange(phone.GetProperty("heading").GetDouble(), 45, 55);
    }

    [XInputFact]
    public void A_press_and_release_between_two_frames_is_a_tap_every_time()
    {
        // Line 4 + i waits for the i-th tap to be counted; the test clicks again once the scenario is past it.
        var counted = string.Concat(Enumerable.Range(1, 20).Select(i => $"wait-for-text TapCount Taps: {i}\n"));
        using var running = AppRun.Launch(new Dictionary<string, string>(), $"wait 0.5\ndump start\nwait-limit 60\n{counted}wait 1\ndump end\nquit\n", "--FirstScreen", "Demo");
        var startDump = Path.Combine(OutputFolderOf(running), "start.json");
        Assert.True(running.WaitForOutput("wrote " + startDump, 60), "the scenario wrote no start dump:\n" + running.Output);
        using var start = JsonDocument.Parse(File.ReadAllText(startDump));
        var root = start.RootElement;
        int phoneHeight = root.GetProperty("screenHeight").GetInt32();
        var r = DumpQuery.RectOf(DumpQuery.Find(root, "TapButton")!.Value);
        var x = XInput.FindWindow(running);
        x.MoveTo(r[0] + r[2] / 2, phoneHeight - (r[1] + r[3] / 2) - 40);
        Thread.Sleep(300);
        for (int i = 1; i <= 20; i++)
        {
            // The press and release of each are not apart at all; the next click waits until the game has counted this one.
            x.QuickClick(r[0] + r[2] / 2, phoneHeight - (r[1] + r[3] / 2));
            AwaitLine(running, 4 + i, $"the game did not count click {i}");
        }
        using var run = running.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.Output);
        using var end = run.Dump("end");
        Assert.Equal("Taps: 20", DumpQuery.TextOf(end.RootElement, "TapCount"));
        Assert.DoesNotContain("a click within one frame may be missed", run.Output);
    }

    [WindowFact]
    public void Untouched_the_phone_dims_sleeps_and_pauses_and_the_touch_that_wakes_it_only_wakes_it()
    {
        const string scenario = "wait 0.3\nwait 1.5\nscreenshot dimmed\nwait 1.5\nscreenshot asleep\ntap TapButton\nwait 0.3\ntap TapButton\nwait 0.3\ndump woken\nquit\n";
        using var run = AppRun.Start(scenario, 60, "--FirstScreen", "Demo", "--Phone:SleepAfter", "2.5");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("sleep", "dimmed", "asleep");
        Assert.Contains("the phone's screen went to sleep", run.Output);
        // Asleep the screen is black but for its word of how to wake it.
        var asleep = run.Picture("asleep");
        Assert.True(PixelProbe.Share(asleep, (0.0, 0.0, 1.0, 0.4), (0, 0, 0), tolerance: 8) > 0.95, "the sleeping screen is not black");
        using var dump = run.Dump("woken");
        Assert.Equal("Taps: 1", DumpQuery.TextOf(dump.RootElement, "TapCount"));
    }

    [XInputFact]
    public void Shift_runs_and_E_turns_the_phone()
    {
        using var running = AppRun.Launch(new Dictionary<string, string>(), "wait 0.5\ndump start\nwait 6\ndump end\nquit\n", "--FirstScreen", "Demo");
        var startDump = Path.Combine(OutputFolderOf(running), "start.json");
        Assert.True(running.WaitForOutput("wrote " + startDump, 60), "the scenario wrote no start dump:\n" + running.Output);
        using var start = JsonDocument.Parse(File.ReadAllText(startDump));
        var x = XInput.FindWindow(running);
        x.MoveTo(270, 400);
        x.Hold(TimeSpan.FromSeconds(2), "shift", "d");
        Thread.Sleep(200);
        x.Hold(TimeSpan.FromSeconds(1), "e");
        using var run = running.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.Output);
        using var end = run.Dump("end");
        double east = (end.RootElement.GetProperty("phone").GetProperty("longitude").GetDouble() + 2.56) * 111_320 * Math.Cos(54.105 * Math.PI / 180);
        double pace = GamePace(start, end);
        // Two seconds at a run of 3.5 m/s.
        Assert.InRange(east, 5.5 * pace, 8.5);
        // A second of E turns the phone 60° to the right.
        Assert.InRange(end.RootElement.GetProperty("phone").GetProperty("heading").GetDouble(), 45 * pace, 75);
    }

    [XInputFact]
    public void A_click_on_the_mini_map_puts_the_phone_there()
    {
        using var running = AppRun.Launch(new Dictionary<string, string>(), "wait 0.5\ndump start\nwait 5\ndump end\nquit\n", "--FirstScreen", "Demo");
        var startDump = Path.Combine(OutputFolderOf(running), "start.json");
        Assert.True(running.WaitForOutput("wrote " + startDump, 60), "the scenario wrote no start dump:\n" + running.Output);
        using var start = JsonDocument.Parse(File.ReadAllText(startDump));
        var root = start.RootElement;
        // The panel sits right of the phone, as tall as the window.
        int panelLeft = root.GetProperty("screenWidth").GetInt32(), height = root.GetProperty("screenHeight").GetInt32();
        var map = DumpQuery.RectOf(DumpQuery.FindInPanel(root, "MiniMap")!.Value);
        var x = XInput.FindWindow(running);
        // 60 map pixels east of the centre, 30 north; the map is 400 m across its 360 pixels.
        x.Click(panelLeft + map[0] + map[2] / 2 + 60, height - (map[1] + map[3] / 2) - 30);
        using var run = running.WaitForExit(60);
        Assert.True(run.ExitCode == 0, run.Output);
        using var end = run.Dump("end");
        var phone = end.RootElement.GetProperty("phone");
        double north = (phone.GetProperty("latitude").GetDouble() - 54.105) * 111_320;
        double east = (phone.GetProperty("longitude").GetDouble() + 2.56) * 111_320 * Math.Cos(54.105 * Math.PI / 180);
        double perPixel = 400.0 / 360 * 360 / map[2];
        Assert.InRange(east, 60 * perPixel - 3, 60 * perPixel + 3);
        Assert.InRange(north, 30 * perPixel - 3, 30 * perPixel + 3);
    }

    private static string OutputFolderOf(AppRun.Running running) => Path.Combine(running.Folder, "out");

    /// <summary>Waits until the scenario has begun its line <paramref name="line"/>, so the line before it is done.</summary>
    private static void AwaitLine(AppRun.Running running, int line, string otherwise) =>
        Assert.True(running.WaitForOutput($"scenario line {line}: ", 60), otherwise + ":\n" + running.Output);

    /// <summary>
    /// Game seconds per real second between two dumps (at most 1). A key is held for a time of the clock on the wall, but
    /// the phone walks and turns by game time, which lags when a frame takes longer than the game lets one frame count
    /// (a machine too busy to draw four frames a second); the least a hold may move is scaled by it.
    /// </summary>
    private static double GamePace(JsonDocument from, JsonDocument to)
    {
        double game = to.RootElement.GetProperty("time").GetDouble() - from.RootElement.GetProperty("time").GetDouble();
        double real = to.RootElement.GetProperty("realtime").GetDouble() - from.RootElement.GetProperty("realtime").GetDouble();
        return real > 0 ? Math.Clamp(game / real, 0, 1) : 1;
    }
}
