namespace Wispwatch.Platform;

/// <summary>
/// Finds, once per frame after the late updates, which colliders of different objects overlap, and tells the
/// <see cref="ICollisionListener"/> components of both objects when an overlap begins, lasts and ends. Nothing is checked
/// while the app is paused. A new screen starts with no overlaps.
/// </summary>
public sealed class CollisionSystem : IEngineSystem
{
    private HashSet<(Collider, Collider)> _overlapping = new(PairComparer.Instance);
    private long _nextSerial;

    /// <inheritdoc />
    public void ScreenLoaded(Screen screen) => _overlapping.Clear();

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        var colliders = new List<Collider>();
        foreach (var c in LiveComponents.Of<Collider>(screen))
            if (c.IsActiveAndEnabled)
            {
                if (c.SerialNumber == 0) c.SerialNumber = ++_nextSerial;
                colliders.Add(c);
            }
        var shapes = colliders.Select(c => c.Shape()).ToArray();
        var boxes = shapes.Select(s => s.WorldBounds).ToArray();
        var now = new HashSet<(Collider, Collider)>(PairComparer.Instance);
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                if (colliders[i].SceneObject == colliders[j].SceneObject) continue;
                if (!boxes[i].Intersects(boxes[j]) || !CollisionShape.Overlap(shapes[i], shapes[j])) continue;
                now.Add(Ordered(colliders[i], colliders[j]));
            }

        var previous = _overlapping;
        _overlapping = now;
        foreach (var pair in previous)
            if (!now.Contains(pair)) Tell(pair, (l, other) => l.OnCollisionExit(other));
        foreach (var pair in now)
            if (previous.Contains(pair)) Tell(pair, (l, other) => l.OnCollisionStay(other));
            else Tell(pair, (l, other) => l.OnCollisionEnter(other));
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.SerialNumber < b.SerialNumber ? (a, b) : (b, a);

    private static void Tell((Collider A, Collider B) pair, Action<ICollisionListener, Collider> call)
    {
        Notify(pair.A, pair.B, call);
        Notify(pair.B, pair.A, call);
    }

    private static void Notify(Collider own, Collider other, Action<ICollisionListener, Collider> call)
    {
        if (own.SceneObject.IsDestroyed && own.Screen == null) return;
        foreach (var component in own.SceneObject.Components.ToArray())
            if (component is ICollisionListener listener && component.IsActiveAndEnabled) call(listener, other);
    }

    private sealed class PairComparer : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider, Collider) p) => HashCode.Combine(p.Item1.SerialNumber, p.Item2.SerialNumber);
    }
}
