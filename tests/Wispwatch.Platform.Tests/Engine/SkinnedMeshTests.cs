using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class SkinnedMeshTests
{
    [Fact]
    public void Vertices_follow_their_bones_and_clones_get_their_own_bones()
    {
        var model = new SceneObject("Model");
        var hip = model.CreateChild("Hip");
        var hand = hip.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var skin = model.CreateChild("Skin");
        var mesh = new Mesh([new(0, 0, 0), new(0, 1, 0), new(0.1f, 1, 0)], [0, 1, 2]);
        mesh.SetSkin([0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0], [new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)]);
        Matrix4x4.Invert(hip.Transform.World, out var hipBind);
        Matrix4x4.Invert(hand.Transform.World, out var handBind);
        var renderer = new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [hip.Transform, hand.Transform], BindPoses = [hipBind, handBind] };
        skin.AddComponent(renderer);

        Assert.Equal(mesh.Positions, renderer.DrawMesh!.Positions);
        hand.Transform.LocalPosition = new Vector3(0, 1, 2);
        var bent = renderer.DrawMesh!.Positions;
        Assert.Equal(new Vector3(0, 0, 0), bent[0]);
        Assert.Equal(new Vector3(0, 1, 2), bent[1]);
        Assert.Equal(Matrix4x4.Identity, renderer.DrawMatrix);

        var copy = model.Clone();
        var copied = copy.Find("Skin")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(copy.Find("Hip/Hand")!.Transform, copied.Bones[1]);
        Assert.Same(hand.Transform, renderer.Bones[1]);
    }
}
