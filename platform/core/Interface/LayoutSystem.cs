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
        foreach (var c in RootCanvases(screen)) LayoutPass.Run(c.RectTransform, screen.Host, TextMeasurer);
    }

    /// <summary>The active root canvases of the screen, back to front (ascending sort order, then tree order).</summary>
    public IReadOnlyList<Canvas> RootCanvases(Screen screen)
    {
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
        return found;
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

    /// <summary>As <see cref="DrawOrder(Screen)"/>, only the canvases drawn behind the 3D scene, or only the others.</summary>
    public IReadOnlyList<Graphic> DrawOrder(Screen screen, bool behindScene)
    {
        Refresh(screen);
        var list = new List<Graphic>();
        foreach (var c in RootCanvases(screen))
            if (c.BehindScene == behindScene) CollectGraphics(c.SceneObject, list);
        return list;
    }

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
