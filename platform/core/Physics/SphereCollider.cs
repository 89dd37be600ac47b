using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A ball around <see cref="Center"/> (local space) whose radius grows with the object's largest scale. A ray that starts inside does not hit it.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Radius in local units; never negative.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }
    private float _radius = 0.5f;

    /// <summary>Centre in the world.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>Radius in the world (local radius × largest absolute scale).</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override CollisionShape Shape() => CollisionShape.Sphere(WorldCenter, WorldRadius);

    internal override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var c = WorldCenter; float r = WorldRadius;
        var m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false;   // points away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }
}
