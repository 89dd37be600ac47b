using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The rectangle of an interface widget, placed inside its parent's rectangle. Units are canvas units (screen pixels divided
/// by the canvas scale factor) and y points up, so a rectangle's origin is its bottom-left corner, as on the screen.
/// <para>The anchors (fractions of the parent rectangle, 0..1) give a reference area in the parent: equal anchors name a
/// point, different ones a stretch. <see cref="SizeDelta"/> is the size minus the anchor area's size; <see cref="AnchoredPosition"/>
/// is the pivot's offset from its reference point in the anchor area. <see cref="OffsetMin"/>/<see cref="OffsetMax"/> are the
/// same placement read as the distances of the lower-left and upper-right edges from their anchors.</para>
/// <para>The object's transform adds a local scale (x, y, about the pivot) and a rotation about the view axis (the z angle);
/// its position is not used. Computed rectangles are refreshed by the layout pass after the late updates, and on demand
/// when read.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    internal bool Dirty = true;
    internal int Version;
    internal int ParentVersionSeen = -1;
    internal RectTransform? ParentSeen;
    internal Vector3 ScaleSeen;
    internal Quaternion RotationSeen;
    internal UiRect LocalRect;
    internal Matrix3x2 ToScreen = Matrix3x2.Identity;
    internal UiRect ScreenBounds;
    internal UiRect Clip = UiRect.Everything;
    internal float ScaleFactor = 1f;
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocksRaycasts = true;
    internal bool InPass;
    internal int LayoutStampSeen = -1;
    internal (int W, int H) ScreenSizeSeen;
    internal RectTransform? PassRoot;

    internal void SetGroup(GroupState g)
    {
        GroupAlpha = g.Alpha;
        GroupInteractable = g.Interactable;
        GroupBlocksRaycasts = g.BlocksRaycasts;
    }

    /// <summary>Lower-left anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    /// <summary>The point the rectangle is placed, scaled and turned about, as fractions of its own size (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>The pivot's offset from its reference point inside the anchor area, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    /// <summary>The size minus the size of the anchor area, in canvas units (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor. Setting it moves that edge only.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = _sizeDelta - change;
            AnchoredPosition = _anchoredPosition + change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor. Setting it moves that edge only.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = _sizeDelta + change;
            AnchoredPosition = _anchoredPosition + change * _pivot;
        }
    }

    /// <summary>Puts both anchors at one point of the parent (fractions).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors the pivot to one point of the parent (fractions) at an offset, with a fixed size (canvas units).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Changes the size along one axis (0 = width, 1 = height) to <paramref name="size"/>, keeping the anchors and the pivot in place.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The rectangle in its own space (canvas units, relative to the pivot), as of the latest layout.</summary>
    public UiRect Rect { get { Refresh(); return LocalRect; } }

    /// <summary>Width in canvas units.</summary>
    public float Width => Rect.Width;
    /// <summary>Height in canvas units.</summary>
    public float Height => Rect.Height;

    /// <summary>
    /// The rectangle on the screen in pixels, origin at the bottom left (the bounds of its corners when scaled or turned).
    /// </summary>
    public UiRect ScreenRect { get { Refresh(); return ScreenBounds; } }

    /// <summary>The visible part of the screen for this widget: the overlap of the masks above it (pixels).</summary>
    public UiRect ClipRect { get { Refresh(); return Clip; } }

    /// <summary>The four corners on the screen in pixels: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] ScreenCorners()
    {
        Refresh();
        var r = LocalRect;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), ToScreen),
            Vector2.Transform(new Vector2(r.X, r.YMax), ToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), ToScreen),
            Vector2.Transform(new Vector2(r.XMax, r.Y), ToScreen),
        ];
    }

    /// <summary>The matrix from this rectangle's own space (canvas units, relative to the pivot) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get { Refresh(); return ToScreen; } }

    /// <summary>Canvas units to pixels for this widget's canvas.</summary>
    public float CanvasScaleFactor { get { Refresh(); return ScaleFactor; } }

    /// <summary>True when a screen point (pixels) lies inside this rectangle and inside its clip.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Refresh();
        return HitsScreenPoint(screenPoint);
    }

    internal bool HitsScreenPoint(Vector2 p)
    {
        if (!Clip.Contains(p)) return false;
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(p, inv));
    }

    /// <summary>Maps a screen point (pixels) into this rectangle's own space (canvas units, relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Refresh();
        return Matrix3x2.Invert(ToScreen, out var inv) ? Vector2.Transform(screenPoint, inv) : screenPoint;
    }

    /// <summary>The nearest rectangle above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Marks the rectangle for the next layout pass.</summary>
    public void MarkDirty()
    {
        Dirty = true;
        SceneObject?.Screen?.TouchLayout();
    }

    /// <summary>
    /// Runs the layout of this widget's canvas now if anything that can move rectangles changed since the last pass
    /// (reading rectangles is cheap while nothing changes, as when a target draws).
    /// </summary>
    public void Refresh()
    {
        var screen = SceneObject?.Screen;
        if (screen != null && !Dirty && PassRoot is { } root && root.LayoutStampSeen == screen.LayoutStamp
            && root.ScreenSizeSeen == (screen.Host.ScreenWidth, screen.Host.ScreenHeight))
            return;
        LayoutPass.RefreshCanvasOf(this);
    }

    internal Vector2 ParentSize()
    {
        var p = ParentRect;
        if (p != null) return p.Rect.Size;
        return LocalRect.Size;
    }

    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Set(ref _anchorMin, anchorMin);
        Set(ref _anchorMax, anchorMax);
        Set(ref _anchoredPosition, anchoredPosition);
        Set(ref _sizeDelta, sizeDelta);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException($"rectangle value {value} of '{SceneObject?.Name}' is not a finite number");
        field = value;
        MarkDirty();
    }
}
