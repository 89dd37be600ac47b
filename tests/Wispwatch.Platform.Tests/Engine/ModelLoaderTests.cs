/*
 * Checks that ModelLoader turns glTF bytes into a tree of scene objects with meshes, materials,
 * cloth, glow and animation. Most tests load the small model that TinyModel builds and compare it
 * with the source values. The common thread is the change of handedness: glTF is right-handed and
 * the engine left-handed, so positions, rotations and vertices are all mirrored in x. The last
 * test goes through a host's Loader instead, which keeps parsed models and answers bad ones with
 * null where ModelLoader.Load throws.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

public class ModelLoaderTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Built on first use and shared by the tests, so none of them may change the bytes.
    /// </summary>
    private static readonly Lazy<byte[]> Glb = new(TinyModel.Build);

    [Fact]
    public void Nodes_become_scene_objects_converted_to_the_left_handed_frame()
    {
        var root = ModelLoader.Load(Glb.Value, "TargetPrefabs/Tiny");
        // The root is named after the last part of the resource path.
        Assert.Equal("Tiny", root.Name);
        Assert.Equal(["Body", "Nose", "RightHand", "Glow"], root.Children.Select(c => c.Name));
        var body = root.Find("Body")!;
        Assert.Equal(["Arm", "Cloth_Cape"], body.Children.Select(c => c.Name));

        Near(new Vector3(-1f, 2f, 3f), body.Transform.LocalPosition);
        var q = TinyModel.BodyRotation;
        // Mirroring in x keeps a turn about x but reverses turns about y and z, so only those two
        // parts change sign.
        Assert.Equal(new Quaternion(q.X, -q.Y, -q.Z, q.W), body.Transform.LocalRotation);

        // A glTF point p of the arm lands at the engine point mirror(p) in the world: the whole model is mirrored in x.
        var arm = root.Find("Body/Arm")!;
        foreach (var p in TinyModel.ArmTriangle)
        {
            // Follows the glTF chain by hand: add the arm's offset (0, 1, 0.5), turn by the body's
            // rotation, add the body's position. The identity matrix changes nothing.
            var gltfWorld = Vector3.Transform(Vector3.Transform(p + new Vector3(0, 1, 0.5f), q), Matrix4x4.Identity) + TinyModel.BodyPosition;
            var engineWorld = arm.Transform.TransformPoint(Handedness.Mirror(p));
            Near(Handedness.Mirror(gltfWorld), engineWorld);
        }
    }

    [Fact]
    public void A_model_keeps_facing_forward_with_its_right_hand_on_its_right()
    {
        var root = ModelLoader.Load(Glb.Value, "Tiny");
        // Nose and RightHand sit one unit out along the root's own axes, so a mirror on the wrong
        // axis would swap front with back or right with left.
        Near(root.Transform.Forward, root.Find("Nose")!.Transform.LocalPosition);
        Near(root.Transform.Right, root.Find("RightHand")!.Transform.LocalPosition);
    }

    [Fact]
    public void Meshes_keep_their_front_faces_and_materials_come_from_the_gltf_material()
    {
        var root = ModelLoader.Load(Glb.Value, "Tiny");
        var arm = root.Find("Body/Arm")!;
        var mesh = arm.GetComponent<MeshHolder>()!.Mesh!;
        Assert.Equal(TinyModel.ArmTriangle.Select(Handedness.Mirror), mesh.Positions);
        // The index order stays as in the file although the points are mirrored, because the
        // engine's normals follow the opposite hand rule.
        Assert.Equal([0, 1, 2], mesh.Indices);
        // Taken before RecalculateNormals replaces it. If the two agree, the file's normals and
        // the triangle's front face point the same way after mirroring.
        var loadedNormal = mesh.Normals![0];
        mesh.RecalculateNormals();
        Near(loadedNormal, mesh.Normals![0]);
        Near(new Vector3(-0.5f, 0.5f, 0.5f), mesh.Bounds.Center);

        var material = arm.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal("Red", material.Name);
        Assert.Equal(new Vector4(1f, 0f, 0f, 0.5f), material.BaseColour);
        Near(new Vector3(0.2f, 0.1f, 0f), material.Emissive);
        Assert.Equal(MaterialTransparency.Blend, material.Transparency);
        Assert.Equal(Material.TransparentQueue, material.RenderQueue);
        Assert.NotNull(material.Texture);
        Assert.Equal((2, 1), (material.Texture!.Width, material.Texture.Height));
        Assert.Equal((0, 0, 255, 255), material.Texture.GetPixel(1, 0));

        var capeMaterial = root.Find("Body/Cloth_Cape")!.GetComponent<MeshRenderer>()!.Material!;
        // The arm's red must not carry over to the cape.
        Assert.Equal(Vector4.One, capeMaterial.BaseColour);
    }

    [Fact]
    public void Cloth_and_glow_nodes_get_their_components_from_the_extras()
    {
        var root = ModelLoader.Load(Glb.Value, "Tiny");
        var cloth = root.Find("Body/Cloth_Cape")!.GetComponent<Cloth>()!;
        Assert.Equal(0.3f, cloth.Damping, 5);
        Assert.Equal(0.7f, cloth.WorldVelocityScale, 5);
        Assert.Equal(0.2f, cloth.WorldAccelerationScale, 5);
        var glow = root.Find("Glow")!.GetComponent<Glow>()!;
        Assert.Equal(new Vector4(0, 1, 0, 1), glow.Colour);
        Assert.Equal(2f, glow.Radius);
        // The arm shows that a node doesn't get a Cloth just by having a mesh.
        Assert.Null(root.Find("Body/Arm")!.GetComponent<Cloth>());
    }

    [Fact]
    public void Animations_become_named_states_of_an_animator_on_the_root()
    {
        var root = ModelLoader.Load(Glb.Value, "Tiny");
        var animator = root.GetComponent<Animator>()!;
        Assert.Equal(["Moving", "Restrained", "Captured"], animator.StateNames);
        var captured = animator.Clips.Single(c => c.Name == "Captured");
        // Captured plays once while Moving loops, so the loader has to set this clip by clip.
        Assert.False(captured.Loop);
        Assert.Equal(0.5f, captured.Length);
        Assert.Equal([new AnimationEvent(0.25f, "Ping")], captured.Events);
        Assert.True(animator.Clips.Single(c => c.Name == "Moving").Loop);

        var arm = root.Find("Body/Arm")!;
        // Play poses the arm at once, with no host or frame. The arm rests at (0, 1, 0.5), and
        // this point of the clip has raised it by 0.5.
        animator.Play("Moving", 0.5f);
        Near(new Vector3(0f, 1.5f, 0.5f), arm.Transform.LocalPosition);
        animator.Play("Restrained", 0.5f);
        // Halfway to +90° about x carries +y towards +z in glTF, and still does once mirrored in x.
        Near(new Vector3(0f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), Vector3.Transform(Vector3.UnitY, arm.Transform.LocalRotation));
    }

    [Fact]
    public void Text_gltf_files_load_and_outside_files_are_refused()
    {
        // The same entry point takes plain JSON as well as binary glTF.
        var text = """{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"name":"Only","translation":[2,0,1]}]}""";
        var root = ModelLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "Decor");
        Assert.Equal(new Vector3(-2, 0, 1), root.Find("Only")!.Transform.LocalPosition);

        // A node placed by a matrix (column-major in the file): a quarter turn about +z and a move to (2, 3, 4).
        var matrix = """{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"name":"M","matrix":[0,1,0,0, -1,0,0,0, 0,0,1,0, 2,3,4,1]}]}""";
        // Each group of four numbers is a column, so the last group holds the move. The loader has
        // to split the matrix into position and rotation, then mirror both.
        var m = ModelLoader.Load(System.Text.Encoding.UTF8.GetBytes(matrix), "Decor").Find("M")!.Transform;
        Near(new Vector3(-2, 3, 4), m.LocalPosition);
        // glTF's turn carries +x to +y; mirrored in x, the engine's turn carries −x to +y.
        Near(new Vector3(0, 1, 0), Vector3.Transform(-Vector3.UnitX, m.LocalRotation));

        // No node uses this buffer; naming a file outside the model is enough for the load to
        // fail.
        var outside = """{"asset":{"version":"2.0"},"buffers":[{"uri":"../../secret.bin","byteLength":4}],"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"name":"Only"}]}""";
        var e = Assert.Throws<InvalidDataException>(() => ModelLoader.Load(System.Text.Encoding.UTF8.GetBytes(outside), "Decor"));
        Assert.Contains("outside file", e.Message);
    }

    [Fact]
    public void Broken_model_bytes_give_a_clear_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => ModelLoader.Load([1, 2, 3, 4, 5], "TargetPrefabs/Broken"));
        // The message has to carry the resource name, so that a log line tells which model is
        // broken.
        Assert.Contains("TargetPrefabs/Broken", e.Message);
    }

    [Fact]
    public void The_loader_reads_each_model_once_per_host_and_clones_share_meshes()
    {
        var resources = new MemoryResources();
        resources.Files[("TargetPrefabs/Tiny", ResourceKind.Model)] = Glb.Value;
        resources.Files[("TargetPrefabs/Broken", ResourceKind.Model)] = [9, 9, 9];
        SceneObject? a = null, b = null;
        using var host = EngineTestHost.Run((root, h) =>
        {
            var template = h.Loader.LoadModel("TargetPrefabs/Tiny")!;
            // The loaded template itself stays out of the screen; only clones go under the root.
            a = template.Clone(root);
            b = h.Loader.LoadModel("TargetPrefabs/Tiny")!.Clone(root);
        }, resources);
        // Two requests for the same name parse once. Checked before the loads below, so only these
        // two can count.
        Assert.Equal(1, host.Loader.ModelsParsed);
        Assert.NotSame(a, b);
        // The clones are separate objects around one mesh, so editing its positions through one
        // would show in the other.
        Assert.Same(a!.Find("Body/Arm")!.GetComponent<MeshHolder>()!.Mesh, b!.Find("Body/Arm")!.GetComponent<MeshHolder>()!.Mesh);
        // Missing, broken and refused names all give null instead of an exception, so callers have
        // to check for it. The broken one must also leave its name in the log.
        Assert.Null(host.Loader.LoadModel("TargetPrefabs/Missing"));
        Assert.Null(host.Loader.LoadModel("TargetPrefabs/Broken"));
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("TargetPrefabs/Broken"));
        // The memory store throws for a name with "..", yet the caller of LoadModel still only
        // sees null.
        Assert.Null(host.Loader.LoadModel("../outside"));
    }
}
