using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Keeps its widget at <see cref="AspectRatio"/> (width divided by height) in the way <see cref="Mode"/> says. In the two
/// parent modes it takes over the anchors (the whole parent) and centres the widget. A ratio that is not a positive
/// finite number leaves the widget as it is.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    /// <summary>Which side follows which.</summary>
    public AspectMode Mode { get; set { field = value; Touch(); } }
    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set { if (field == value) return; field = value; Touch(); } } = 1f;

    private void Touch() => SceneObject?.GetComponent<RectTransform>()?.MarkDirty();

    internal void Apply(RectTransform rt, Vector2 parentSize)
    {
        float r = AspectRatio;
        if (Mode == AspectMode.None || !float.IsFinite(r) || r <= 0) return;
        var own = LayoutMetrics.OwnSize(rt, parentSize);
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
            {
                var d = rt.SizeDelta;
                d.Y = own.X / r - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
                rt.SetDriven(rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, d);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                var d = rt.SizeDelta;
                d.X = own.Y * r - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
                rt.SetDriven(rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, d);
                break;
            }
            default:
            {
                float w = parentSize.X, h = parentSize.X / r;
                bool tooTall = h > parentSize.Y;
                if (Mode == AspectMode.FitInParent ? tooTall : !tooTall) { h = parentSize.Y; w = h * r; }
                rt.SetDriven(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(w - parentSize.X, h - parentSize.Y));
                break;
            }
        }
    }
}
