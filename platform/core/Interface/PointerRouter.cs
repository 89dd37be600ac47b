using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Delivers the pointer and keyboard input a target queues to the components of the running screen, before the frame's
/// updates. A pointer event goes to the front-most widget under it (higher canvas sort orders first, then later
/// siblings and children before what they cover) that is a raycast target, is not clipped away and is not under an
/// opacity group that lets pointers through; when no widget is hit, to the 3D object that <see cref="WorldTarget"/> finds
/// through the main camera. The handlers are the components implementing the handler interfaces on the hit object or the
/// nearest parent that has any. A tap (click) is a release over the same click handler the pointer went down on, without
/// having moved more than <see cref="TapDistance"/> pixels; moving further starts a drag (when a drag handler exists) and
/// cancels the tap. Keyboard text and editing keys go to the focused text input; Tab and Shift+Tab move the focus
/// between the text inputs a finger could reach; Escape with no input focused is the phone's Back, which presses the
/// front-most shown <see cref="BackKeyTarget"/>'s button (Escape with an input focused only ends its editing, as Back
/// first closes a phone's keyboard).
/// </summary>
public sealed class PointerRouter : IEngineSystem
{
    private readonly object _gate = new();
    private List<InputEvent> _queue = new();
    private List<InputEvent> _delivering = new();
    private readonly List<int> _released = new();
    private readonly Dictionary<int, Press> _presses = new();
    private readonly Dictionary<int, PointerState> _pointers = new();

    /// <summary>Creates the router over a layout system (used to bring rectangles up to date before hit tests).</summary>
    public PointerRouter(LayoutSystem layout) => Layout = layout;

    /// <summary>The layout this router hit-tests against.</summary>
    public LayoutSystem Layout { get; }

    /// <summary>Finds 3D objects under a pointer (the main camera's ray cast once installed); null: pointers that hit no widget go nowhere.</summary>
    public IWorldPointerTarget? WorldTarget { get; set; }

    /// <summary>The farthest a pointer may move (pixels) between down and up for a tap; beyond it a drag starts.</summary>
    public float TapDistance { get; set; } = 12f;

    /// <summary>The text input that has the focus, or null.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The pointers held now or released in this frame.</summary>
    public IReadOnlyCollection<PointerState> Pointers => _pointers.Values;

    /// <summary>True while any pointer is held.</summary>
    public bool AnyPointerDown
    {
        get
        {
            foreach (var p in _pointers.Values) if (p.IsDown) return true;
            return false;
        }
    }

    /// <summary>The state of one pointer, or null when it is not down and was not released in this frame.</summary>
    public PointerState? Pointer(int id) => _pointers.GetValueOrDefault(id);

    /// <summary>The last known position of the most recent pointer (pixels, origin bottom left).</summary>
    public Vector2 LastPointerPosition { get; private set; }

    /// <summary>The router installed in a host, or null.</summary>
    public static PointerRouter? Of(EngineHost host)
    {
        foreach (var s in host.Systems) if (s is PointerRouter r) return r;
        return null;
    }

    /// <summary>Queues a pointer going down at a screen point (pixels, origin bottom left).</summary>
    public void QueuePointerDown(int pointerId, Vector2 position) => Enqueue(new InputEvent(InputKind.Down, pointerId, position));
    /// <summary>Queues a pointer moving (held or hovering).</summary>
    public void QueuePointerMove(int pointerId, Vector2 position) => Enqueue(new InputEvent(InputKind.Move, pointerId, position));
    /// <summary>Queues a pointer being released.</summary>
    public void QueuePointerUp(int pointerId, Vector2 position) => Enqueue(new InputEvent(InputKind.Up, pointerId, position));
    /// <summary>Queues wheel steps at a screen point (positive y: turned away from the user).</summary>
    public void QueueScroll(Vector2 position, Vector2 steps) => Enqueue(new InputEvent(InputKind.Scroll, 0, position) { Steps = steps });
    /// <summary>Queues typed text for the focused input.</summary>
    public void QueueText(string text) => Enqueue(new InputEvent(InputKind.Text, 0, default) { Text = text ?? "" });
    /// <summary>Queues an editing key for the focused input.</summary>
    public void QueueKey(Key key) => Enqueue(new InputEvent(InputKind.Key, 0, default) { Key = key });

