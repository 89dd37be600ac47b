namespace Wispwatch.Platform;

/// <summary>
/// Finds, once per frame after the late updates, which colliders of different objects overlap, and tells the
/// <see cref="ICollisionListener"/> components of both objects when an overlap begins, lasts and ends. Nothing is checked
/// while the app is paused. A new screen starts with no overlaps.
/// </summary>
public sealed class CollisionSystem : IEngineSystem
{
    private HashSet<(Collider, Collider)> _overlapping = new(PairComparer.Instance);
    private HashSet<(Collider, Collider)> _spare = new(PairComparer.Instance);
    private readonly List<Collider> _colliders = new();
    private readonly List<CollisionShape> _shapes = new();
    private readonly List<Bounds> _boxes = new();
    private readonly List<(int I, int J)> _pairs = new();
    private float[] _keys = [];
    private int[] _order = [];
    private long _nextSerial;

    /// <inheritdoc />
    public void ScreenLoaded(Screen screen) => _overlapping.Clear();

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        _colliders.Clear(); _shapes.Clear(); _boxes.Clear();
        var found = screen.LiveOf<Collider>();
        for (int k = 0; k < found.Count; k++)
            if (found[k] is { IsActiveAndEnabled: true } c)
            {
                if (c.SerialNumber == 0) c.SerialNumber = ++_nextSerial;
                _colliders.Add(c);
                var shape = c.Shape();
                _shapes.Add(shape);
                _boxes.Add(shape.WorldBounds);
            }
        var colliders = _colliders;
        var shapes = _shapes;
        var boxes = _boxes;
        var now = _spare;
        now.Clear();
        FindOverlaps(colliders, shapes, boxes);
        foreach (var (i, j) in _pairs) now.Add(Ordered(colliders[i], colliders[j]));
        _pairs.Clear();

        var previous = _overlapping;
        _overlapping = now;
        _spare = previous;
        foreach (var pair in previous)
            if (!now.Contains(pair)) Tell(pair, Exit);
        foreach (var pair in now)
            Tell(pair, previous.Contains(pair) ? Stay : Enter);
        _colliders.Clear();
    }

    /// <summary>
    /// The overlapping pairs (i &lt; j) in the order a check of every pair would find them, found by sweeping the boxes
    /// along x: only boxes whose x spans meet are compared, so hundreds of markers apart cost little.
    /// </summary>
    private void FindOverlaps(List<Collider> colliders, List<CollisionShape> shapes, List<Bounds> boxes)
    {
        int n = colliders.Count;
        _pairs.Clear();
        if (n < 2) return;
        if (_keys.Length < n) { _keys = new float[n * 2]; _order = new int[n * 2]; }
        for (int i = 0; i < n; i++) { _keys[i] = boxes[i].Min.X; _order[i] = i; }
        Array.Sort(_keys, _order, 0, n);
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            float maxX = boxes[i].Max.X;
            for (int b = a + 1; b < n && _keys[b] <= maxX; b++)
            {
                int j = _order[b];
                if (colliders[i].SceneObject == colliders[j].SceneObject) continue;
                if (!boxes[i].Intersects(boxes[j]) || !CollisionShape.Overlap(shapes[i], shapes[j])) continue;
                _pairs.Add(i < j ? (i, j) : (j, i));
            }
        }
        // Listeners hear of new overlaps in the same order as before the sweep: by the first collider, then the second.
        if (_pairs.Count > 1) _pairs.Sort(PairOrder.Instance);
    }

    private sealed class PairOrder : IComparer<(int I, int J)>
    {
        public static readonly PairOrder Instance = new();
        public int Compare((int I, int J) x, (int I, int J) y) => x.I != y.I ? x.I.CompareTo(y.I) : x.J.CompareTo(y.J);
    }

    private static readonly Action<ICollisionListener, Collider> Enter = (l, other) => l.OnCollisionEnter(other);
    private static readonly Action<ICollisionListener, Collider> Stay = (l, other) => l.OnCollisionStay(other);
    private static readonly Action<ICollisionListener, Collider> Exit = (l, other) => l.OnCollisionExit(other);

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.SerialNumber < b.SerialNumber ? (a, b) : (b, a);

    private static void Tell((Collider A, Collider B) pair, Action<ICollisionListener, Collider> call)
    {
        Notify(pair.A, pair.B, call);
        Notify(pair.B, pair.A, call);
    }

    private static void Notify(Collider own, Collider other, Action<ICollisionListener, Collider> call)
    {
        if (own.SceneObject.IsDestroyed && own.Screen == null) return;
        var components = own.SceneObject.Components;
        bool any = false;
        for (int i = 0; i < components.Count && !any; i++) any = components[i] is ICollisionListener;
        if (!any) return;
        ComponentCalls.Each(components, other, call, "an overlap call");
    }

    private sealed class PairComparer : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider, Collider) p) => HashCode.Combine(p.Item1.SerialNumber, p.Item2.SerialNumber);
    }
}
