/*
 * Forms a tree of transforms: Add hangs a child below this node and returns the child, so chained
 * calls go deeper. A node must not end up below itself, or SelfAndDescendants would not end.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>One node of a model: a named scene object with its rest transform, meshes, extras and children.</summary>
internal sealed class ModelNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<MeshData> Meshes { get; } = [];
    public List<ModelNode> Children { get; } = [];
    public JsonObject? Extras { get; set; }

    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    public ModelNode Add(string childName, Vector3 translation = default)
    {
        var child = new ModelNode(childName) { Translation = translation };
        Children.Add(child);
        return child;
    }

    /// <summary>
    /// Row vectors are multiplied from the left, so the leftmost factor acts first: scale,
    /// rotation, then translation, which keeps the offset free of the node's own scale.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);

    /// <summary>
    /// Parents come before their children. The walk is lazy, so finish it before changing Children.
    /// </summary>
    public IEnumerable<ModelNode> SelfAndDescendants() => Children.SelectMany(c => c.SelfAndDescendants()).Prepend(this);
}