    /// <summary>Number of queued events not yet delivered.</summary>
    public int PendingEvents { get { lock (_gate) return _queue.Count; } }

    private void Enqueue(InputEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y)) throw new ArgumentException($"pointer position {e.Position} is not finite");
        lock (_gate) _queue.Add(e);
    }

    /// <summary>Gives the focus to an input (null: to none); the input losing it ends its editing.</summary>
    public void Focus(InputField? input)
    {
        if (FocusedInput == input) { if (input != null) input.IsFocused = true; return; }
        var old = FocusedInput;
        FocusedInput = input;
        old?.LoseFocus();
        if (input != null) input.IsFocused = true;
    }

    /// <inheritdoc />
    public void ScreenLoaded(Screen screen)
    {
        _presses.Clear();
        _pointers.Clear();
        FocusedInput = null;
        lock (_gate) _queue.Clear();
    }

    /// <inheritdoc />
    public void BeforeUpdate(Screen screen)
    {
        if (_pointers.Count > 0)
        {
            _released.Clear();
            foreach (var (id, p) in _pointers) if (!p.IsDown) _released.Add(id);
            foreach (var id in _released) _pointers.Remove(id);
            foreach (var p in _pointers.Values) { p.WentDownThisFrame = false; p.DeltaThisFrame = Vector2.Zero; }
        }
        if (FocusedInput is { } f && (f.IsDestroyed || !f.IsActiveAndEnabled || f.Screen != screen)) Focus(null);
        List<InputEvent> events;
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            // The two lists trade places, so a frame with input allocates nothing either; a target queueing from
            // another thread meanwhile fills the other one.
            events = _queue;
            _queue = _delivering;
            _delivering = events;
        }
        Layout.Refresh(screen);
        foreach (var e in events)
        {
            if (screen.IsUnloaded || (screen.Host.PendingScreen != null && e.Kind is InputKind.Down)) continue;
            switch (e.Kind)
            {
                case InputKind.Down: Down(screen, e.PointerId, e.Position); break;
                case InputKind.Move: Move(screen, e.PointerId, e.Position); break;
                case InputKind.Up: Up(screen, e.PointerId, e.Position); break;
                case InputKind.Scroll: Scroll(screen, e.Position, e.Steps); break;
                case InputKind.Text: FocusedInput?.Type(e.Text); break;
                case InputKind.Key: KeyPressed(screen, e.Key); break;
            }
        }
        events.Clear();
    }

    /// <summary>The front-most widget hit at a screen point, or null (rectangles as of the latest layout).</summary>
    public SceneObject? HitWidget(Screen screen, Vector2 position)
    {
        var canvases = Layout.RootCanvases(screen);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(canvases[i].SceneObject, position, blocks: true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>What a pointer at this point would hit: a widget, else a 3D object, else null.</summary>
    public SceneObject? Hit(Screen screen, Vector2 position, out Vector3? worldPoint)
    {
        worldPoint = null;
        var w = HitWidget(screen, position);
        if (w != null) return w;
        if (WorldTarget != null && WorldTarget.TryHit(screen, position, out var obj, out var point))
        {
            worldPoint = point;
            return obj;
        }
        return null;
    }

    /// <summary>
    /// Where a finger would tap an element: the centre of its visible (clipped, on-screen) rectangle. Throws
    /// <see cref="InvalidOperationException"/> with the reason when the element is missing, inactive, hidden by an opacity
    /// group at alpha 0, not a widget, outside the screen, not hit by any pointer there, or covered there by a widget that
    /// is neither the element, one of its children nor one of its parents.
    /// </summary>
    public Vector2 TapPointOf(Screen screen, string nameOrPath)
    {
        var o = InterfaceQuery.Find(screen, nameOrPath)
            ?? throw new InvalidOperationException($"no element \"{nameOrPath}\" on screen \"{screen.Name}\"");
        if (!o.ActiveInHierarchy)
        {
            var off = o;
            for (var p = o; p != null; p = p.Parent) if (!p.ActiveSelf) off = p;
            throw new InvalidOperationException($"element \"{nameOrPath}\" is hidden: \"{off.PathFromRoot}\" is inactive");
        }
        if (InterfaceQuery.GroupAlpha(o) <= 0) throw new InvalidOperationException($"element \"{nameOrPath}\" is hidden by an opacity group at alpha 0");
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"element \"{nameOrPath}\" is not an interface widget (no rectangle)");
        Layout.Refresh(screen);
        var visible = rt.ScreenRect.Intersect(rt.ClipRect).Intersect(new UiRect(0, 0, screen.Host.ScreenWidth, screen.Host.ScreenHeight));
        if (visible.Width <= 0 || visible.Height <= 0)
            throw new InvalidOperationException($"element \"{nameOrPath}\" is outside the visible screen (its rectangle is {rt.ScreenRect}, visible part empty)");
        var point = visible.Center;
        var hit = Hit(screen, point, out _)
            ?? throw new InvalidOperationException($"nothing at the centre of \"{nameOrPath}\" {point} takes pointers (no raycast target there)");
        if (hit != o && !IsBelow(hit, o) && !IsBelow(o, hit))
            throw new InvalidOperationException($"element \"{nameOrPath}\" is covered at {point} by \"{hit.PathFromRoot}\"");
        return point;
    }

    private void KeyPressed(Screen screen, Key key)
    {
        switch (key)
        {
            case Key.Tab: MoveFocus(screen, forward: true); break;
            case Key.BackTab: MoveFocus(screen, forward: false); break;
            case Key.Escape when FocusedInput == null: Back(screen); break;
            default: FocusedInput?.PressKey(key); break;
        }
    }

    /// <summary>Gives the focus to the next (or previous) text input in tree order that a tap could reach now.</summary>
    private void MoveFocus(Screen screen, bool forward)
    {
        var reachable = new List<InputField>();
        foreach (var canvas in Layout.RootCanvases(screen))
            foreach (var o in canvas.SceneObject.SelfAndDescendants())
                if (o.GetComponent<InputField>() is { } f && f.IsInteractable() && Reachable(screen, f)) reachable.Add(f);
        if (reachable.Count == 0) return;
        int at = FocusedInput is { } current ? reachable.IndexOf(current) : -1;
        int next = at < 0 ? (forward ? 0 : reachable.Count - 1) : (at + (forward ? 1 : reachable.Count - 1)) % reachable.Count;
        reachable[next].ActivateInputField();
    }

    private bool Reachable(Screen screen, InputField input)
    {
        if (!input.SceneObject.ActiveInHierarchy || InterfaceQuery.GroupAlpha(input.SceneObject) <= 0) return false;
        var rt = input.RectTransform;
        var visible = rt.ScreenRect.Intersect(rt.ClipRect).Intersect(new UiRect(0, 0, screen.Host.ScreenWidth, screen.Host.ScreenHeight));
        if (visible.Width <= 0 || visible.Height <= 0) return false;
        var hit = HitWidget(screen, visible.Center);
        return hit == input.SceneObject || (hit != null && IsBelow(hit, input.SceneObject));
    }

    /// <summary>The phone's Back: the front-most shown back target (later canvases, later siblings and children first).</summary>
    private void Back(Screen screen)
    {
        var canvases = Layout.RootCanvases(screen);
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (BackIn(canvases[i].SceneObject)) return;
    }

    private static bool BackIn(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (BackIn(children[i])) return true;
        return node.GetComponent<BackKeyTarget>() is { IsActiveAndEnabled: true } target && target.TryPress();
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static SceneObject? HitIn(SceneObject node, Vector2 p, bool blocks)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        foreach (var c in node.Components)
            if (c is CanvasGroup { IsActiveAndEnabled: true } g) blocks = (blocks || g.IgnoreParentGroups) && g.BlocksRaycasts;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], p, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        foreach (var c in node.Components)
        {
            if (c is Graphic { RaycastTarget: true } gr && gr.IsActiveAndEnabled && node.GetComponent<RectTransform>() is { } rt && rt.HitsScreenPoint(p))
                return node;
        }
        return null;
    }

    private PointerState State(int id)
    {
        if (!_pointers.TryGetValue(id, out var s)) _pointers[id] = s = new PointerState(id);
        return s;
    }

    private void Down(Screen screen, int id, Vector2 pos)
    {
        if (_presses.ContainsKey(id)) Up(screen, id, pos);
        var hit = Hit(screen, pos, out var world);
        var data = new PointerEventData(id)
        {
            Position = pos, PressPosition = pos, PressTime = screen.Host.Time.RealtimeSinceStartup,
            PressedObject = hit, CurrentObject = hit, WorldPosition = world,
        };
        var press = new Press(data)
        {
            UpTarget = HandlerObject<IPointerUpHandler>(hit),
            ClickTarget = HandlerObject<IPointerClickHandler>(hit),
            DragTarget = HandlerObject<IDragHandler>(hit) ?? HandlerObject<IBeginDragHandler>(hit),
        };
        _presses[id] = press;
        var state = State(id);
        state.Position = state.PressPosition = pos;
        state.IsDown = true;
        state.WentDownThisFrame = true;
        state.WentUpThisFrame = false;
        state.PressedOverWidget = hit != null && world == null;
        LastPointerPosition = pos;

        var input = InputOf(hit);
        if (FocusedInput != null && FocusedInput != input) Focus(null);
        Send<IPointerDownHandler>(HandlerObject<IPointerDownHandler>(hit), data, static (h, d) => h.OnPointerDown(d));
    }

    private void Move(Screen screen, int id, Vector2 pos)
    {
        var state = State(id);
        state.DeltaThisFrame += pos - state.Position;
        state.Position = pos;
        LastPointerPosition = pos;
        if (!_presses.TryGetValue(id, out var press)) return;
        var data = press.Data;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (Vector2.Distance(pos, data.PressPosition) > TapDistance)
        {
            press.EligibleForClick = false;
            if (!data.Dragging && press.DragTarget != null)
            {
                data.Dragging = true;
                Send<IBeginDragHandler>(press.DragTarget, data, static (h, d) => h.OnBeginDrag(d));
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero) Send<IDragHandler>(press.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private void Up(Screen screen, int id, Vector2 pos)
    {
        if (!_presses.TryGetValue(id, out var press))
        {
            var s = State(id);
            s.Position = pos;
            s.IsDown = false;
            s.WentUpThisFrame = true;
            return;
        }
        if (pos != press.Data.Position) Move(screen, id, pos);
        _presses.Remove(id);
        var data = press.Data;
        data.Delta = Vector2.Zero;
        var over = Hit(screen, pos, out var world);
        data.CurrentObject = over;
        data.WorldPosition = world ?? data.WorldPosition;
        var state = State(id);
        state.IsDown = false;
        state.WentUpThisFrame = true;
        Send<IPointerUpHandler>(press.UpTarget, data, static (h, d) => h.OnPointerUp(d));
        if (press.EligibleForClick && press.ClickTarget != null && HandlerObject<IPointerClickHandler>(over) == press.ClickTarget)
            Send<IPointerClickHandler>(press.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging)
        {
            Send<IEndDragHandler>(press.DragTarget, data, static (h, d) => h.OnEndDrag(d));
            data.Dragging = false;
        }
    }

    private void Scroll(Screen screen, Vector2 pos, Vector2 steps)
    {
        var hit = Hit(screen, pos, out var world);
        var data = new PointerEventData(-1) { Position = pos, PressPosition = pos, CurrentObject = hit, WorldPosition = world, ScrollDelta = steps };
        Send<IScrollHandler>(HandlerObject<IScrollHandler>(hit), data, static (h, d) => h.OnScroll(d));
    }

    private static InputField? InputOf(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o.GetComponent<InputField>() is { IsActiveAndEnabled: true } f) return f;
        return null;
    }

    /// <summary>The hit object or its nearest parent with a live component implementing <typeparamref name="T"/>.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    // The event travels as an argument to a static call: a closure made per event would be garbage on every frame of a
    // drag.
    private static void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        ComponentCalls.Each(target.Components, data, call);
    }

    private sealed class Press(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;
        public SceneObject? UpTarget { get; init; }
        public SceneObject? ClickTarget { get; init; }
        public SceneObject? DragTarget { get; init; }
        public bool EligibleForClick { get; set; } = true;
    }

    private enum InputKind { Down, Move, Up, Scroll, Text, Key }

    private readonly record struct InputEvent(InputKind Kind, int PointerId, Vector2 Position)
    {
        public Vector2 Steps { get; init; }
        public string Text { get; init; } = "";
        public Key Key { get; init; }
    }
}
