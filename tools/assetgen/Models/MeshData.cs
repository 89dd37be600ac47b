using System.Numerics;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>A triangle mesh with one material: positions, normals, optional texture coordinates, indices.</summary>
internal sealed class MeshData(MaterialSpec material)
{
    public MaterialSpec Material { get; } = material;
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> TexCoords { get; } = [];
    public List<int> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2? uv = null)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        if (uv is { } t) TexCoords.Add(t);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound anticlockwise as seen from its front side.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds another mesh's triangles, moved by a transform.</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        var start = Positions.Count;
        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.Normals[i], transform)));
        }
        TexCoords.AddRange(other.TexCoords);
        Indices.AddRange(other.Indices.Select(i => i + start));
    }
}
