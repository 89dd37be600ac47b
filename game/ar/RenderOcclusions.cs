using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;

/// <summary>
/// Stands a closed prism for every occlusion block of the current area at the block's real position, from 2 m below
/// the ground up to the block's height, drawn with <see cref="occlusionMaterial"/> and given a collider: the capture's
/// line of sight is cast against them, so a spirit behind a building does not count as seen.
/// </summary>
public class RenderOcclusions : Component
{
    /// <summary>Depth below the ground the prisms start at, metres (ground is y = 0).</summary>
    public const float BottomDepth = -2f;

    public Material? occlusionMaterial;
    public List<SceneObject> objects = new();

    protected override void Start()
    {
        if (LocationHandle.currentArea is not { } area || area.occlusions.Count == 0)
        {
            Enabled = false;
            return;
        }
        foreach (var block in area.occlusions)
        {
            var centre = block.Centre ?? block.Points[0];
            var o = new SceneObject("Occlusion " + block.LocationID);
            o.SetParent(SceneObject);
            var mesh = Prism(block, centre);
            o.AddComponent<MeshHolder>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = occlusionMaterial;
            o.AddComponent<MeshCollider>().Mesh = mesh;
            var target = o.AddComponent<LocativeTarget>();
            target.latitude = centre.Latitude;
            target.longitude = centre.Longitude;
            target.altitude = 0;
            objects.Add(o);
        }
    }

    /// <summary>The prism of a block, in metres about its centre: vertex i at the bottom, n + i at the top.</summary>
    public static Mesh Prism(Occlusion block, MapCoordinate centre)
    {
        var points = block.Points;
        int n = points.Count;
        var vertices = new Vector3[2 * n];
        var flat = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (a, b) = LocativeTarget.mapToGame(points[i], centre);
            vertices[i] = new Vector3(a, BottomDepth, b);
            vertices[n + i] = new Vector3(a, block.height, b);
            flat[i] = new Vector2(a, b);
        }
        var triangles = new List<int>(6 * n);
        foreach (var t in CapTriangles(flat))
        {
            triangles.Add(t.A);
            triangles.Add(t.B);
            triangles.Add(t.C);
        }
        foreach (var t in CapTriangles(flat))
        {
            triangles.Add(n + t.C);
            triangles.Add(n + t.B);
            triangles.Add(n + t.A);
        }
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 < n ? i + 1 : 0;
            triangles.AddRange([n + j, j, i, i, n + i, n + j]);
        }
        var mesh = new Mesh(vertices, triangles.ToArray(), "Occlusion " + block.LocationID);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// The bottom cap's triangles in point order: (0, 1, 2) for a triangle, (0, 1, 2) and (2, 3, 0) for a convex
    /// quadrilateral, and an ear-clipped triangulation for a concave quadrilateral or a block of five or more points,
    /// which a fan from one corner would not cover correctly.
    /// </summary>
    public static IReadOnlyList<(int A, int B, int C)> CapTriangles(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return [];
        if (n == 3) return [(0, 1, 2)];
        if (n == 4 && IsConvex(points)) return [(0, 1, 2), (2, 3, 0)];
        var indices = PolygonTriangulation.Triangulate(points);
        var result = new (int, int, int)[indices.Length / 3];
        for (int i = 0; i < result.Length; i++) result[i] = (indices[3 * i], indices[3 * i + 1], indices[3 * i + 2]);
        return result;
    }

    private static bool IsConvex(IReadOnlyList<Vector2> p)
    {
        int sign = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            var c = p[(i + 2) % p.Count];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }
}
