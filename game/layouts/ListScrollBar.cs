using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// A slim bar along a scrolling list's right edge, shown while the list is longer than its window: the thumb's length
/// is the share of the list in view and its place follows the scrolling, so a player sees at once that there is more
/// below (a row cut at the window's edge alone reads as a layout fault).
/// </summary>
internal sealed class ListScrollBar : Component
{
    public ScrollRect? scroll;

    /// <summary>The bar's groove, hidden while the whole list is in view.</summary>
    public SceneObject? track;

    /// <summary>The thumb, a child of <see cref="track"/> stretched across its width.</summary>
    public RectTransform? thumb;

    /// <summary>Shortest thumb, as a share of the track, so a very long list still shows one worth seeing.</summary>
    public const float ShortestThumb = 0.08f;

    protected override void LateUpdate()
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } view || track == null || thumb == null) return;
        float listHeight = content.Rect.Height;
        float viewHeight = view.Rect.Height;
        bool overflows = listHeight > viewHeight + 0.5f && viewHeight > 0;
        if (track.ActiveSelf != overflows) track.SetActive(overflows);
        if (!overflows) return;

        float share = Math.Clamp(viewHeight / listHeight, ShortestThumb, 1f);
        float bottom = scroll.VerticalNormalizedPosition * (1f - share);
        thumb.AnchorMin = new Vector2(0, bottom);
        thumb.AnchorMax = new Vector2(1, bottom + share);
    }
}
