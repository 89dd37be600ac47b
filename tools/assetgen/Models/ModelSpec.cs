namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>
/// A whole model: one root node (the scene's only top node) and its animations. With <paramref name="ChildrenOnTop"/>
/// the root only gathers the scene's top nodes and is not written itself, so that a loaded model's first children are
/// the root's children (the capture bottle is reached as "child 0 the body, child 1 the cork").
/// </summary>
internal sealed record ModelSpec(ModelNode Root, IReadOnlyList<ModelAnimation> Animations, bool ChildrenOnTop = false)
{
    public int TriangleCount => Root.SelfAndDescendants().SelectMany(n => n.Meshes).Sum(m => m.TriangleCount);
}
