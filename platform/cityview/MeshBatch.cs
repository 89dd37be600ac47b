using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Collects coloured, textured triangles into one mesh, so a district of the city is drawn with one call. Every
/// triangle is turned to face the way it is told, whatever order its corners come in.
/// </summary>
internal sealed class MeshBatch
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Vector4> _colours = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A triangle facing along <paramref name="normal"/>, with one colour and the given texture coordinates.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector4 colour, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        // Front faces wind so that (c − a) × (b − a) points out of them.
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), normal) < 0)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        int start = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC);
        for (int i = 0; i < 3; i++)
        {
            _normals.Add(normal);
            _colours.Add(colour);
            _indices.Add(start + i);
        }
    }

    /// <summary>A quad a, b, c, d (in order round its edge) facing along <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector4 colour,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        Triangle(a, b, c, normal, colour, uvA, uvB, uvC);
        Triangle(a, c, d, normal, colour, uvA, uvC, uvD);
    }

    /// <summary>A flat polygon (any outline, concave too) at height <paramref name="y"/>, facing up; points are (x, z).</summary>
    public void Flat(IReadOnlyList<Vector2> outline, float y, Vector4 colour, float uvScale = 0)
    {
        var triangles = PolygonTriangulation.Triangulate(outline);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var p = outline[triangles[i]]; var q = outline[triangles[i + 1]]; var r = outline[triangles[i + 2]];
            Triangle(new Vector3(p.X, y, p.Y), new Vector3(q.X, y, q.Y), new Vector3(r.X, y, r.Y), Vector3.UnitY, colour,
                p * uvScale, q * uvScale, r * uvScale);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(_positions.ToArray(), _indices.ToArray(), name)
        {
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colours = _colours.ToArray(),
        };
        return mesh;
    }
}
