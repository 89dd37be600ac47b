/*
 * Generates meshes from shape parameters, with Lathe at the core: Sphere and Cylinder prepare a
 * profile for it, while Box, Panel and Fan place their vertices directly. Each shape is built in
 * local space and moved last, through Transformed, which copies it into a new mesh. Triangles are
 * wound anticlockwise seen from their front, and a transform does not reorder indices, so a
 * mirroring one would turn faces inside out.
 */
using System.Numerics;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>Low-poly building blocks for the models: solids of revolution, spheres, boxes, cylinders and flat panels.</summary>
internal static class Primitives
{
    /// <summary>
    /// A solid of revolution about the y axis from a profile of (radius, height) points, bottom to top.
    /// <paramref name="shape"/> may scale the radius by angle (radians from +x towards +z) and profile index.
    /// Profile ends with radius 0 become single pole vertices.
    /// </summary>
    public static MeshData Lathe(MaterialSpec material, IReadOnlyList<(float R, float Y)> profile, int segments,
        Func<float, int, float>? shape = null, Matrix4x4? transform = null)
    {
        var mesh = new MeshData(material);
        var rings = new List<int[]>();
        for (var i = 0; i < profile.Count; i++)
        {
            var (r, y) = profile[i];
            if (r <= 0)
            {
                var pole = mesh.AddVertex(new Vector3(0, y, 0), Vector3.UnitY);
                // The pole's index is repeated for each segment so that the stitching below can
                // treat it as a ring.
                rings.Add(Enumerable.Repeat(pole, segments).ToArray());
                continue;
            }
            var ring = new int[segments];
            for (var j = 0; j < segments; j++)
            {
                var theta = MathF.Tau * j / segments;
                var rr = r * (shape?.Invoke(theta, i) ?? 1);
                ring[j] = mesh.AddVertex(new Vector3(rr * MathF.Cos(theta), y, rr * MathF.Sin(theta)), Vector3.UnitY);
            }
            rings.Add(ring);
        }
        for (var i = 0; i + 1 < rings.Count; i++)
            for (var j = 0; j < segments; j++)
            {
                // The last segment joins back to vertex 0, so the seam has no doubled vertices and
                // shading stays smooth across it.
                var k = (j + 1) % segments;
                int a = rings[i][j], b = rings[i][k], c = rings[i + 1][k], d = rings[i + 1][j];
                // With a pole below, a equals b and only the first triangle survives; with a pole
                // above, c equals d and only the second does. Reversing the profile's order would
                // turn the faces inwards.
                if (a != d && d != c && a != c) mesh.AddTriangle(a, d, c);
                if (a != c && c != b && a != b) mesh.AddTriangle(a, c, b);
            }
        // Needs the finished triangles; until here the normals are placeholders.
        SmoothNormals(mesh);
        return transform is { } m ? Transformed(mesh, m) : mesh;
    }

    public static MeshData Sphere(MaterialSpec material, Vector3 centre, Vector3 radii, int segments = 12, int rings = 8)
    {
        // Builds a unit sphere with rings at equal angles from -90 to 90 degrees, such as heights
        // -1, -0.71, 0, 0.71 and 1 for four rings; the radii then stretch it into an ellipsoid.
        var profile = Enumerable.Range(0, rings + 1)
            .Select(i => { var a = MathF.PI * i / rings - MathF.PI / 2; return (MathF.Cos(a), MathF.Sin(a)); })
            .Select(p => (R: i0(p.Item1), Y: p.Item2)).ToList();
        return Lathe(material, profile, segments, transform: Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre));

