using System.Numerics;

namespace Wispwatch.Game.Tests.MapScreen;

public class NightLookTests
{
    // The game's tile style writes every label (zooms 14 to 18 alike) in this ink on this halo.
    private static readonly Vector3 LabelInk = new(0x35 / 255f, 0x29 / 255f, 0x1E / 255f);
    private static readonly Vector3 LabelHalo = new(0xFF / 255f, 0xF8 / 255f, 0xE6 / 255f);

    private static double Luminance(Vector3 c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);
    }

    private static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void In_the_night_look_away_from_every_lamp_the_maps_labels_keep_a_contrast_of_four_and_a_half_to_one()
    {
        // A lit surface shows its colour times the light that reaches it; far from the player only the night's ambient does.
        var ambient = LocationHandle.NightAmbient;
        double contrast = Contrast(LabelInk * ambient, LabelHalo * ambient);
        Assert.True(contrast >= 4.5, $"labels at {contrast:0.00}:1 in the night look");
        // And the night stays a night: the map is no brighter than about half of its daylight colours.
        Assert.InRange(Luminance(LabelHalo * ambient), 0.1, 0.35);
    }

    [Fact]
    public void The_lit_look_is_brighter_than_the_night_and_its_labels_read_as_well()
    {
        var lit = LocationHandle.NightAmbient + LocationHandle.DayAmbient + new Vector3(LocationHandle.LitGlobal);
        Assert.True(Contrast(LabelInk * lit, LabelHalo * lit) >= 4.5);
        Assert.True(Luminance(LabelHalo * lit) > Luminance(LabelHalo * LocationHandle.NightAmbient));
    }
}
