namespace Wispwatch.Platform;

/// <summary>
/// The root of an interface drawn over the screen (screen-space overlay). Its object's rectangle covers the whole screen;
/// every object below it with a <see cref="RectTransform"/> is a widget. Widgets draw in tree order (a later sibling
/// over an earlier one, children over their parent); canvases draw in <see cref="SortOrder"/> order, higher on top, and
/// pointer events reach the front-most widget first. A canvas inside another canvas is part of that canvas.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Drawing and pointer order among root canvases: higher is in front. Equal orders keep tree order.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>
    /// When set, the canvas is drawn before the screen's 3D cameras, as a backdrop they draw over (a live camera picture
    /// behind the AR scene); the cameras over it must then clear depth only. Pointers still reach it as any canvas.
    /// </summary>
    public bool BehindScene { get; set; }

    /// <summary>
    /// The camera whose picture a nested canvas is meant to be drawn with (a row's own drawing surface). The overlay ignores
    /// it; it is kept for the drawing target.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The canvas's rectangle (added when missing).</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels: the scaler's factor, or 1 without a scaler.</summary>
    public float ScaleFactor => SceneObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } s && SceneObject.Host is { } h
        ? s.ComputeScaleFactor(h.ScreenWidth, h.ScreenHeight)
        : 1f;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }
}
