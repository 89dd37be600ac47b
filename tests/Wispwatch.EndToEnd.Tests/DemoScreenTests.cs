using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The app in its window runs a scenario on the demo screen: widgets take taps and typing, the date service answers, the model shows.</summary>
public class DemoScreenTests
{
    private const string Scenario = """
        # the demo screen: look, type a name, tap twice, switch the light off
        wait 0.8
        screenshot before
        tap NameInput
        type Ann Lee
        key enter
        tap TapButton
        tap TapButton
        tap LightSwitch
        wait 0.3
        screenshot after window
        dump after
        quit
        """;

    [WindowFact]
    public void Taps_typing_and_the_date_service_reach_the_screen_and_the_settings()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        using var dump = run.Dump("after");
        var root = dump.RootElement;
        Assert.Equal("Demo", root.GetProperty("screen").GetString());
        Assert.Equal("Wispwatch", TextOf(root, "Title"));
        Assert.StartsWith("Date service: 28/10/2021 19:0", TextOf(root, "DateText"));
        Assert.Equal("Ann Lee", TextOf(root, "NameInput"));
        Assert.Equal("Hello, Ann Lee!", TextOf(root, "Greeting"));
        Assert.Equal("Taps: 2", TextOf(root, "TapCount"));
        Assert.Equal("Ann Lee", root.GetProperty("settings").GetProperty("Name").GetString());
        Assert.Contains("Light (disabled)", Find(root, "Sun")!.Value.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        // The settings reached the profile's file, not just memory.
        Assert.Contains("Ann Lee", File.ReadAllText(Path.Combine(run.Folder, "settings.json")));
    }

    [WindowFact]
    public void The_screenshot_shows_the_title_and_the_lit_model_and_the_light_switch_darkens_it()
    {
        // A resources folder without spirit models, so the demo shows its own lit figure: the shipped
        // spirits glow by themselves and would not darken with the light.
        var noModels = Directory.CreateTempSubdirectory("wispwatch-e2e-resources-").FullName;
        try
        {
            CheckLitFigure(noModels);
        }
        finally
        {
            Directory.Delete(noModels, recursive: true);
        }
    }

    [WindowFact]
    public void The_sky_and_the_ambient_light_follow_the_drawing_settings_and_the_trail_widens_towards_its_end()
    {
        // Without spirit models: the shipped spirit's glow would tint the sky beside it.
        var noModels = Directory.CreateTempSubdirectory("wispwatch-e2e-resources-").FullName;
        using var run = AppRun.Start("wait 0.8\nscreenshot day\ntap LightSwitch\nwait 0.3\nscreenshot night\nquit\n", 120, "--FirstScreen", "Demo", "--Resources", noModels);
        Directory.Delete(noModels, recursive: true);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("demo", "day", "night");
        var day = run.Picture("day");
        var night = run.Picture("night");

        // The sky left of the figure, between the trail and the horizon: by day the demo's pale day sky, by night its
        // dark blue one (the colours the screen gives the host's drawing settings).
        var sky = (0.02, 0.27, 0.2, 0.08);
        Assert.True(PixelProbe.Share(day, sky, (190, 209, 233), tolerance: 25) > 0.9, $"the day sky is not the settings' ({Mean(day, sky)})");
        Assert.True(PixelProbe.Share(night, sky, (38, 43, 73), tolerance: 20) > 0.9, $"the night sky is not the settings' ({Mean(night, sky)})");
        // The ground with the sun off is lit by the ambient light alone: grass (0.42, 0.62, 0.36) times the night's
        // ambient (0.12, 0.13, 0.2).
        var ground = (0.02, 0.41, 0.1, 0.04);
        Assert.True(PixelProbe.Share(night, ground, (13, 21, 18), tolerance: 8) > 0.9, $"the night ground is not lit by the settings' ambient ({Mean(night, ground)})");

        // The trail: thin at its start on the left, about three times as wide on the right before its bend.
        double left = TrailRows(day, 0.02, 0.12), right = TrailRows(day, 0.68, 0.78);
        Assert.True(left >= 3, $"the trail's thin start is missing ({left:0.0} rows)");
        Assert.True(right > 2 * left, $"the trail does not widen towards its end ({left:0.0} rows on the left, {right:0.0} on the right)");
    }

