using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The window resized: the phone keeps its portrait shape and the game lays itself out for the new size; the panel stays whole.</summary>
public class WindowResizeTests
{
    private const string Scenario = """
        wait 0.3
        resize 740 600
        screenshot small window
        dump small
        resize 1300 1100
        screenshot large window
        dump large
        quit
        """;

    [WindowFact]
    public void The_phone_keeps_its_shape_the_game_relays_itself_out_and_the_panel_fits()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("resize", "small-window", "large-window");
        foreach (var (name, window, phone) in new[] { ("small", (740, 600), (338, 600)), ("large", (1300, 1100), (619, 1100)) })
        {
            using var dump = run.Dump(name);
            var root = dump.RootElement;
            Assert.Equal(phone, (root.GetProperty("screenWidth").GetInt32(), root.GetProperty("screenHeight").GetInt32()));
            var shot = run.Picture(name);
            Assert.Equal(phone, (shot.Width, shot.Height));
            var whole = run.Picture(name + "-window");
            Assert.Equal(window, (whole.Width, whole.Height));
            // The game's controls panel still spans its width and sits inside the screen at the new size.
            var r = DumpQuery.Find(root, "Controls")!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            Assert.InRange(r[2] / phone.Item1, 0.9, 0.95);
            Assert.True(r[0] >= 0 && r[0] + r[2] <= phone.Item1 && r[1] >= 0, $"{name}: the controls reach outside the screen ({string.Join(", ", r)})");
            // The header's dark band at the top of the phone.
            Assert.True(PixelProbe.Share(shot, (0.05, 0.01, 0.2, 0.03), (35, 50, 80), tolerance: 30) > 0.5, $"{name}: the header is not at the top");
        }
        // In the short window the panel keeps a readable size (its rows as tall as in the full window) and its page
        // scrolls: the debug console at its foot lies below the window's edge until scrolled to.
        using (var shortWindow = run.Dump("small"))
        {
            var title = DumpQuery.RectOf(DumpQuery.FindInPanel(shortWindow.RootElement, "Title")!.Value);
            Assert.InRange(title[3], 20, 24);
            var console = DumpQuery.RectOf(DumpQuery.FindInPanel(shortWindow.RootElement, "ConsoleBackground")!.Value);
            Assert.True(console[1] < 0, $"the panel shrank to fit instead of scrolling (console at {string.Join(", ", console)})");
        }
    }
}
