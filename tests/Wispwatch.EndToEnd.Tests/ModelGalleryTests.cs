using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The shipped models in the real window: the "Models" screen shows them glowing under a night sky and pages through them.</summary>
public class ModelGalleryTests
{
    private const string Scenario = """
        wait 1
        screenshot spirits
        dump spirits
        tap PreviousButton
        dump last
        tap NextButton
        tap NextButton
        tap NextButton
        tap NextButton
        wait 0.5
        screenshot figures
        dump figures
        tap StateButton
        wait 0.3
        dump walking
        tap NextButton
        tap NextButton
        tap NextButton
        wait 0.5
        screenshot signs
        dump signs
        quit
        """;

    [WindowFact]
    public void The_spirits_glow_in_their_own_colours_at_night_the_figures_walk_and_the_pages_wrap_round()
    {
        // Opened first, so that no other screen's permission prompt shades the phone.
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Models");
        Assert.True(run.ExitCode == 0, run.Output);

        using (var spirits = run.Dump("spirits"))
        {
            Assert.Equal("Spirits 1/3\nWisp3   Wisp4\nWisp1   Wisp2", DumpQuery.TextOf(spirits.RootElement, "Caption"));
            Assert.Equal("State: Moving", DumpQuery.TextOf(spirits.RootElement, "StateText"));
        }
        // Paging wraps round: back from the first page is the last one.
        using (var last = run.Dump("last"))
            Assert.Equal("Decorations 4/4\nSignWispWarning", DumpQuery.TextOf(last.RootElement, "Caption"));
        var picture = run.Picture("spirits");
        // The sky behind the stands is night, not the daylight of the demo screen.
        Assert.True(PixelProbe.Share(picture, (0.0, 0.15, 0.08, 0.1), (10, 13, 28), tolerance: 20) > 0.8, "the sky is not dark");
        // The lantern wisp (lower left) shows its warm yellow body, the river sprite (upper right) its sea-green one.
        Assert.True(PixelProbe.Share(picture, (0.22, 0.69, 0.1, 0.08), (255, 240, 115), tolerance: 45) > 0.5, "the yellow spirit is not where it stands");
        Assert.True(PixelProbe.Share(picture, (0.62, 0.34, 0.14, 0.07), (85, 225, 215), tolerance: 50) > 0.5, "the sea-green spirit is not where it stands");

        using (var figures = run.Dump("figures"))
        {
            var caption = DumpQuery.TextOf(figures.RootElement, "Caption")!;
            Assert.StartsWith("Player figures 1/1", caption);
            Assert.Contains("Boy1", caption);
            Assert.Equal("State: Idle", DumpQuery.TextOf(figures.RootElement, "StateText"));
        }
        using (var walking = run.Dump("walking"))
            Assert.Equal("State: walk", DumpQuery.TextOf(walking.RootElement, "StateText"));
        Assert.True(PixelProbe.Variety(run.Picture("figures"), (0.05, 0.55, 0.4, 0.3)) > 20, "no figure stands on the lower stand");
        using (var signs = run.Dump("signs"))
            Assert.StartsWith("Decorations 3/4\nSignThisWay   SignWelcome", DumpQuery.TextOf(signs.RootElement, "Caption"));
        run.Keep("models", "spirits", "figures", "signs");
    }
}
