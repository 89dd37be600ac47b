namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>A whole model: one root node (the scene's only top node) and its animations.</summary>
internal sealed record ModelSpec(ModelNode Root, IReadOnlyList<ModelAnimation> Animations)
{
    public int TriangleCount => Root.SelfAndDescendants().SelectMany(n => n.Meshes).Sum(m => m.TriangleCount);
}