        // Rounding keeps the cosine at the poles from being exactly 0, so small radii are snapped
        // to 0 and Lathe makes a true pole instead of a tiny ring.
        static float i0(float r) => r < 1e-4f ? 0 : r;
    }

    public static MeshData Cylinder(MaterialSpec material, float bottomRadius, float topRadius, float height, int segments = 12, Matrix4x4? transform = null)
    {
        var profile = new List<(float, float)> { (0, 0), (bottomRadius, 0), (topRadius, height) };
        // With a top radius of 0 the profile already ends in a pole, the tip of a cone, and needs
        // no cap.
        if (topRadius > 0) profile.Add((0, height));
        var mesh = Lathe(material, profile, segments);
        // Has to run before the transform, since it finds the axis by x and z being exactly 0.
        FlattenCapNormals(mesh, height);
        return transform is { } m ? Transformed(mesh, m) : mesh;
    }

    /// <summary>A box with flat faces, centred on <paramref name="centre"/>.</summary>
    public static MeshData Box(MaterialSpec material, Vector3 centre, Vector3 size, Matrix4x4? transform = null)
    {
        var mesh = new MeshData(material);
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The helper axis must not be parallel to n, or the cross product would vanish. With
            // u, v and n right-handed, the corner order below is anticlockwise from outside; for n
            // = +x, u is +y and v is +z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            // The sum has components of 1 or -1, so multiplying by h scales each axis by its own
            // half size. Faces share no vertices, 24 in all, which keeps the edges hard.
            int Corner(float su, float sv) => mesh.AddVertex(centre + (n + u * su + v * sv) * h, n);
            int a = Corner(-1, -1), b = Corner(1, -1), c = Corner(1, 1), d = Corner(-1, 1);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
        return transform is { } m ? Transformed(mesh, m) : mesh;
    }

    /// <summary>A flat one-sided rectangle facing +z, centred at the origin, with texture coordinates (0,0) top left.</summary>
    public static MeshData Panel(MaterialSpec material, float width, float height, Matrix4x4? transform = null)
    {
        var mesh = new MeshData(material);
        var n = Vector3.UnitZ;
        int a = mesh.AddVertex(new(-width / 2, -height / 2, 0), n, new Vector2(0, 1));
        int b = mesh.AddVertex(new(width / 2, -height / 2, 0), n, new Vector2(1, 1));
        int c = mesh.AddVertex(new(width / 2, height / 2, 0), n, new Vector2(1, 0));
        int d = mesh.AddVertex(new(-width / 2, height / 2, 0), n, new Vector2(0, 0));
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        return transform is { } m ? Transformed(mesh, m) : mesh;
    }

    /// <summary>A flat fan polygon in the xz plane (normal +y), both sides, from outline points.</summary>
    public static MeshData Fan(MaterialSpec material, IReadOnlyList<Vector2> outline, Matrix4x4? transform = null)
    {
        var mesh = new MeshData(material);
        // Each side has its own vertices and normal, and the two lie 0.004 apart so that they do
        // not coincide.
        foreach (var side in new[] { 1f, -1f })
        {
            var n = Vector3.UnitY * side;
            var first = mesh.Positions.Count;
            foreach (var p in outline) mesh.AddVertex(new Vector3(p.X, 0.002f * side, p.Y), n);
            // Triangles fan out from the first point, so the outline should be convex and run from
            // +x towards +z. Five points give three triangles a side; fewer than three give none.
            for (var i = 1; i + 1 < outline.Count; i++)
                if (side > 0) mesh.AddTriangle(first, first + i + 1, first + i);
                else mesh.AddTriangle(first, first + i, first + i + 1);
        }
        return transform is { } m ? Transformed(mesh, m) : mesh;
    }

    public static MeshData Transformed(MeshData mesh, Matrix4x4 transform)
    {
        var result = new MeshData(mesh.Material);
        result.Append(mesh, transform);
        return result;
    }

    /// <summary>Combines meshes of one material into one.</summary>
    public static MeshData Merge(MaterialSpec material, params MeshData[] parts)
    {
        // The parts' own materials are dropped. Parts should all have texture coordinates or all
        // lack them, as the lists are simply joined.
        var result = new MeshData(material);
        foreach (var p in parts) result.Append(p, Matrix4x4.Identity);
        return result;
    }

    private static void SmoothNormals(MeshData mesh)
    {
        var sums = new Vector3[mesh.Positions.Count];
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // Left unnormalised on purpose of weighting: the length is twice the triangle's area,
            // so larger triangles count for more in a shared vertex's normal.
            var n = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            sums[a] += n; sums[b] += n; sums[c] += n;
        }
        for (var i = 0; i < sums.Length; i++)
            mesh.Normals[i] = sums[i].LengthSquared() > 1e-12f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
    }

    private static void FlattenCapNormals(MeshData mesh, float height)
    {
        // Pole vertices of a cylinder carry the cap's normal straight up or down.
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            var p = mesh.Positions[i];
            if (p.X == 0 && p.Z == 0) mesh.Normals[i] = p.Y >= height ? Vector3.UnitY : -Vector3.UnitY;
        }
    }
}
