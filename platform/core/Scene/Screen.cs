namespace Wispwatch.Platform;

/// <summary>
/// A running screen: the tree built by its layout under <see cref="Root"/>, the lifecycle of its components, and its routines.
/// Created by <see cref="EngineHost.LoadScreen"/>; replaced as a whole when another screen loads.
/// </summary>
public sealed class Screen
{
    private readonly List<SceneObject> _pendingRemoval = new();
    private readonly List<Component> _pendingDestroy = new();
    private bool _building;
    private List<Component> _live = new();
    private int _liveStamp = -1;
    private readonly Dictionary<Type, LiveList> _liveByType = new();

    internal Screen(string name, EngineHost host)
    {
        Name = name;
        Host = host;
        Root = new SceneObject(name);
        Routines = new RoutineScheduler(() => host.Time.Time, host.ComponentFailed);
    }

    /// <summary>The screen's name, e.g. "HomeScreen".</summary>
    public string Name { get; }
    /// <summary>The host running it.</summary>
    public EngineHost Host { get; }
    /// <summary>The root object; the layout's objects are its children.</summary>
    public SceneObject Root { get; }
    /// <summary>The screen's routines and timed invocations.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>True once unloaded.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Counts changes that can move interface rectangles (tree structure, activation, components, widget scale and turn,
    /// rectangle and text settings), so a rectangle read between layout passes knows whether it must lay out again.
    /// </summary>
    internal int LayoutStamp { get; private set; }

    internal void TouchLayout() => LayoutStamp++;

    /// <summary>
    /// Counts changes of the tree's make-up: objects added, moved, removed, activated or destroyed, components added,
    /// removed, enabled or destroyed. The per-frame component lists are kept between frames and rebuilt only when it moves.
    /// </summary>
    internal int TreeStamp { get; private set; }

    /// <summary>Notes a change of the tree's make-up (which can also move rectangles).</summary>
    internal void TouchTree()
    {
        TreeStamp++;
        LayoutStamp++;
    }

    private sealed class LiveList(object list)
    {
        public readonly object List = list;
        public int Stamp = -1;
    }

    /// <summary>
    /// The enabled components of type <typeparamref name="T"/> on active objects of the screen, in tree order; of
    /// renderers, the disabled ones too (readers check their flag, which switching leaves every list as it is). The list
    /// is kept until the tree changes, so asking every frame costs nothing; a change fills another list and leaves the one
    /// handed out as it was until the frame ends, so a reader walking it within the frame is safe. Do not change it, and do
    /// not keep it past the frame (see <see cref="KeptList{T}"/>).
    /// </summary>
    internal ReadOnlyItems<T> LiveOf<T>() where T : Component => LiveListOf<T>().Current;

    /// <summary>As <see cref="LiveOf{T}"/>, with the count of its fills, for readers that keep what they worked out from it.</summary>
    internal KeptList<T> LiveListOf<T>() where T : Component
    {
        if (!_liveByType.TryGetValue(typeof(T), out var known)) _liveByType[typeof(T)] = known = new LiveList(new KeptList<T>());
        var kept = (KeptList<T>)known.List;
        if (known.Stamp == TreeStamp) return kept;
        long frame = Host.Time.FrameCount;
        LiveComponents.Collect(Root, kept.Refill(frame), _collectStack, includeDisabled: typeof(Renderer).IsAssignableFrom(typeof(T)));
        kept.Keep(frame);
        known.Stamp = TreeStamp;
        return kept;
    }

    private readonly Stack<SceneObject> _collectStack = new();

    /// <summary>Finds an object by path below the root ("Canvas/Panel/Title").</summary>
    public SceneObject? Find(string path) => Root.Find(path);

    /// <summary>The first object with this name anywhere in the screen, depth first, or null.</summary>
    public SceneObject? FindDeep(string name) => Root.FindDeep(name);

    /// <summary>Every component of type <typeparamref name="T"/> in the screen, active or not, in tree order.</summary>
    public IEnumerable<T> All<T>() where T : class => Root.GetComponentsInChildren<T>();

    internal void Build(Action<SceneObject, EngineHost> layout)
    {
        _building = true;
        Root.SetScreenRecursive(this);
        try { layout(Root, Host); }
        finally { _building = false; }
        Root.SetScreenRecursive(this);
        WakeSubtree(Root);
    }

