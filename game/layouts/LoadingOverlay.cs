/*
 * Builds a full-screen cover that is shown at once and catches taps, with its connection banner
 * hidden; nothing here hides the cover or reveals the banner later.
 */
using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The overlay shown while the map loads, with its notice of a poor connection.</summary>
internal static class LoadingOverlay
{
    /// <summary>
    /// Later children draw on top, so call this after building whatever the overlay must cover.
    /// </summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var overlay = Overlay(canvas, "LoadingCanvas", NightStyle.Sky, active: true);
        var stars = Stretch(Node(overlay, "Stars"));
        Fill(stars, Vector4.One, catchesPointers: false).Picture = NightPictures.Stars(seed: 4242);
        Words(FromTop(Node(overlay, "LoadingText"), 760, 160), "Loading the map of Quillmoor…", NightStyle.HeadingSize - 8, NightStyle.Moon);
        // The loading text ends at 760 + 160 = 920, leaving 60 units above this band.
        var poor = Banner(overlay, "PoorConnection", 980, 200, NightStyle.Notice,
            "The connection is poor. The map may take a while to appear.", NightStyle.BodySize, NightStyle.Moon);
        poor.SetActive(false);
        return overlay;
    }
}
