using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// Keeps the map's marker cards readable. Every frame, after the cards have followed their markers, it goes through
/// them from the most to the least important (hunt areas in content order, then sponsors) and gives each the largest
/// look that has room: the whole card, else a pin of its picture. A look has room when it lies wholly on
/// the screen (a card cut by its edge is a sliver nobody can read), covers no card or pin given out before it, none of the interface parts in <see cref="keepClear"/> that are shown (the top bar,
/// the foot panels), and none of the things in <see cref="keepVisible"/> (the player's figure, the spirit, the bottle).
/// A pin with no room on its point is nudged a little off it, and where no nudge has room either it shares its place
/// with other pins: a player must still see that a marker is there. Only a marker whose point lies off the screen or
/// under a shown interface part, where nothing of it could be seen, is left out.
/// Markers that the screen hides stay hidden; this only decides how the shown ones look.
/// </summary>
public class MarkerCardLayout : Component
{
    /// <summary>Interface parts that cards never cover while they are shown.</summary>
    public List<RectTransform> keepClear = new();
    /// <summary>Objects of the map whose drawn parts cards never cover.</summary>
    public List<SceneObject> keepVisible = new();
    /// <summary>
    /// Room, in pixels, a card must have on every side to grow back into a bigger look, so that a card on the edge of
    /// room does not flicker between two looks while the map moves.
    /// </summary>
    public float growMargin = 8f;
    /// <summary>
    /// How fast, as a share of its size per second, the room kept for a thing in <see cref="keepVisible"/> shrinks
    /// after the thing has drawn in: a walking figure's swinging limbs would otherwise push a card next to it away and
    /// let it back at every stride. The room grows at once whenever the thing reaches further.
    /// </summary>
    public float settleRate = 0.2f;

    private readonly List<MarkerBadge> _badges = new();
    // Per badge, the step of Nudges its pin stands at, or -1 on its point: kept as a step, not in pixels, so that the
    // pin stays by its marker as the zoom changes the pin's size.
    private int[] _steps = [];
    private int _markersSeen = -1;
    private UiRect[] _taken = new UiRect[32];
    private int _takenCount;
    // Pins are kept apart from the rest: a crowded pin may share room with other pins, never with anything else.
    private UiRect[] _pins = new UiRect[32];
    private int _pinCount;
    // The first rectangles taken each frame are the shown interface parts, under which a marker cannot be seen.
    private int _clearCount;
    private Camera? _camera;
    private UiRect _screen;
    // Per thing kept visible: the room held for it, as reaches left, down, right and up from its point on the screen,
    // in its drawn size.
    private Vector4[] _held = [];
    private bool[] _holding = [];

    protected override void LateUpdate()
    {
        if (LocationHandle.instance is not { } handle || Screen is not { } screen) return;
        CollectBadges(handle);
        if (_camera is not { IsDestroyed: false, IsActiveAndEnabled: true }) _camera = Camera.Main(screen);

        _screen = new UiRect(0, 0, screen.Host.ScreenWidth, screen.Host.ScreenHeight);
        _takenCount = 0;
        _pinCount = 0;
        for (int i = 0; i < keepClear.Count; i++)
            if (keepClear[i] is { IsDestroyed: false } part && part.SceneObject.ActiveInHierarchy) Take(part.ScreenRect);
        _clearCount = _takenCount;
        if (_held.Length != keepVisible.Count) { _held = new Vector4[keepVisible.Count]; _holding = new bool[keepVisible.Count]; }
        for (int i = 0; i < keepVisible.Count; i++)
        {
            if (_camera != null && keepVisible[i] is { IsDestroyed: false, ActiveInHierarchy: true } thing && DrawnRect(thing, _camera) is { } drawn)
                Take(Held(i, thing, drawn, _camera, screen.Host.Time.DeltaTime));
            else _holding[i] = false;
        }

        for (int i = 0; i < _badges.Count; i++)
        {
            var badge = _badges[i];
            if (badge.IsDestroyed || !badge.SceneObject.ActiveInHierarchy) continue;
            if (!badge.Placeable) { badge.ShowAs(MarkerLook.Hidden); continue; }
            var look = Fitting(badge, i, out var nudge);
            badge.ShowAs(look, nudge);
            if (look == MarkerLook.Card) Take(badge.ScreenRectAs(look));
            else if (look == MarkerLook.Pin) TakeForPin(badge.ScreenRectAs(look));
        }
    }

