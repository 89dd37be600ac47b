using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A volume of its object that ray casts (<see cref="Physics"/>) and overlap events (<see cref="CollisionSystem"/>) see
/// while the collider is enabled and its object active. Its name, for the game, is its object's name.
/// Colliders never push anything: overlaps are reported, not resolved.
/// </summary>
public abstract class Collider : Component
{
    internal long SerialNumber;

    /// <summary>Marks a volume that only reports overlaps; ray casts skip triggers when asked to.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The name of the collider's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds WorldBounds => Shape().WorldBounds;

    /// <summary>The volume used for overlap tests.</summary>
    internal abstract CollisionShape Shape();

    /// <summary>The first point where <paramref name="ray"/> enters the collider within <paramref name="maxDistance"/>, if any.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero || !float.IsFinite(ray.Origin.LengthSquared())) return false;
        if (!Intersect(ray, maxDistance, out float distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>Shape-specific ray test: distance along the ray (world metres) and world normal of the first entry.</summary>
    internal abstract bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (Collider)base.CloneInto();
        copy.SerialNumber = 0;
        return copy;
    }

    /// <summary>Ray–box entry in a local frame where the ray runs from <paramref name="origin"/> along the unnormalised <paramref name="dir"/> (t in world metres).</summary>
    internal static bool Slab(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float t, out Vector3 localNormal)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        localNormal = Vector3.Zero;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin)
            {
                tMin = t1;
                localNormal = Vector3.Zero;
                localNormal[axis] = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A ray that starts inside the box does not hit it.
        if (tMin < 0f) return false;
        t = tMin;
        return true;
    }
}
