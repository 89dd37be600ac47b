using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Draws a mesh bent by a skeleton. Each vertex follows up to four <see cref="Bones"/> by the mesh's joint weights:
/// <c>world = Σ weight · Transform(vertex, BindPoses[j] * Bones[j].World)</c>. <see cref="DrawMesh"/> is that baked
/// world-space copy (so <see cref="DrawMatrix"/> is the identity), computed at most once per frame. Without bones or skin
/// data the mesh is drawn rigidly with the object's world matrix (deformed by an enabled <see cref="Cloth"/> of the object, if any).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _baked;
    private long _bakedFrame = -1;

    /// <summary>The source mesh in its bind pose (shared between clones).</summary>
    public Mesh? SharedMesh { get; set; }
    /// <summary>The joints, indexed by the mesh's joint indices.</summary>
    public Transform[] Bones { get; set; } = [];
    /// <summary>For each bone: the inverse of its world matrix at bind time (mesh space → bone space).</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <inheritdoc />
    public override Mesh? Mesh => SharedMesh;

    private bool Skinned => SharedMesh is { Joints: not null, Weights: not null } && Bones.Length > 0 && BindPoses.Length == Bones.Length;

    /// <inheritdoc />
    public override Mesh? DrawMesh => Skinned ? Bake()
        : SceneObject?.GetComponent<Cloth>() is { IsActiveAndEnabled: true, DeformedMesh: { } deformed } ? deformed : SharedMesh;

    /// <inheritdoc />
    public override Matrix4x4 DrawMatrix => Skinned ? Matrix4x4.Identity : Transform.World;

    private Mesh Bake()
    {
        var source = SharedMesh!;
        long frame = SceneObject.Host?.Time.FrameCount ?? -1;
        if (_baked != null && frame >= 0 && frame == _bakedFrame && _baked.VertexCount == source.VertexCount) return _baked;
        if (_baked == null || _baked.VertexCount != source.VertexCount) _baked = source.Copy();
        var joints = new Matrix4x4[Bones.Length];
        for (int j = 0; j < joints.Length; j++) joints[j] = BindPoses[j] * Bones[j].World;
        var pos = source.Positions; var nrm = source.Normals; var ji = source.Joints!; var w = source.Weights!;
        var outPos = _baked.Positions; var outNrm = _baked.Normals;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = Vector3.Zero; var n = Vector3.Zero; float total = 0f;
            for (int k = 0; k < 4; k++)
            {
                float weight = w[i][k];
                int j = ji[i * 4 + k];
                if (weight <= 0f || (uint)j >= (uint)joints.Length) continue;
                p += Vector3.Transform(pos[i], joints[j]) * weight;
                if (nrm != null) n += Vector3.TransformNormal(nrm[i], joints[j]) * weight;
                total += weight;
            }
            outPos[i] = total > 0f ? p / total : Vector3.Transform(pos[i], Transform.World);
            if (outNrm != null && nrm != null) outNrm[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : nrm[i];
        }
        _baked.MarkChanged();
        _bakedFrame = frame;
        return _baked;
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (SkinnedMeshRenderer)base.CloneInto();
        copy.Bones = (Transform[])Bones.Clone();
        copy._baked = null;
        copy._bakedFrame = -1;
        return copy;
    }

    /// <inheritdoc />
    protected internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        base.RemapReferences(map);
        for (int i = 0; i < Bones.Length; i++)
            if (map.TryGetValue(Bones[i], out var mapped)) Bones[i] = (Transform)mapped;
    }
}
