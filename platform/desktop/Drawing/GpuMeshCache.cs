/*
 * Keeps one uploaded copy per engine mesh and hands it out for drawing. Get looks the mesh up and
 * uploads a new copy when there is none or the version differs; Sweep and Dispose free the GPU
 * side. A weak table finds the entry by mesh, while a list keeps the entry reachable after its
 * mesh is collected, so the buffers can still be freed. Calls belong on the thread that holds the
 * GL context.
 */
using System.Runtime.CompilerServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's meshes, uploaded again when a mesh's version changes (cloth and skinned meshes change every
/// frame). Meshes of more than 65 535 vertices are drawn unindexed, as the GPU's 16-bit indices cannot reach them.
/// Copies of meshes nobody holds any more are released by <see cref="Sweep"/>.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>
    /// A class, not a struct: the table and the list share one instance, so an upload recorded by
    /// Get is seen by Sweep and Dispose.
    /// </summary>
    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version = int.MinValue;
        public bool Uploaded;
    }

    private readonly ConditionalWeakTable<Mesh, Entry> _entries = new();
    private readonly List<(WeakReference<Mesh> Mesh, Entry Entry)> _all = new();

    /// <summary>The GPU mesh, or null for a mesh without triangles.</summary>
    public Raylib_cs.Mesh? Get(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
            _all.Add((new WeakReference<Mesh>(mesh), e));
        }
        if (e.Uploaded && e.Version == mesh.Version) return e.Gpu;
        // Frees the outdated buffers; a struct returned by an earlier Get names them too, so
        // callers should ask again rather than keep it.
        if (e.Uploaded) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        e.Gpu = Build(mesh);
        Raylib_cs.Raylib.UploadMesh(ref e.Gpu, false);
        e.Uploaded = true;
        e.Version = mesh.Version;
        return e.Gpu;
    }

    /// <summary>Releases the copies of meshes that were collected.</summary>
    public void Sweep()
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Mesh.TryGetTarget(out _)) continue;
            if (_all[i].Entry.Uploaded) Raylib_cs.Raylib.UnloadMesh(_all[i].Entry.Gpu);
            _all.RemoveAt(i);
        }
    }

    private static unsafe Raylib_cs.Mesh Build(Mesh m)
    {
        var positions = m.Positions;
        var indices = m.Indices;
        var normals = m.Normals;
        var uvs = m.Uvs;
        var colours = m.Colours;
        // The highest index is one below the vertex count, so 65 535 vertices still fit. A mesh of
        // 70 000 vertices and 300 000 indices becomes 300 000 unshared vertices for 100 000
        // triangles.
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : indices.Length;
        // The arrays come from Raylib's allocator because UnloadMesh frees them with it.
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = Raylib_cs.Raylib.New<float>((uint)count * 3),
            Normals = Raylib_cs.Raylib.New<float>((uint)count * 3),
            TexCoords = Raylib_cs.Raylib.New<float>((uint)count * 2),
            Colors = Raylib_cs.Raylib.New<byte>((uint)count * 4),
        };
        for (int v = 0; v < count; v++)
        {
            int s = indexed ? v : indices[v];
            var p = positions[s];
            gpu.Vertices[v * 3] = p.X; gpu.Vertices[v * 3 + 1] = p.Y; gpu.Vertices[v * 3 + 2] = p.Z;
            var n = normals != null ? normals[s] : System.Numerics.Vector3.UnitY;
            gpu.Normals[v * 3] = n.X; gpu.Normals[v * 3 + 1] = n.Y; gpu.Normals[v * 3 + 2] = n.Z;
            var uv = uvs != null ? uvs[s] : System.Numerics.Vector2.Zero;
            gpu.TexCoords[v * 2] = uv.X; gpu.TexCoords[v * 2 + 1] = uv.Y;
            var c = colours != null ? colours[s] : System.Numerics.Vector4.One;
            gpu.Colors[v * 4] = ToByte(c.X); gpu.Colors[v * 4 + 1] = ToByte(c.Y); gpu.Colors[v * 4 + 2] = ToByte(c.Z); gpu.Colors[v * 4 + 3] = ToByte(c.W);
        }
        if (indexed)
        {
            gpu.Indices = Raylib_cs.Raylib.New<ushort>((uint)indices.Length);
            for (int i = 0; i < indices.Length; i++) gpu.Indices[i] = (ushort)indices[i];
        }
        return gpu;
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, 1.2 gives 306 and is held at 255, and negatives end at
    /// 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (_, e) in _all) if (e.Uploaded) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        _all.Clear();
    }
}
