using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The two current-area panels at the foot of the map: the one for AR ("LocationDetails", tap to look with the camera)
/// and the one for the capture on the map ("FallbackPanel", inside the capture's on-screen group "FallbackGroup").
/// </summary>
internal static class AreaPanels
{
    public const float Bottom = 40f;
    public const float Height = 380f;
    public const float Width = 1000f;

    public static (SceneObject Details, SceneObject Fallback) Build(SceneObject canvas)
    {
        var details = Panel(canvas, "LocationDetails", LookHint);
        var group = Stretch(Node(canvas, "FallbackGroup"));
        var fallback = Panel(group, "FallbackPanel", "Walk about: a beep grows louder and higher as you get near");
        return (details, fallback);
    }

    private static SceneObject Panel(SceneObject parent, string name, string hint)
    {
        var panel = FromBottom(Node(parent, name, active: false), Bottom, Width, Height);
        Fill(panel, PanelColour);
        panel.AddComponent<LocationPanel>();
        Words(FromTop(Node(panel, "LocationText"), 24, 100, 40), "", NightStyle.HeadingSize - 8, NightStyle.Lantern, bold: true);
        Words(FromTop(Node(panel, "DescriptionText"), 128, 150, 40), "", NightStyle.BodySize, NightStyle.Moon);
        Words(FromTop(Node(panel, "TapText"), 290, 70, 40), hint, NightStyle.SmallSize, NightStyle.Mist);
        return panel;
    }

    /// <summary>The AR panel's hint while the area's spirit is still free.</summary>
    public const string LookHint = "Tap here to look for the spirit";

    /// <summary>The AR panel's hint once the area is completed: a tap still lets the player catch its spirit again.</summary>
    public const string AgainHint = "Tap here to catch its spirit again";

    /// <summary>The map screen's panels: solid, since cards and lit streets behind them made their texts hard to read.</summary>
    public static readonly Vector4 PanelColour = NightStyle.Panel;
}
