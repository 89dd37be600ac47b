using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The overlay shown while the map loads, with its notice of a poor connection.</summary>
internal static class LoadingOverlay
{
    /// <summary>The overlay, naming <paramref name="place"/> (the city whose map loads) when there is one.</summary>
    public static SceneObject Build(SceneObject canvas, string? place)
    {
        var overlay = Overlay(canvas, "LoadingCanvas", NightStyle.Sky, active: true);
        var stars = Stretch(Node(overlay, "Stars"));
        Fill(stars, Vector4.One, catchesPointers: false).Picture = NightPictures.Stars(seed: 4242);
        Words(FromTop(Node(overlay, "LoadingText"), 760, 160), string.IsNullOrWhiteSpace(place) ? "Loading the map…" : $"Loading the map of {place}…", NightStyle.HeadingSize - 8, NightStyle.Moon);
        var poor = Banner(overlay, "PoorConnection", 980, 200, NightStyle.Notice,
            "The connection is poor. The map may take a while to appear.", NightStyle.BodySize, NightStyle.Moon);
        poor.SetActive(false);
        return overlay;
    }
}
