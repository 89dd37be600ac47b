using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>
/// The model on the demo screen: the first spirit model among the resources ("TargetPrefabs/…") playing its first
/// animation, or — while none is shipped — a small figure built here whose "Hover" state bobs and turns it.
/// </summary>
internal static class DemoModel
{
    public static SceneObject Place(SceneObject parent, EngineHost host)
    {
        foreach (var name in host.Resources.List("TargetPrefabs", ResourceKind.Model))
        {
            if (host.Loader.LoadModel(name) is not { } template) continue;
            var model = template.Clone(parent);
            model.Name = "Model";
            if (model.GetComponent<Animator>() is { } animator && animator.DefaultState is { } state) animator.Play(state);
            return model;
        }
        return BuildFigure(parent);
    }

    private static SceneObject BuildFigure(SceneObject parent)
    {
        var root = parent.CreateChild("Model");
        var body = root.CreateChild("Body");
        body.AddComponent<MeshHolder>().Mesh = DemoShapes.Box(new Vector3(0.35f, 0.5f, 0.25f), "body");
        body.AddComponent<MeshRenderer>().Material = new Material("wisp") { BaseColour = new Vector4(0.55f, 0.85f, 1f, 1f), Emissive = new Vector3(0.05f, 0.1f, 0.15f) };
        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        head.AddComponent<MeshHolder>().Mesh = DemoShapes.Box(new Vector3(0.25f), "head");
        head.AddComponent<MeshRenderer>().Material = new Material("face") { BaseColour = new Vector4(1f, 0.92f, 0.6f, 1f) };
        var glow = body.CreateChild("Glow");
        glow.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        glow.AddComponent<Glow>().Radius = 0.7f;

        // Body is child 0 of the root: its position bobs and its rotation turns a full circle every 4 s.
        var times = new[] { 0f, 1f, 2f, 3f, 4f };
        var bob = new AnimationChannel([0], AnimatedProperty.Position, times,
            [new(0, 0, 0, 0), new(0, 0.25f, 0, 0), new(0, 0, 0, 0), new(0, 0.25f, 0, 0), new(0, 0, 0, 0)], nodeName: "Body");
        var turn = new AnimationChannel([0], AnimatedProperty.Rotation, times,
            times.Select(t => Quat(Quaternion.CreateFromAxisAngle(Vector3.UnitY, t / 4f * MathF.Tau))).ToArray(), nodeName: "Body");
        var animator = root.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Hover", [bob, turn], loop: true));
        animator.Play("Hover");
        return root;
    }

    private static Vector4 Quat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