    // The room kept for a thing follows its point on the screen and its drawn size (the zoom, the distance), so only
    // a change of its shape (a stride, a turn) is held, never its movement across the screen or a zoom.
    private UiRect Held(int i, SceneObject thing, UiRect drawn, Camera camera, float seconds)
    {
        var transform = thing.Transform;
        var at3 = camera.WorldToScreenPoint(transform.Position);
        var aside = camera.WorldToScreenPoint(transform.Position + camera.Transform.Right * MathF.Abs(transform.LossyScale.X));
        float unit = Vector2.Distance(new Vector2(at3.X, at3.Y), new Vector2(aside.X, aside.Y));
        if (at3.Z <= 0 || aside.Z <= 0 || !(unit > 1e-3f)) { _holding[i] = false; return drawn; }
        var at = new Vector2(at3.X, at3.Y);
        var reach = new Vector4(at.X - drawn.X, at.Y - drawn.Y, drawn.XMax - at.X, drawn.YMax - at.Y) / unit;
        if (_holding[i])
        {
            var held = _held[i];
            float shrink = settleRate * seconds * MathF.Max(held.X + held.Z, held.Y + held.W);
            reach = Vector4.Max(reach, held - new Vector4(shrink));
        }
        _held[i] = reach;
        _holding[i] = true;
        reach *= unit;
        return new UiRect(at.X - reach.X, at.Y - reach.Y, reach.X + reach.Z, reach.Y + reach.W);
    }

    // Steps a crowded pin may stand off its point, as shares of the pin's size: the nearest first, and upwards before
    // sideways before downwards, as a pin stands above its point. A pin that would share room with other pins may go
    // further to keep off the figure, the spirit or the interface, which a pin must never hide.
    private static readonly Vector2[] Nudges = BuildNudges();
    private const int NearNudges = 4 * 8;

    private static Vector2[] BuildNudges()
    {
        Vector2[] ways = [new(0, 1), new(1, 0), new(-1, 0), new(1, 1), new(-1, 1), new(0, -1), new(1, -1), new(-1, -1)];
        float[] reaches = [0.35f, 0.7f, 1.1f, 1.6f, 2.2f, 3f, 4f];
        var nudges = new Vector2[ways.Length * reaches.Length];
        for (int r = 0; r < reaches.Length; r++)
            for (int w = 0; w < ways.Length; w++)
                nudges[r * ways.Length + w] = Vector2.Normalize(ways[w]) * reaches[r];
        return nudges;
    }

    private MarkerLook Fitting(MarkerBadge badge, int index, out Vector2 nudge)
    {
        nudge = Vector2.Zero;
        int step = _steps[index];
        _steps[index] = -1;
        var current = badge.Look;
        bool wasPin = current == MarkerLook.Pin;
        if (HasRoom(badge.ScreenRectAs(MarkerLook.Card), current == MarkerLook.Card ? 0f : growMargin, true)) return MarkerLook.Card;
        bool onPoint = current == MarkerLook.Card || wasPin && step < 0;
        if (HasRoom(badge.ScreenRectAs(MarkerLook.Pin, Vector2.Zero), onPoint ? 0f : growMargin, true))
            return MarkerLook.Pin;
        if (!CanBeSeen(badge.ScreenPoint)) return MarkerLook.Hidden;
        // First room no card or pin has taken, then room shared with other pins but still clear of the whole cards,
        // the interface and the figure, the spirit and the bottle.
        if (!wasPin) step = -1;
        if (Nudged(badge, true, NearNudges, ref step) || Nudged(badge, false, Nudges.Length, ref step))
        {
            _steps[index] = step;
            nudge = Nudges[step] * PinWidth(badge);
            return MarkerLook.Pin;
        }
        nudge = IntoScreen(badge.ScreenRectAs(MarkerLook.Pin, Vector2.Zero));
        return MarkerLook.Pin;
    }

    // The nudge the pin has kept is tried first, so that a crowded pin does not hop between two places as the map moves.
    private bool Nudged(MarkerBadge badge, bool apartFromPins, int steps, ref int step)
    {
        float size = PinWidth(badge);
        if (step >= 0 && step < steps && HasRoom(badge.ScreenRectAs(MarkerLook.Pin, Nudges[step] * size), 0f, apartFromPins)) return true;
        for (int i = 0; i < steps; i++)
            if (HasRoom(badge.ScreenRectAs(MarkerLook.Pin, Nudges[i] * size), 0f, apartFromPins)) { step = i; return true; }
        return false;
    }

