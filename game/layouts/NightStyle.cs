using System.Numerics;

/// <summary>
/// The look of the home screen and its panels: a night sky, lantern amber for what can be tapped, moonlight for
/// text. Sizes are in the interface's reference units (a 1080 × 1920 portrait screen), chosen to be read at arm's
/// length: body text no smaller than 40, buttons at least 130 tall.
/// </summary>
public static class NightStyle
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static readonly Vector4 Sky = Rgb(11, 16, 38);
    public static readonly Vector4 Panel = Rgb(20, 28, 58);
    public static readonly Vector4 PanelRaised = Rgb(44, 58, 112);
    public static readonly Vector4 Veil = new(5f / 255, 8f / 255, 20f / 255, 0.94f);
    public static readonly Vector4 Lantern = Rgb(242, 184, 75);
    public static readonly Vector4 LanternText = Rgb(28, 20, 6);
    public static readonly Vector4 Moon = Rgb(243, 233, 198);
    public static readonly Vector4 Mist = Rgb(169, 177, 214);
    public static readonly Vector4 Ember = Rgb(196, 58, 42);
    public static readonly Vector4 Field = Rgb(238, 240, 250);
    public static readonly Vector4 FieldText = Rgb(16, 20, 40);
    public static readonly Vector4 Notice = Rgb(120, 52, 30);
    /// <summary>A switch's track while off: darker than the panel behind it, far from the lantern of "on".</summary>
    public static readonly Vector4 SwitchOff = Rgb(58, 66, 104);

    public const float TitleSize = 112f;
    public const float HeadingSize = 72f;
    public const float BodySize = 44f;
    public const float SmallSize = 38f;
    public const float ButtonTextSize = 52f;
    public const float CountdownSize = 96f;

    public const float ButtonWidth = 800f;
    public const float ButtonHeight = 136f;
    public const float FieldHeight = 120f;
    public const float Spacing = 32f;
    public const float Margin = 80f;

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
