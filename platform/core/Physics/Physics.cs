using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Ray casts and overlap queries against the colliders of a screen: every collider that is enabled, on an active object,
/// and whose object's layer is in the layer mask (bit n for layer n). Distances are world metres along the ray;
/// a ray that starts inside a box or sphere collider does not hit it (see <see cref="MeshCollider"/> for meshes).
/// </summary>
public static class Physics
{
    /// <summary>A mask holding every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The nearest hit within <paramref name="maxDistance"/>, or null when the ray meets nothing.</summary>
    public static RaycastHit? Raycast(Screen screen, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        // Walked without the candidates' iterator: a line-of-sight test casts every frame and must allocate nothing.
        RaycastHit? best = null;
        var colliders = LiveComponents.Of<Collider>(screen);
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!IsCandidate(collider, layerMask, includeTriggers)) continue;
            if (collider.Raycast(ray, best?.Distance ?? maxDistance, out var hit) && (best == null || hit.Distance < best.Value.Distance))
                best = hit;
        }
        return best;
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/> (each once, at its nearest entry), nearest first.</summary>
    public static IReadOnlyList<RaycastHit> RaycastAll(Screen screen, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Candidates(screen, layerMask, includeTriggers))
            if (collider.Raycast(ray, maxDistance, out var hit)) hits.Add(hit);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>The colliders overlapping a ball of <paramref name="radius"/> metres around <paramref name="centre"/>, in tree order.</summary>
    public static IReadOnlyList<Collider> OverlapSphere(Screen screen, Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var ball = CollisionShape.Sphere(centre, MathF.Max(radius, 0f));
        var result = new List<Collider>();
        foreach (var collider in Candidates(screen, layerMask, includeTriggers))
        {
            var shape = collider.Shape();
            if (CollisionShape.Overlap(ball, shape)) result.Add(collider);
        }
        return result;
    }

    private static IEnumerable<Collider> Candidates(Screen screen, int layerMask, bool includeTriggers)
    {
        foreach (var c in LiveComponents.Of<Collider>(screen))
            if (IsCandidate(c, layerMask, includeTriggers))
                yield return c;
    }

    private static bool IsCandidate(Collider c, int layerMask, bool includeTriggers) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);
}
