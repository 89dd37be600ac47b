namespace Wispwatch.Platform;

/// <summary>
/// Lays out the interface after the late updates (and when a screen has been built): canvas scale factors, widget
/// rectangles, layout groups, fitters, text lines, clips and opacity. Only changed rectangles are recomputed.
/// Install it with <see cref="InterfaceSetup.Install"/>.
/// </summary>
public sealed class LayoutSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();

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
        foreach (var c in RootCanvases(screen)) LayoutPass.Run(c.RectTransform, screen.Host, TextMeasurer);
    }

    /// <summary>The active root canvases of the screen, back to front (ascending sort order, then tree order).</summary>
    public IReadOnlyList<Canvas> RootCanvases(Screen screen)
    {
        _canvases.Clear();
        Collect(screen.Root, _canvases);
        var ordered = _canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        return ordered;
    }

    /// <summary>
    /// The graphics to draw, back to front: canvases in sort order, widgets in tree order. Includes only live graphics
    /// (enabled, on active objects); the drawer applies each one's clip and effective colour.
    /// </summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen)
    {
        Refresh(screen);
        var list = new List<Graphic>();
        foreach (var c in RootCanvases(screen)) CollectGraphics(c.SceneObject, list);
        return list;
    }

    private static void Collect(SceneObject o, List<Canvas> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { Enabled: true } c) { into.Add(c); return; }
        foreach (var child in o.Children) Collect(child, into);
    }

    private static void CollectGraphics(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components) if (c is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        foreach (var child in o.Children) CollectGraphics(child, into);
    }
}