    private static float PinWidth(MarkerBadge badge) => badge.ScreenRectAs(MarkerLook.Pin, Vector2.Zero).Width;

    private bool CanBeSeen(Vector2 point)
    {
        if (point.X < _screen.X || point.Y < _screen.Y || point.X > _screen.XMax || point.Y > _screen.YMax) return false;
        for (int i = 0; i < _clearCount; i++)
        {
            var part = _taken[i];
            if (point.X > part.X && point.X < part.XMax && point.Y > part.Y && point.Y < part.YMax) return false;
        }
        return true;
    }

    // The least move that brings a rectangle wholly onto the screen.
    private Vector2 IntoScreen(UiRect rect) => new(
        MathF.Max(_screen.X - rect.X, 0f) + MathF.Min(_screen.XMax - rect.XMax, 0f),
        MathF.Max(_screen.Y - rect.Y, 0f) + MathF.Min(_screen.YMax - rect.YMax, 0f));

    private bool HasRoom(UiRect rect, float margin, bool apartFromPins)
    {
        var wanted = new UiRect(rect.X - margin, rect.Y - margin, rect.Width + 2 * margin, rect.Height + 2 * margin);
        if (wanted.X < _screen.X || wanted.Y < _screen.Y || wanted.XMax > _screen.XMax || wanted.YMax > _screen.YMax) return false;
        for (int i = 0; i < _takenCount; i++)
            if (Overlap(wanted, _taken[i])) return false;
        if (apartFromPins)
            for (int i = 0; i < _pinCount; i++)
                if (Overlap(wanted, _pins[i])) return false;
        return true;
    }

    /// <summary>True when two rectangles share more than their edges.</summary>
    public static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private void Take(UiRect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (_takenCount == _taken.Length) Array.Resize(ref _taken, _taken.Length * 2);
        _taken[_takenCount++] = rect;
    }

    private void TakeForPin(UiRect rect)
    {
        if (_pinCount == _pins.Length) Array.Resize(ref _pins, _pins.Length * 2);
        _pins[_pinCount++] = rect;
    }

    // Hunt areas first, in the order of their content, then the sponsors; the markers are made once at the screen's
    // start, so the list is made again only if their number changes.
    private void CollectBadges(LocationHandle handle)
    {
        int markers = handle.markerObjects.Count + handle.businessObjects.Count;
        if (markers == _markersSeen) return;
        _markersSeen = markers;
        _badges.Clear();
        _steps = new int[markers];
        Array.Fill(_steps, -1);
        if (LocationHandle.locations is { } areas)
            for (int i = 0; i < areas.Count; i++)
                if (handle.markerObjects.TryGetValue(areas[i], out var marker)) Add(marker);
        if (LocationHandle.businesses is { } businesses)
            for (int i = 0; i < businesses.Count; i++)
                if (handle.businessObjects.TryGetValue(businesses[i], out var marker)) Add(marker);
    }

    private void Add(SceneObject marker)
    {
        if (marker.GetComponent<MarkerBadge>() is not { } badge) return;
        badge.arranged = true;
        _badges.Add(badge);
    }

    /// <summary>
    /// The screen rectangle (pixels, origin at the bottom left) round everything drawn of <paramref name="thing"/> and
    /// what it holds, or null when nothing of it is drawn in front of the camera.
    /// </summary>
    public static UiRect? DrawnRect(SceneObject thing, Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Gather(thing, camera, ref min, ref max);
        return min.X > max.X ? null : UiRect.FromMinMax(min, max);
    }

    private static void Gather(SceneObject o, Camera camera, ref Vector2 min, ref Vector2 max)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { IsActiveAndEnabled: true } r || r is LineRenderer || r.DrawMesh == null) continue;
            var b = r.WorldBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = b.Center + new Vector3(
                    (corner & 1) == 0 ? -b.Extents.X : b.Extents.X,
                    (corner & 2) == 0 ? -b.Extents.Y : b.Extents.Y,
                    (corner & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                var s = camera.WorldToScreenPoint(p);
                if (s.Z <= 0) continue;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], camera, ref min, ref max);
    }

    protected override Component CloneInto()
    {
        var copy = (MarkerCardLayout)base.CloneInto();
        copy.keepClear = new List<RectTransform>(keepClear);
        copy.keepVisible = new List<SceneObject>(keepVisible);
        copy._held = [];
        copy._steps = (int[])_steps.Clone();
        copy._holding = [];
        return copy;
    }
}
