using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Stacks the active child widgets from the top down, <see cref="Spacing"/> apart, inside the rectangle less its
/// <see cref="Padding"/>. <see cref="ChildAlignment"/> places the stack (upper, middle or lower part) and each child
/// (left, centre or right). With <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/> the group sets the
/// children's sizes from their preferred sizes (a <see cref="LayoutElement"/>, a text, a nested group; otherwise 0), and
/// force-expand fills the spare room; otherwise the children keep their own sizes. Children with
/// <see cref="LayoutElement.IgnoreLayout"/> are left alone. The group places its children by their top-left anchors.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    /// <summary>Space between children in canvas units.</summary>
    public float Spacing { get; set { field = value; Touch(); } }
    /// <summary>Inner margins.</summary>
    public RectPadding Padding { get; set { field = value; Touch(); } }
    /// <summary>Where the stack and its children sit.</summary>
    public TextAnchor ChildAlignment { get; set { if (field == value) return; field = value; Touch(); } } = TextAnchor.UpperLeft;
    /// <summary>The group sets the children's widths.</summary>
    public bool ChildControlWidth { get; set { field = value; Touch(); } } = true;
    /// <summary>The group sets the children's heights.</summary>
    public bool ChildControlHeight { get; set { field = value; Touch(); } }
    /// <summary>Children widths fill the inner width.</summary>
    public bool ChildForceExpandWidth { get; set { field = value; Touch(); } } = true;
    /// <summary>Spare height is shared among the children.</summary>
    public bool ChildForceExpandHeight { get; set { field = value; Touch(); } }

    private void Touch() => SceneObject?.GetComponent<RectTransform>()?.MarkDirty();

    private List<RectTransform> _laidOut = new();

    /// <summary>The children the group places, in order, into a list kept for the purpose.</summary>
    private List<RectTransform> LaidOutChildren()
    {
        _laidOut.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            _laidOut.Add(rt);
        }
        return _laidOut;
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (VerticalLayoutGroup)base.CloneInto();
        copy._laidOut = new List<RectTransform>();
        return copy;
    }

    internal float PreferredHeight(float width, ITextMeasurer m)
    {
        float inner = width - Padding.Left - Padding.Right;
        float total = 0; int n = 0;
        foreach (var c in LaidOutChildren())
        {
            float w = ChildWidth(c, inner, m, width);
            total += ChildHeight(c, w, m);
            n++;
        }
        return Padding.Top + Padding.Bottom + total + Spacing * Math.Max(0, n - 1);
    }

    internal float PreferredWidth(ITextMeasurer m)
    {
        float w = 0;
        foreach (var c in LaidOutChildren())
            w = MathF.Max(w, ChildControlWidth ? MathF.Max(0, LayoutMetrics.PreferredWidth(c, m)) : LayoutMetrics.OwnSize(c, Vector2.Zero).X);
        return Padding.Left + Padding.Right + w;
    }

    private float ChildWidth(RectTransform c, float inner, ITextMeasurer m, float groupWidth)
    {
        if (!ChildControlWidth) return LayoutMetrics.OwnSize(c, new Vector2(groupWidth, 0)).X;
        if (ChildForceExpandWidth) return MathF.Max(inner, MathF.Max(0, LayoutMetrics.PreferredWidth(c, m)));
        return MathF.Max(0, LayoutMetrics.PreferredWidth(c, m));
    }

    private float ChildHeight(RectTransform c, float width, ITextMeasurer m) =>
        ChildControlHeight ? MathF.Max(0, LayoutMetrics.PreferredHeight(c, width, m)) : LayoutMetrics.OwnSize(c, Vector2.Zero).Y;

    internal void Arrange(RectTransform self, ITextMeasurer m)
    {
        var rect = self.LocalRect;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        var children = LaidOutChildren();
        if (children.Count == 0) return;
        Span<float> widths = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        Span<float> heights = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            widths[i] = ChildWidth(children[i], innerW, m, rect.Width);
            heights[i] = ChildHeight(children[i], widths[i], m);
            total += heights[i];
        }
        total += Spacing * (children.Count - 1);
        float extra = ChildForceExpandHeight ? MathF.Max(0, innerH - total) / children.Count : 0;
        if (ChildForceExpandHeight) total += extra * children.Count;
        float h = TextAnchors.Horizontal(ChildAlignment);
        float v = TextAnchors.Vertical(ChildAlignment);
        float y = Padding.Top + (innerH - total) * (1f - v);
        var topLeft = new Vector2(0, 1);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float cell = heights[i] + extra;
            float ch = ChildControlHeight ? cell : heights[i];
            float cy = y + (cell - ch) * (1f - v);
            float x = Padding.Left + (innerW - widths[i]) * h;
            var size = new Vector2(widths[i], ch);
            var pos = new Vector2(x + size.X * c.Pivot.X, -(cy + size.Y * (1f - c.Pivot.Y)));
            c.SetDriven(topLeft, topLeft, pos, size);
            y += cell + Spacing;
        }
    }
}