    internal void Frame()
    {
        // A call that throws is reported and passed over (see EngineHost.ComponentErrors); a failed start is not retried.
        var live = Live();
        _walking++;
        try
        {
            foreach (var c in live)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Host.ComponentFailed(c, "Start", e); }
            }
        }
        finally { _walking--; }
        live = Live();
        _walking++;
        try
        {
            foreach (var c in live)
            {
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.Update(); }
                catch (Exception e) { Host.ComponentFailed(c, "Update", e); }
            }
        }
        finally { _walking--; }
        Routines.Tick();
        live = Live();
        _walking++;
        try
        {
            foreach (var c in live)
            {
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { Host.ComponentFailed(c, "LateUpdate", e); }
            }
        }
        finally { _walking--; }
    }

    internal void EndOfFrame()
    {
        while (_pendingDestroy.Count > 0 || _pendingRemoval.Count > 0)
        {
            foreach (var c in _pendingDestroy.ToArray())
            {
                _pendingDestroy.Remove(c);
                c.SceneObject.RemoveComponent(c);
            }
            foreach (var o in _pendingRemoval.ToArray())
            {
                _pendingRemoval.Remove(o);
                o.RemoveFromParentNow();
            }
        }
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        foreach (var o in Root.SelfAndDescendants())
            foreach (var c in o.Components.ToArray()) Retire(c);
        IsUnloaded = true;
    }

    internal void Dispatch(string what, Action<Component> call)
    {
        var live = Live();
        _walking++;
        try
        {
            foreach (var c in live)
            {
                if (!c.IsActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception e) { Host.ComponentFailed(c, what, e); }
            }
        }
        finally { _walking--; }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_building) return;
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    internal void OnSubtreeEntered(SceneObject o)
    {
        if (_building) return;
        WakeSubtree(o);
    }

    internal void OnSubtreeLeft(SceneObject o) => DisableSubtree(o);

    internal void OnActivationChanged(SceneObject o, bool active)
    {
        if (_building) return;
        if (active) WakeSubtree(o);
        else DisableSubtree(o);
    }

    // Objects are shown and hidden all through play, so the walks below copy what they walk into pooled lists (a call
    // may change the tree under them) instead of new arrays.
    private void DisableSubtree(SceneObject o)
    {
        var components = _componentCopies.Take(o.Components);
        try
        {
            foreach (var c in components) { Disable(c); Routines.StopEverythingOf(c); }
        }
        finally { _componentCopies.Give(components); }
        var children = _childCopies.Take(o.Children);
        try
        {
            foreach (var child in children) DisableSubtree(child);
        }
        finally { _childCopies.Give(children); }
    }

    private readonly CopyPool<Component> _componentCopies = new();
    private readonly CopyPool<SceneObject> _childCopies = new();

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_building || c.IsDestroyed) return;
        if (c.IsActiveAndEnabled) Wake(c);
        else Disable(c);
    }

    internal void DestroyObject(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants())
            foreach (var c in d.Components.ToArray()) Retire(c);
        o.MarkDestroyed();
        TouchTree();
        _pendingRemoval.Add(o);
    }

    internal void DestroyComponent(Component c)
    {
        Retire(c);
        _pendingDestroy.Add(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        Routines.StopEverythingOf(c);
        c.IsDestroyed = true;
        TouchTree();
        if (!c.Awoken) return;
        try { c.OnDestroy(); }
        catch (Exception e) { Host.ComponentFailed(c, "OnDestroy", e); }
    }

    private void WakeSubtree(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var components = _componentCopies.Take(o.Components);
        try
        {
            foreach (var c in components) Wake(c);
        }
        finally { _componentCopies.Give(components); }
        var children = _childCopies.Take(o.Children);
        try
        {
            foreach (var child in children) if (child.ActiveSelf) WakeSubtree(child);
        }
        finally { _childCopies.Give(children); }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Host.ComponentFailed(c, "Awake", e); }
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) { Host.ComponentFailed(c, "OnEnable", e); }
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { Host.ComponentFailed(c, "OnDisable", e); }
    }

    /// <summary>
    /// The components of the tree in tree order. Calls may change the tree while a pass runs over it: a change makes a new
    /// list for the next pass and leaves the one being walked as it was.
    /// </summary>
    private List<Component> Live()
    {
        if (_liveStamp == TreeStamp) return _live;
        // Objects shown and hidden during play change the tree now and then; refilling the list nobody walks keeps that
        // from making a new one each time.
        List<Component> list;
        if (_walking == 0) { list = _live; list.Clear(); }
        else list = new List<Component>(Math.Max(16, _live.Count));
        Collect(Root, list);
        _live = list;
        _liveStamp = TreeStamp;
        return list;
    }

    // Passes over the live list under way: while one walks it, a change of the tree must not touch it.
    private int _walking;

    private static void Collect(SceneObject o, List<Component> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (!components[i].IsDestroyed) list.Add(components[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], list);
    }
}
