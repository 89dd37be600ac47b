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

    [WindowFact]
    public void A_phone_taller_than_the_display_is_shown_smaller_with_its_shape_and_its_pixels_kept()
    {
        using var own = XvfbDisplay.StartOwn(1600, 1100, out var problem);
        Assert.True(own != null, problem);
        using var run = AppRun.StartWith(new Dictionary<string, string> { ["DISPLAY"] = own!.Display },
            "wait 0.3\nscreenshot fit window\ndump fit\nquit\n", 120, "--FirstScreen", "Demo", "--Window:Width", "1080", "--Window:Height", "2400");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("fit-display", "fit", "fit-window");
        var whole = run.Picture("fit-window");
        Assert.True(whole.Width <= 1600 && whole.Height <= 1100, $"the window is {whole.Width} × {whole.Height}, larger than the 1600 × 1100 display");
        // The phone fills the window's height beside the panel, with its shape.
        Assert.InRange(whole.Height, 1000, 1100);
        var shot = run.Picture("fit");
        Assert.Equal((1080, 2400), (shot.Width, shot.Height));
        using var dump = run.Dump("fit");
        Assert.Equal(2400, dump.RootElement.GetProperty("screenHeight").GetInt32());
    }
}
