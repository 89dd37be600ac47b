using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A box in the object's local space (<see cref="Center"/>, <see cref="Size"/>), turned and scaled with the object. A ray that starts inside the box does not hit it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Full size of the box in local space; negative sizes count as positive.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override CollisionShape Shape() => CollisionShape.Box(Center, Size * 0.5f, Transform.World);

    internal override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var world = Transform.World;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Slab(Vector3.Transform(ray.Origin, inv), Vector3.TransformNormal(ray.Direction, inv), Center - half, Center + half, out distance, out var local)) return false;
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(inv));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }
}
