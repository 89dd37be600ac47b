using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Collects coloured, textured triangles into one mesh, so a district of the city is drawn with one call. Every
/// triangle is turned to face the way it is told, whatever order its corners come in.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>
    /// The texture coordinate given to corners that are not textured: a white texel of the city's one texture, so
    /// plain and textured surfaces share a material and a district is drawn with one call.
    /// </summary>
    public static Vector2 Plain { get; set; }

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Vector4> _colours = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A triangle facing along <paramref name="normal"/>, with one colour and the given texture coordinates.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector4 colour, Vector2? textureA = null, Vector2? textureB = null, Vector2? textureC = null)
    {
        Vector2 uvA = textureA ?? Plain, uvB = textureB ?? Plain, uvC = textureC ?? Plain;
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
        Vector2? textureA = null, Vector2? textureB = null, Vector2? textureC = null, Vector2? textureD = null)
    {
        Vector2 uvA = textureA ?? Plain, uvB = textureB ?? Plain, uvC = textureC ?? Plain, uvD = textureD ?? Plain;
        // Four corners shared by both halves: the GPU shades a third fewer corners than with two loose triangles.
        int start = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c); _positions.Add(d);
        _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC); _uvs.Add(uvD);
        for (int i = 0; i < 4; i++)
        {
            _normals.Add(normal);
            _colours.Add(colour);
        }
        bool flip = Vector3.Dot(Vector3.Cross(c - a, b - a), normal) < 0;
        if (flip) _indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        else _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    /// <summary>A flat, untextured polygon (any outline, concave too) at height <paramref name="y"/>, facing up; points are (x, z).</summary>
    public void Flat(IReadOnlyList<Vector2> outline, float y, Vector4 colour)
    {
        var triangles = PolygonTriangulation.Triangulate(outline);
        if (triangles.Length == 0) return;
        int start = _positions.Count;
        foreach (var p in outline)
        {
            _positions.Add(new Vector3(p.X, y, p.Y));
            _uvs.Add(Plain);
            _normals.Add(Vector3.UnitY);
            _colours.Add(colour);
        }
        // The triangulation winds as the outline does; front faces look up whichever way the outline runs.
        var first = _positions[start + triangles[0]];
        bool flip = Vector3.Dot(Vector3.Cross(_positions[start + triangles[2]] - first, _positions[start + triangles[1]] - first), Vector3.UnitY) < 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            _indices.Add(start + triangles[i]);
            _indices.Add(start + triangles[flip ? i + 2 : i + 1]);
            _indices.Add(start + triangles[flip ? i + 1 : i + 2]);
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
