namespace Wispwatch.Platform;

/// <summary>
/// A node of a screen's tree: a name, an active flag, a transform and components.
/// Objects that belong to no screen (templates) are inert: their components get no lifecycle calls
/// until a clone of them is placed into a running screen.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private readonly ReadOnlyItems<SceneObject> _childrenView;
    private readonly ReadOnlyItems<Component> _componentsView;
    private bool _activeSelf = true;

    /// <summary>Creates an object with an identity transform, active, in no screen and without parent.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        _childrenView = new ReadOnlyItems<SceneObject>(_children);
        _componentsView = new ReadOnlyItems<Component>(_components);
    }

    /// <summary>The name used by child and path lookups.</summary>
    public string Name { get; set; }

    /// <summary>Free-form tag, used by content to mark objects (for example "Player").</summary>
    public string Tag { get; set; } = "";

    /// <summary>Layer 0..31 used by camera culling masks and ray-cast layer masks (bit n for layer n); default 0.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"layer must be 0..31, got {value}");
    }
    private int _layer;

    /// <summary>The object's place in the world and in the tree.</summary>
    public Transform Transform { get; }

    /// <summary>The parent in the tree, or null for a root or a template.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>Children in order; order is drawing order for interface widgets.</summary>
    public ReadOnlyItems<SceneObject> Children => _childrenView;

    /// <summary>Components in the order they were added.</summary>
    public ReadOnlyItems<Component> Components => _componentsView;

    /// <summary>The running screen this object belongs to, or null.</summary>
    public Screen? Screen { get; private set; }

    /// <summary>The host of the screen, or null for objects outside a running screen.</summary>
    public EngineHost? Host => Screen?.Host;

    /// <summary>True when destroyed; a destroyed object is removed from its parent at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Sets the active flag; components below get enable/disable calls as their effective state changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        bool after = ActiveInHierarchy;
        Screen?.TouchTree();
        if (before != after && Screen != null) Screen.OnActivationChanged(this, after);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an existing component instance (not yet attached anywhere).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"component {component.GetType().Name} is already attached to '{component.SceneObject.Name}'");
        component.Attach(this);
        _components.Add(component);
        Screen?.TouchTree();
        Screen?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below, depth first; inactive objects included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below, depth first, inactive ones included.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        // Collected in one pass into a list (a snapshot): per-frame engine systems call this, and nested iterators
        // would allocate at every level of the tree.
        var found = new List<T>();
        CollectComponents(found);
        return found;
    }

    private void CollectComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectComponents(into);
    }

    /// <summary>
    /// Makes <paramref name="parent"/> the parent, keeping the local transform unless <paramref name="keepWorld"/>. Moving
    /// under an object of another screen, or to null, takes the object out of its screen (its components are disabled);
    /// <see cref="Detach"/> keeps it in the screen.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var worldPos = Transform.Position; var worldRot = Transform.Rotation; var worldScale = Transform.LossyScale;
        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = worldScale / ps;
        }
        Transform.MarkDirty();
        Screen?.TouchTree();
        parent?.Screen?.TouchTree();
        var newScreen = parent?.Screen;
        if (newScreen != Screen)
        {
            var old = Screen;
            SetScreenRecursive(newScreen);
            old?.OnSubtreeLeft(this);
            newScreen?.OnSubtreeEntered(this);
        }
        else if (Screen != null && wasActive != ActiveInHierarchy)
        {
            Screen.OnActivationChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Takes this object out from under its parent and puts it at the top of its screen's tree (or, outside a running
    /// screen, without a parent), where it stays in the world: its world position, rotation and scale are kept and it
    /// remains in the screen with its components running.
    /// </summary>
    public void Detach()
    {
        var top = Screen?.Root;
        if (Parent == null || Parent == top) return;
        SetParent(top, keepWorld: true);
    }

    /// <summary>Detaches every child (see <see cref="Detach"/>), in order.</summary>
    public void DetachChildren()
    {
        foreach (var child in _children.ToArray()) child.Detach();
    }

    /// <summary>Adds a new child object with the given name.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Finds a descendant by a path of child names separated by '/', e.g. "LAR_BackgroundCamera/UI_Background/Background".
    /// A path without '/' names a direct child. Returns null when any step is missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The first object with this name in this subtree (this one included), depth first, or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name && !IsDestroyed) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>This object and all descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    /// <summary>The path of names from the screen's root down to this object.</summary>
    public string PathFromRoot => Parent == null ? Name : Parent.Parent == null ? Name : Parent.PathFromRoot + "/" + Name;

    /// <summary>
    /// Deep-copies this object, its transform, its children and its components (by their <see cref="Component.CloneInto"/>),
    /// and places the copy under <paramref name="parent"/>. References between components inside the tree are remapped
    /// to the copies by components that override <see cref="Component.RemapReferences"/>.
    /// </summary>
    public SceneObject Clone(SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(map);
        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o._components) c.RemapReferences(map);
        if (parent != null) copy.SetParent(parent);
        return copy;
    }

    private SceneObject CloneTree(Dictionary<object, object> map)
    {
        var copy = new SceneObject(Name) { Tag = Tag, _layer = _layer };
        copy._activeSelf = _activeSelf;
        map[this] = copy;
        map[Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(Transform);
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneInto();
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = child.CloneTree(map);
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    /// <summary>Destroys this object and its subtree: components get their disable and destroy calls at once; it leaves the tree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Screen != null) Screen.DestroyObject(this);
        else MarkDestroyed();
    }

    internal void MarkDestroyed()
    {
        foreach (var o in SelfAndDescendants()) o.IsDestroyed = true;
    }

    internal void RemoveFromParentNow()
    {
        Screen?.TouchTree();
        Parent?._children.Remove(this);
        Parent = null;
        SetScreenRecursive(null);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Screen?.TouchTree();
    }

    internal void SetScreenRecursive(Screen? screen)
    {
        foreach (var o in SelfAndDescendants()) o.Screen = screen;
    }

    internal void MoveChild(SceneObject child, int index)
    {
        _children.Remove(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        Screen?.TouchTree();
    }

    /// <summary>Index among the parent's children.</summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set => Parent?.MoveChild(this, value);
    }

    /// <inheritdoc />
    public override string ToString() => $"SceneObject '{Name}'";
}
