using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (by default the scroll view's own rectangle;
/// give it a <see cref="RectMask"/> to clip) when dragged or scrolled with a wheel. The content is kept within the
/// viewport: it cannot be pulled past its first or last part, and content smaller than the viewport stays at its top
/// (or left) edge.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The moving part, usually a child of the viewport with a layout group and a size fitter.</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; null means this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;
    /// <summary>Scrolls left and right.</summary>
    public bool Horizontal { get; set; }
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    /// <summary>Listeners told the normalised position after each move.</summary>
    public UiValueEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>True while a drag is under way.</summary>
    public bool IsDragging { get; private set; }

    private RectTransform View => Viewport ?? SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Vertical position: 1 with the top of the content at the top of the viewport, 0 with its bottom at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (range, over) = VerticalRange();
            return range <= 0 ? 1f : 1f - Math.Clamp(over / range, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            var (range, over) = VerticalRange();
            if (range <= 0) return;
            float wanted = (1f - Math.Clamp(value, 0f, 1f)) * range;
            MoveContent(new Vector2(0, wanted - over));
        }
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        float scale = MathF.Max(View.CanvasScaleFactor, 1e-6f);
        MoveContent(eventData.Delta / scale);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        MoveContent(-eventData.ScrollDelta * ScrollSensitivity);
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Content != null) MoveContent(Vector2.Zero);
    }

    /// <summary>Moves the content by a step in canvas units (y up), then keeps it inside the viewport.</summary>
    public void MoveContent(Vector2 step)
    {
        if (Content == null) return;
        if (!Horizontal) step.X = 0;
        if (!Vertical) step.Y = 0;
        var before = Content.AnchoredPosition;
        if (step != Vector2.Zero) Content.AnchoredPosition = before + step;
        Content.AnchoredPosition += Correction();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(new Vector2(0, VerticalNormalizedPosition));
    }

    /// <summary>How far the content must move (canvas units) to sit within the viewport's bounds.</summary>
    private Vector2 Correction()
    {
        var view = View.ScreenRect;
        var content = Content!.ScreenRect;
        float scale = MathF.Max(View.CanvasScaleFactor, 1e-6f);
        var fix = Vector2.Zero;
        if (Vertical)
        {
            if (content.Height <= view.Height || content.YMax < view.YMax) fix.Y = view.YMax - content.YMax;
            else if (content.Y > view.Y) fix.Y = view.Y - content.Y;
        }
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.X > view.X) fix.X = view.X - content.X;
            else if (content.XMax < view.XMax) fix.X = view.XMax - content.XMax;
        }
        return fix / scale;
    }

    private (float Range, float Over) VerticalRange()
    {
        if (Content == null) return (0, 0);
        var view = View.ScreenRect;
        var content = Content.ScreenRect;
        float scale = MathF.Max(View.CanvasScaleFactor, 1e-6f);
        return ((content.Height - view.Height) / scale, (content.YMax - view.YMax) / scale);
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (ScrollRect)base.CloneInto();
        copy.OnValueChanged = OnValueChanged.Copy(null);
        copy.IsDragging = false;
        return copy;
    }

    /// <inheritdoc />
    protected internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy(map);
    }
}
