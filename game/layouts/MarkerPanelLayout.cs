/*
 * Builds a hidden panel with two faces stretched over the same area, the business one in front,
 * under one shared close button. Build chooses neither face, so whoever activates the returned
 * panel also has to leave just the wanted face active. The heading and description texts start
 * empty and need filling for the tapped marker.
 */
using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The panel a tapped marker opens: the hunt panel ("MarkerClickPanel") or the business panel ("BusinessClickPanel",
/// which opens the sponsor's site when tapped and it has one), with a close control.
/// </summary>
internal static class MarkerPanelLayout
{
    public const float Width = 960f;
    public const float Height = 860f;

    public static SceneObject Build(SceneObject canvas)
    {
        var panel = At(Node(canvas, "MarkerPanel", active: false), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0, 60), new Vector2(Width, Height));

        var hunt = Stretch(Node(panel, "MarkerClickPanel"));
        Fill(hunt, AreaPanels.PanelColour);
        Words(FromTop(Node(hunt, "LocationText"), 60, 120, 50), "", NightStyle.HeadingSize, NightStyle.Lantern, bold: true);
        Words(FromTop(Node(hunt, "DescriptionText"), 220, 240, 60), "", NightStyle.BodySize + 4, NightStyle.Moon);
        Words(FromTop(Node(hunt, "TapText"), 480, 140, 60), "Catch its spirit to unlock a sponsor's offer and enter the prize draw.",
            NightStyle.SmallSize, NightStyle.Mist);

        var business = Stretch(Node(panel, "BusinessClickPanel"));
        Fill(business, AreaPanels.PanelColour);
        business.AddComponent<BusinessMarkerLink>();
        Words(FromTop(Node(business, "LocationText"), 50, 110, 50), "", NightStyle.HeadingSize - 8, NightStyle.Lantern, bold: true);
        var logo = At(Node(business, "SponsorLogo"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -175), new Vector2(220, 220));
        // The logo lets pointers through, so a tap on it lands on the business face behind it. Its
        // picture keeps its proportions inside the 220-unit square.
        Fill(logo, Vector4.One, catchesPointers: false).PreserveAspect = true;
        var description = At(Node(business, "DescriptionText"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -420),
            new Vector2(Width - 120, 240));
        Words(description, "", NightStyle.BodySize, NightStyle.Moon);
        Words(FromTop(Node(business, "TapText"), 620, 80, 60), "Tap here to visit their web site", NightStyle.SmallSize, NightStyle.Lantern);

        // Added after both faces, so it is drawn over them. It hides the whole panel and leaves
        // each face's own active flag as it was. At 136 − 16 = 120 units tall and 40 above the
        // bottom, it covers 700 to 820 of the 860.
        var close = MakeButton(panel, "CloseButton", "Close", Kind.Secondary, () => panel.SetActive(false));
        At(close.SceneObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(360, NightStyle.ButtonHeight - 16));
        BackPresses(panel, close);
        return panel;
    }
}