    /// <summary>The mean number of rows of the trail's colour in the columns between two fractions of the width (upper half).</summary>
    private static double TrailRows(Platform.Texture picture, double from, double to)
    {
        int x0 = (int)(from * picture.Width), x1 = (int)(to * picture.Width);
        double rows = 0;
        for (int x = x0; x < x1; x++)
            for (int y = 0; y < picture.Height / 2; y++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                if (Math.Abs(r - 250) <= 30 && Math.Abs(g - 237) <= 30 && Math.Abs(b - 140) <= 45) rows++;
            }
        return rows / (x1 - x0);
    }

    private static string Mean(Platform.Texture picture, (double X, double Y, double W, double H) region)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = (int)(region.Y * picture.Height); y < (int)((region.Y + region.H) * picture.Height); y++)
            for (int x = (int)(region.X * picture.Width); x < (int)((region.X + region.W) * picture.Width); x++)
            {
                var (pr, pg, pb, _) = picture.GetPixel(x, y);
                r += pr; g += pg; b += pb; n++;
            }
        return $"mean {r / n}, {g / n}, {b / n}";
    }

    private static void CheckLitFigure(string resources)
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo", "--Resources", resources);
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("demo", "before", "after-window");
        var before = run.Picture("before");
        var after = run.Picture("after");
        // The title: white letters on the dark header.
        var title = (0.25, 0.02, 0.5, 0.06);
        Assert.InRange(PixelProbe.Share(before, title, (255, 255, 255), tolerance: 30), 0.05, 0.7);
        Assert.True(PixelProbe.Share(before, title, (35, 50, 80), tolerance: 30) > 0.2, "the header's dark background is missing");
        // The model's lit, light blue body above the middle; with the light off it is much darker.
        var body = (0.46, 0.42, 0.12, 0.08);
        double lit = PixelProbe.Share(before, body, (135, 212, 255), tolerance: 45);
        Assert.True(lit > 0.5, $"the model's body is not drawn where expected (share {lit:0.00})");
        Assert.True(PixelProbe.Share(after, body, (135, 212, 255), tolerance: 45) < 0.1, "switching the light off left the model as bright");
        // The whole window holds the phone screen and the panel beside it.
        var window = run.Picture("after-window");
        Assert.True(window.Width > after.Width, "the window has no room for the simulator panel");
    }

    [WindowFact]
    public void Text_beyond_ascii_is_typed_kept_and_drawn_with_the_system_font()
    {
        const string name = "Zoë Ünal-Çelik €5";
        using var run = AppRun.Start($"wait 0.5\ntap NameInput\ntype {name}\nkey enter\nwait 0.3\nscreenshot typed window\ndump typed\nquit\n", 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("demo", "typed-window");
        using var dump = run.Dump("typed");
        Assert.Equal($"Hello, {name}!", TextOf(dump.RootElement, "Greeting"));
        Assert.Equal(name, dump.RootElement.GetProperty("settings").GetProperty("Name").GetString());
        Assert.Contains(File.ReadAllLines(Path.Combine(run.OutputFolder, "log.txt")), l => l.StartsWith("font: ") && (l.EndsWith(".ttf") || l.EndsWith(".otf")));
    }

    [WindowFact]
    public void A_font_file_that_cannot_be_read_leaves_the_built_in_font_and_a_warning()
    {
        var broken = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-font-").FullName, "broken.ttf");
        File.WriteAllText(broken, "this is not a font");
        try
        {
            using var run = AppRun.Start("wait 0.5\nscreenshot plain\nquit\n", 120, "--FirstScreen", "Demo", "--Font", broken);
            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("demo", "plain");
            Assert.Single(run.Output.Split('\n'), l => l.Contains($"the font \"{broken}\" could not be read; using the built-in font"));
            // The title is still written, in white, on the header.
            Assert.InRange(PixelProbe.Share(run.Picture("plain"), (0.25, 0.02, 0.5, 0.06), (255, 255, 255), tolerance: 30), 0.03, 0.7);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(broken)!, recursive: true);
        }
    }

    private static string? TextOf(JsonElement root, string name) => DumpQuery.TextOf(root, name);

    private static JsonElement? Find(JsonElement root, string name) => DumpQuery.Find(root, name);
}
