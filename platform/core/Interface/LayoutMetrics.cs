using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Preferred and own sizes of widgets for layout groups and size fitters.</summary>
internal static class LayoutMetrics
{
    /// <summary>The size a rectangle has from its own anchors and size delta inside a parent of the given size.</summary>
    public static Vector2 OwnSize(RectTransform rt, Vector2 parentSize) => (rt.AnchorMax - rt.AnchorMin) * parentSize + rt.SizeDelta;

    /// <summary>Preferred width, or a negative number when the widget has none.</summary>
    public static float PreferredWidth(RectTransform rt, ITextMeasurer m)
    {
        var o = rt.SceneObject;
        if (o.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, PreferredWidth: >= 0 } le) return le.PreferredWidth;
        if (o.GetComponent<VerticalLayoutGroup>() is { IsActiveAndEnabled: true } g) return g.PreferredWidth(m);
        if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } t) return t.PreferredWidth(m);
        return -1;
    }

    /// <summary>Preferred height at a width, or a negative number when the widget has none.</summary>
    public static float PreferredHeight(RectTransform rt, float width, ITextMeasurer m)
    {
        var o = rt.SceneObject;
        if (o.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, PreferredHeight: >= 0 } le) return le.PreferredHeight;
        if (o.GetComponent<VerticalLayoutGroup>() is { IsActiveAndEnabled: true } g) return g.PreferredHeight(width, m);
        if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } t) return t.PreferredHeight(m, width);
        return -1;
    }
}
