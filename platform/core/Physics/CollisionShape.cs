/*
 * Reduces a collider to a world-space box or sphere, so overlap tests need neither the collider
 * nor its transform. Sphere and Box build the values, and the radius alone tells the two kinds
 * apart. Overlap picks the test for the pair of kinds, and touching shapes count as overlapping in
 * each. WorldBounds gives the axis-aligned box that CollisionSystem sweeps and compares before it
 * calls the costlier Overlap.
 */
using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>A collider's volume in world space for overlap tests: an oriented box or a sphere.</summary>
internal readonly struct CollisionShape
{
    public readonly Vector3 Centre;
    public readonly Vector3 AxisX, AxisY, AxisZ; // unit axes of a box
    public readonly Vector3 HalfSize;            // box half sizes along the axes
    public readonly float Radius;                // > 0 for a sphere
    public bool IsSphere => Radius > 0f;

    private CollisionShape(Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float radius)
    {
        Centre = centre; AxisX = ax; AxisY = ay; AxisZ = az; HalfSize = half; Radius = radius;
    }

    /// <summary>
    /// The floor on the radius keeps a zero-radius ball a sphere; with 0 it would be taken for a
    /// box.
    /// </summary>
    public static CollisionShape Sphere(Vector3 centre, float radius) => new(centre, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(radius), MathF.Max(radius, 1e-6f));

    /// <summary>The local box (centre, half size) carried into the world by <paramref name="world"/>.</summary>
    public static CollisionShape Box(Vector3 localCentre, Vector3 localHalf, Matrix4x4 world)
    {
        var c = Vector3.Transform(localCentre, world);
        // With row vectors, the first three rows are the images of the local axes, so their
        // lengths are the scales: a half size of 1 under a scale of 3 becomes 3.
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        // An axis scaled to zero has no direction to normalise, so a unit axis stands in and its
        // half size becomes 0.
        return new(c, lx > 0 ? x / lx : Vector3.UnitX, ly > 0 ? y / ly : Vector3.UnitY, lz > 0 ? z / lz : Vector3.UnitZ,
            new Vector3(MathF.Abs(localHalf.X) * lx, MathF.Abs(localHalf.Y) * ly, MathF.Abs(localHalf.Z) * lz), 0f);
    }

    public Bounds WorldBounds => IsSphere ? new Bounds(Centre, new Vector3(Radius))
        : new Bounds(Centre, Vector3.Abs(AxisX) * HalfSize.X + Vector3.Abs(AxisY) * HalfSize.Y + Vector3.Abs(AxisZ) * HalfSize.Z);

    public static bool Overlap(in CollisionShape a, in CollisionShape b)
    {
        if (a.IsSphere && b.IsSphere) return Vector3.DistanceSquared(a.Centre, b.Centre) <= (a.Radius + b.Radius) * (a.Radius + b.Radius);
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in CollisionShape s, in CollisionShape box)
    {
        var d = s.Centre - box.Centre;
        // Clamping the offset along each box axis gives the box point nearest the sphere's centre;
        // a centre inside the box gives itself, at distance 0.
        var closest = box.Centre
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfSize.X, box.HalfSize.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfSize.Y, box.HalfSize.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfSize.Z, box.HalfSize.Z);
        return Vector3.DistanceSquared(closest, s.Centre) <= s.Radius * s.Radius;
    }

    private static bool BoxBox(in CollisionShape a, in CollisionShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                // Parallel edges give a cross product near zero, which cannot be normalised
                // reliably; the face axes already cover that direction.
                if (c.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(c);
            }
        var t = b.Centre - a.Centre;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float ra = a.HalfSize.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.HalfSize.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.HalfSize.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.HalfSize.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.HalfSize.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.HalfSize.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            // One axis with a gap proves the boxes apart. Half sizes 1 and 2 with centres 3 apart
            // touch and pass; 3.1 apart fails.
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb) return false;
        }
        return true;
    }
}
