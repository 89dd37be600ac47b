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
    // so the layout, the pointer routing and the drawing ask every frame without building lists. A change fills kept
    // lists again (see KeptList), so a screen that shows and hides things allocates nothing for them either.
    private Screen? _screen;
    private int _canvasStamp = -1;
    private readonly KeptList<Canvas> _canvases = new();
    private readonly KeptList<Graphic> _graphics = new();
    private int _graphicsFor = -1;

    /// <summary>
    /// The active root canvases of the screen, back to front (ascending sort order, then tree order). The list is kept
    /// while nothing changes (do not change it); after a change another list is filled, and the one handed out stays as
    /// it was until the end of the frame (do not keep it longer).
    /// </summary>
    public IReadOnlyList<Canvas> RootCanvases(Screen screen) => KeptCanvases(screen).Current;

    private KeptList<Canvas> KeptCanvases(Screen screen)
    {
        if (_screen == screen && _canvasStamp == screen.TreeStamp && StillSorted(_canvases.Current)) return _canvases;
        long frame = screen.Host.Time.FrameCount;
        var found = _canvases.Refill(frame);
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
        _canvases.Keep(frame);
        return _canvases;
    }

    private static bool StillSorted(ReadOnlyItems<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++) if (canvases[i - 1].SortOrder > canvases[i].SortOrder) return false;
        return true;
    }

    /// <summary>
    /// The graphics to draw, back to front: canvases in sort order, widgets in tree order. Includes only live graphics
    /// (enabled, on active objects); the drawer applies each one's clip and effective colour. The list is kept while the
    /// tree stays the same (do not change it, and do not keep it past the frame).
    /// </summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen)
    {
        Refresh(screen);
        var canvases = KeptCanvases(screen);
        if (_graphicsFor == canvases.Fills) return _graphics.Current;
        long frame = screen.Host.Time.FrameCount;
        var list = _graphics.Refill(frame);
        foreach (var c in canvases.Current) CollectGraphics(c.SceneObject, list);
        _graphicsFor = canvases.Fills;
        return _graphics.Keep(frame);
    }

    /// <summary>As <see cref="DrawOrder(Screen)"/>, only the canvases drawn behind the 3D scene, or only the others.</summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen, bool behindScene)
    {
        Refresh(screen);
        var canvases = KeptCanvases(screen);
        if (_splitFor != canvases.Fills)
        {
            long frame = screen.Host.Time.FrameCount;
            var behind = _behind.Refill(frame);
            var front = _front.Refill(frame);
            foreach (var c in canvases.Current) CollectGraphics(c.SceneObject, c.BehindScene ? behind : front);
            _behind.Keep(frame);
            _front.Keep(frame);
            _splitFor = canvases.Fills;
        }
        return behindScene ? _behind.Current : _front.Current;
    }

    // The same lists split by canvases behind and in front of the 3D scene, kept until the canvases change.
    private readonly KeptList<Graphic> _behind = new(), _front = new();
    private int _splitFor = -1;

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
