using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// Keeps a passing note (a hint, a "done" message) off the parts the player came to look at: it sits in the room
/// between <see cref="above"/> and <see cref="below"/> when it fits there, else under the lowest shown child of
/// <see cref="below"/>, and it follows them as the screen changes size or a child of <see cref="below"/> comes or goes.
/// The note's object must be a child of a rectangle that covers the screen (the canvas).
/// </summary>
public class RoomBetween : Component
{
    /// <summary>The part whose lower edge bounds the room from above.</summary>
    public RectTransform? above;
    /// <summary>The column whose top bounds the room from below; its lowest shown child bounds the room under it.</summary>
    public RectTransform? below;
    /// <summary>The note's height where it has room for it, in canvas units; in less room it takes what there is.</summary>
    public float height = 190f;
    /// <summary>The space kept free above and below the note, in canvas units.</summary>
    public float gap = 16f;
    /// <summary>The space kept free on the left and the right of the note, in canvas units.</summary>
    public float sideMargin = NightStyle.Margin;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Moves the note to where it has room now; does nothing while the parts that bound it are missing.</summary>
    public void Place()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect?.ParentRect is not { } canvas || above == null || below == null || above.IsDestroyed || below.IsDestroyed) return;
        float scale = rect.CanvasScaleFactor;
        if (!(scale > 0)) return;

        // In canvas units, measured up from the canvas's bottom edge.
        float bottom = canvas.ScreenRect.Y;
        float betweenLow = (below.ScreenRect.YMax - bottom) / scale;
        float betweenHigh = (above.ScreenRect.Y - bottom) / scale;
        float underHigh = (LowestShownEdge(below) - bottom) / scale;

        float between = betweenHigh - betweenLow - 2 * gap;
        float under = underHigh - 2 * gap;
        bool inBetween = between >= height || between >= under;
        float room = inBetween ? between : under;
        float centre = inBetween ? (betweenLow + betweenHigh) / 2 : underHigh / 2;
        float size = Math.Clamp(room, 1f, height);

        // The rectangle's setters ignore a value it already has, so placing the note again in a quiet frame costs no layout.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0, centre);
        rect.SizeDelta = new Vector2(-2 * sideMargin, size);
    }

    // The bottom of what the column shows (pixels): a hidden button at its foot leaves room under the ones above it.
    private static float LowestShownEdge(RectTransform column)
    {
        float lowest = float.MaxValue;
        var children = column.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<RectTransform>() is { } child)
                lowest = MathF.Min(lowest, child.ScreenRect.Y);
        return lowest == float.MaxValue ? column.ScreenRect.YMax : lowest;
    }
}
