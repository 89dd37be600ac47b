using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Triangle geometry in the engine's left-handed frame, as plain arrays a drawing target uploads as they are:
/// <see cref="Positions"/> (one per vertex), optional <see cref="Normals"/>, <see cref="Uvs"/> (0,0 is the top left of
/// the texture, as its rows are stored top first), <see cref="Colours"/> (RGBA floats 0..1), and <see cref="Indices"/>,
/// three per triangle, front faces winding counter-clockwise seen from the front (as in glTF and OpenGL: a target
/// that mirrors z to draw in a right-handed frame keeps the usual front faces). <see cref="Version"/> changes whenever the
/// arrays are replaced or <see cref="MarkChanged"/> is called after an in-place edit, so a target knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = [];
    private int[] _indices = [];
    private Vector3[]? _normals;
    private Vector2[]? _uvs;
    private Vector4[]? _colours;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "") => Name = name;

    /// <summary>Creates a mesh from vertices and triangle indices; normals are computed from the triangles.</summary>
    public Mesh(Vector3[] positions, int[] indices, string name = "") : this(name)
    {
        SetGeometry(positions, indices);
        RecalculateNormals();
    }

    /// <summary>The name it came from (a model's mesh name), for diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Positions => _positions;
    /// <summary>Triangle indices, three per triangle, each in [0, vertex count).</summary>
    public int[] Indices => _indices;
    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Unit normals, one per vertex, or null.</summary>
    public Vector3[]? Normals { get => _normals; set { CheckLength(value?.Length, nameof(Normals)); _normals = value; Version++; } }
    /// <summary>Texture coordinates, one per vertex, or null.</summary>
    public Vector2[]? Uvs { get => _uvs; set { CheckLength(value?.Length, nameof(Uvs)); _uvs = value; Version++; } }
    /// <summary>Vertex colours (RGBA 0..1), one per vertex, or null (white).</summary>
    public Vector4[]? Colours { get => _colours; set { CheckLength(value?.Length, nameof(Colours)); _colours = value; Version++; } }

    /// <summary>For skinned meshes: four joint indices per vertex (into the renderer's bones), or null.</summary>
    public int[]? Joints { get; private set; }
    /// <summary>For skinned meshes: four weights per vertex matching <see cref="Joints"/>, or null.</summary>
    public Vector4[]? Weights { get; private set; }

    /// <summary>The box around the positions, in local space; kept up to date by <see cref="SetGeometry"/> and <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes on every change of the arrays.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces positions and triangles. Optional arrays that no longer match the vertex count are dropped.
    /// Throws <see cref="ArgumentException"/> when the index count is not a multiple of 3 or an index is out of range.
    /// </summary>
    public void SetGeometry(Vector3[] positions, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"triangle indices must come in threes, got {indices.Length}", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {positions.Length} vertices", nameof(indices));
        _positions = positions;
        _indices = indices;
        if (_normals?.Length != positions.Length) _normals = null;
        if (_uvs?.Length != positions.Length) _uvs = null;
        if (_colours?.Length != positions.Length) _colours = null;
        if (Joints != null && Joints.Length != positions.Length * 4) { Joints = null; Weights = null; }
        MarkChanged();
    }

    /// <summary>Sets the skin data: four joint indices and four weights per vertex.</summary>
    public void SetSkin(int[] joints, Vector4[] weights)
    {
        if (joints.Length != _positions.Length * 4) throw new ArgumentException($"expected {_positions.Length * 4} joint indices, got {joints.Length}", nameof(joints));
        CheckLength(weights.Length, nameof(weights));
        Joints = joints; Weights = weights;
        Version++;
    }

    /// <summary>Recomputes <see cref="Bounds"/> and bumps <see cref="Version"/> after the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(_positions);
        Version++;
    }

    /// <summary>Computes smooth vertex normals from the triangles (area weighted), facing out of the counter-clockwise front side.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_positions[c] - _positions[a], _positions[b] - _positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    /// <summary>A deep copy (arrays copied), for meshes that are deformed per object.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name);
        m._positions = (Vector3[])_positions.Clone();
        m._indices = _indices;
        m._normals = (Vector3[]?)_normals?.Clone();
        m._uvs = _uvs;
        m._colours = _colours;
        m.Joints = Joints;
        m.Weights = Weights;
        m.Bounds = Bounds;
        return m;
    }

    private void CheckLength(int? length, string what)
    {
        if (length is { } l && l != _positions.Length)
            throw new ArgumentException($"{what} has {l} entries but the mesh has {_positions.Length} vertices", what);
    }
}
