using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// A triangle mesh in the object's local space: <see cref="Mesh"/>, or when that is null the mesh of the object's
/// <see cref="MeshHolder"/>. Ray casts test every triangle and report the nearest; with <see cref="TwoSided"/> (the default)
/// both sides of a triangle stop a ray, so a ray starting inside a closed mesh hits its inner side; without it only front
/// faces (counter-clockwise as the ray sees them) count. Overlap events use the box around the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh to collide with, or null for the object's <see cref="MeshHolder"/> mesh.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>True when both sides of a triangle stop rays.</summary>
    public bool TwoSided { get; set; } = true;

    /// <summary>The mesh actually used.</summary>
    public Mesh? CollisionMesh => Mesh ?? SceneObject?.GetComponent<MeshHolder>()?.Mesh;

    internal override CollisionShape Shape()
    {
        var b = CollisionMesh?.Bounds ?? default;
        return CollisionShape.Box(b.Center, b.Extents, Transform.World);
    }

    internal override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var mesh = CollisionMesh;
        if (mesh == null || mesh.TriangleCount == 0) return false;
        var world = Transform.World;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv); // t stays in world metres
        var b = mesh.Bounds;
        var grow = new Vector3(1e-4f);
        if (!b.Contains(o) && (!Slab(o, d, b.Min - grow, b.Max + grow, out float boxT, out _) || boxT > maxDistance)) return false;

        var p = mesh.Positions; var idx = mesh.Indices;
        float best = float.PositiveInfinity; Vector3 bestNormal = default;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = p[idx[i]]; var e1 = p[idx[i + 1]] - a; var e2 = p[idx[i + 2]] - a;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            // det < 0 means the triangle winds counter-clockwise as the ray sees it: its front faces the ray.
            if (TwoSided ? MathF.Abs(det) < 1e-12f : det > -1e-12f) continue;
            float f = 1f / det;
            var s = o - a;
            float u = f * Vector3.Dot(s, h);
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = f * Vector3.Dot(d, q);
            if (v < 0f || u + v > 1f) continue;
            float t = f * Vector3.Dot(e2, q);
            if (t < 0f || t >= best || t > maxDistance) continue;
            best = t;
            bestNormal = Vector3.Cross(e2, e1);
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var wn = Vector3.TransformNormal(bestNormal, Matrix4x4.Transpose(inv));
        if (Vector3.Dot(wn, ray.Direction) > 0f) wn = -wn;
        normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : -ray.Direction;
        return true;
    }
}
