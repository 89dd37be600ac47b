using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A half line: an origin and a unit direction, normalised on construction. A zero or non-finite direction
/// stays zero, and such a ray meets nothing.</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float lengthSquared = direction.LengthSquared();
        Direction = float.IsFinite(lengthSquared) && lengthSquared > 1e-20f ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }
    /// <summary>Unit direction, or zero for a ray that meets nothing.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Intersects the ray with a plane given as System.Numerics does (points p with <c>Dot(Normal, p) + D = 0</c>;
    /// for a horizontal plane at height h with its normal up: <c>new Plane(Vector3.UnitY, -h)</c>).
    /// True and the distance along the ray when it meets the plane in front of the origin (distance ≥ 0);
    /// false when it runs parallel or the plane is behind.
    /// </summary>
    public bool Intersect(Plane plane, out float distance)
    {
        float denom = Vector3.Dot(plane.Normal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-9f) return false;
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return distance >= 0f;
    }

    /// <inheritdoc />
    public override string ToString() => $"Ray({Origin} → {Direction})";
}
