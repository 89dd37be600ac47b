/*
 * Checks that skinned meshes follow their bones, both when assembled by hand and when loaded from
 * glTF. Each test compares DrawMesh at rest, moves a bone and reads DrawMesh again, since the bent
 * positions are worked out from the bones' current transforms. The first also checks that cloning
 * ties the copy to its own bones.
 */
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
        // Four bone indices and four weights a vertex: vertex 0 follows the hip fully, vertices 1
        // and 2 the hand; slots with weight 0 have no effect.
        mesh.SetSkin([0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0], [new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)]);
        // Bind poses are the inverses of the bones' rest matrices, so they must be taken before
        // any bone moves, or the move would cancel out.
        Matrix4x4.Invert(hip.Transform.World, out var hipBind);
        Matrix4x4.Invert(hand.Transform.World, out var handBind);
        var renderer = new SkinnedMeshRenderer { SharedMesh = mesh, Bones = [hip.Transform, hand.Transform], BindPoses = [hipBind, handBind] };
        skin.AddComponent(renderer);

        Assert.Equal(mesh.Positions, renderer.DrawMesh!.Positions);
        hand.Transform.LocalPosition = new Vector3(0, 1, 2);
        var bent = renderer.DrawMesh!.Positions;
        Assert.Equal(new Vector3(0, 0, 0), bent[0]);
        Assert.Equal(new Vector3(0, 1, 2), bent[1]);
        // The bone matrices already carry the vertices into place, so a further object matrix
        // would move them twice.
        Assert.Equal(Matrix4x4.Identity, renderer.DrawMatrix);

        var copy = model.Clone();
        var copied = copy.Find("Skin")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(copy.Find("Hip/Hand")!.Transform, copied.Bones[1]);
        Assert.Same(hand.Transform, renderer.Bones[1]);
    }

    [Fact]
    public void Skinned_gltf_meshes_load_bound_to_their_joints_in_the_left_handed_frame()
    {
        var root = ModelLoader.Load(TinyModel.BuildSkinned(), "Skinned");
        var renderer = root.Find("Strip")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Null(root.Find("Strip")!.GetComponent<MeshHolder>());
        Assert.Equal(2, renderer.Bones.Length);
        Assert.Same(root.Find("Armature/Bone0/Bone1")!.Transform, renderer.Bones[1]);

        static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
        var rest = renderer.DrawMesh!.Positions;
        Near(new Vector3(0, 0, 0), rest[0]);
        Near(new Vector3(-1, 0, 0), rest[1]);
        Near(new Vector3(-1, 0, 1), rest[2]);

        // A quarter turn of Bone1 about +y carries the vertex 1 m along +z from the bone to 1 m along +x from it.
        var bone1 = root.Find("Armature/Bone0/Bone1")!.Transform;
        // Vertex 2 sits at (0, 0, 1) from the bone at (-1, 0, 0). The turn makes that (1, 0, 0),
        // so it lands on (0, 0, 0).
        bone1.LocalRotation = Rotations.Euler(0, 90, 0);
        var bent = renderer.DrawMesh!.Positions;
        Near(new Vector3(0, 0, 0), bent[0]);
        Near(new Vector3(-1, 0, 0), bent[1]);
        Near(new Vector3(0, 0, 0), bent[2]);
        bone1.LocalPosition += new Vector3(0, 0, 2);
        // Vertex 1 lies on the bone itself, so the turn leaves it alone and just the shift of 2
        // along z shows.
        Near(new Vector3(-1, 0, 2), renderer.DrawMesh!.Positions[1]);
    }
}
