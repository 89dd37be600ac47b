namespace Wispwatch.Platform;

/// <summary>
/// Lays out the interface after the late updates (and when a screen has been built): canvas scale factors, widget
/// rectangles, layout groups, fitters, text lines, clips and opacity. Only changed rectangles are recomputed.
/// Install it with <see cref="InterfaceSetup.Install"/>.
/// </summary>
public sealed class LayoutSystem : IEngineSystem
{
    /// <summary>Creates the system with a text measurer (the headless estimate by default).</summary>
    public LayoutSystem(ITextMeasurer? measurer = null) => TextMeasurer = measurer ?? new MonospaceTextMeasurer();

    /// <summary>Measures texts for layout; the target sets one that agrees with its drawing.</summary>
    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>The layout system installed in a host, or null.</summary>
    public static LayoutSystem? Of(EngineHost host)
    {
        foreach (var s in host.Systems) if (s is LayoutSystem l) return l;
        return null;
    }

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen) => Refresh(screen);

    /// <inheritdoc />
    public void ScreenLoaded(Screen screen) => Refresh(screen);

    /// <summary>Brings every canvas of the screen up to date now.</summary>
    public void Refresh(Screen screen)
    {
        var canvases = RootCanvases(screen);
        for (int i = 0; i < canvases.Count; i++) LayoutPass.Run(canvases[i].RectTransform, screen.Host, TextMeasurer);
    }

    // What the last screen asked about looked like; kept while its tree and its canvases' sort orders stay the same,
    // so the layout, the pointer routing and the drawing ask every frame without building lists.
    private Screen? _screen;
    private int _canvasStamp = -1;
    private List<Canvas> _canvases = new();
    private List<Graphic> _graphics = new();
    private List<Canvas>? _graphicsFor;

    /// <summary>
    /// The active root canvases of the screen, back to front (ascending sort order, then tree order). The list is kept
    /// while nothing changes (do not change it); a change gives a new one.
    /// </summary>
    public IReadOnlyList<Canvas> RootCanvases(Screen screen)
    {
        if (_screen == screen && _canvasStamp == screen.TreeStamp && StillSorted(_canvases)) return _canvases;
        var found = new List<Canvas>();
        Collect(screen.Root, found);
        // Insertion sort keeps tree order among equal sort orders.
        for (int i = 1; i < found.Count; i++)
        {
            var c = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].SortOrder > c.SortOrder) { found[j + 1] = found[j]; j--; }
            found[j + 1] = c;
        }
        _screen = screen;
        _canvasStamp = screen.TreeStamp;
        _canvases = found;
        return found;
    }

    private static bool StillSorted(List<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++) if (canvases[i - 1].SortOrder > canvases[i].SortOrder) return false;
        return true;
    }

    /// <summary>
    /// The graphics to draw, back to front: canvases in sort order, widgets in tree order. Includes only live graphics
    /// (enabled, on active objects); the drawer applies each one's clip and effective colour. The list is kept while the
    /// tree stays the same (do not change it).
    /// </summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen)
    {
        Refresh(screen);
        var canvases = RootCanvases(screen);
        if (_graphicsFor == canvases) return _graphics;
        var list = new List<Graphic>(Math.Max(16, _graphics.Count));
        foreach (var c in canvases) CollectGraphics(c.SceneObject, list);
        _graphics = list;
        _graphicsFor = (List<Canvas>)canvases;
        return list;
    }

    /// <summary>As <see cref="DrawOrder(Screen)"/>, only the canvases drawn behind the 3D scene, or only the others.</summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen, bool behindScene)
    {
        Refresh(screen);
        var canvases = RootCanvases(screen);
        if (_splitFor != canvases)
        {
            var behind = new List<Graphic>();
            var front = new List<Graphic>(Math.Max(16, _front.Count));
            foreach (var c in canvases) CollectGraphics(c.SceneObject, c.BehindScene ? behind : front);
            (_behind, _front, _splitFor) = (behind, front, (List<Canvas>)canvases);
        }
        return behindScene ? _behind : _front;
    }

    // The same lists split by canvases behind and in front of the 3D scene, kept until the canvases change.
    private List<Graphic> _behind = new(), _front = new();
    private List<Canvas>? _splitFor;

    private static void Collect(SceneObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } c) { into.Add(c); return; }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    private static void CollectGraphics(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectGraphics(children[i], into);
    }
}
