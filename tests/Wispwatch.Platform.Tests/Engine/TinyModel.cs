/*
 * Builds two small models in memory with SharpGLTF and returns them as GLB bytes. Build makes a
 * scene with nested nodes, a textured material, extras and three animations, while BuildSkinned
 * makes one triangle bound to two bones. Both get their meshes from Triangles, which packs
 * positions, normals, texture coordinates and indices into buffer views through Vertices and Uvs.
 * The objects of one build belong to a single ModelRoot, so the helpers take it as an argument and
 * add to it. Nodes must exist before the animations or the skin that refer to them.
 */
#pragma warning disable CS0618 // the plain accessor setters are the simplest way to write test buffers
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Wispwatch.Platform.Tests.Engine;

/// <summary>Builds small glTF binaries in the right-handed glTF frame for loader tests.</summary>
internal static class TinyModel
{
    public static readonly Vector3 BodyPosition = new(1f, 2f, 3f);
    /// <summary>
    /// A turn of π/6 about y is the quaternion (0, sin 15°, 0, cos 15°), roughly (0, 0.259, 0,
    /// 0.966).
    /// </summary>
    public static readonly Quaternion BodyRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
    /// <summary>
    /// The triangle leans out of the xy plane, so its normal, (0, −1, 1) before normalizing, has
    /// both a y and a z part. A mistake in either axis therefore shows.
    /// </summary>
    public static readonly Vector3[] ArmTriangle = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 1)];

    /// <summary>
    /// Body (at 1,2,3 turned 30° about y) → Arm (a red, emissive, blended triangle at 0,1,0.5) and Cloth_Cape (a quad),
    /// plus top-level Nose (0, 0, 1), RightHand (−1, 0, 0) and Glow. Animations: "Moving" lifts the arm from y 1 to 2 over 1 s; "Restrained" turns it 90° about x
    /// over 2 s; "Captured" scales the body to 2 over 0.5 s and does not loop, with an event at 0.25 s.
    /// </summary>
    public static byte[] Build()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var body = scene.CreateNode("Body");
        // The arguments are scale, rotation and translation. Nodes further down pass null for the
        // parts they leave at their defaults.
        body.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, BodyRotation, BodyPosition);
        var arm = body.CreateNode("Arm");
        arm.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0f, 1f, 0.5f));

        var red = model.CreateMaterial("Red");
        red.InitializePBRMetallicRoughness();
        var baseColour = red.FindChannel("BaseColor")!.Value;
        baseColour.Color = new Vector4(1f, 0f, 0f, 0.5f);
        // Two pixels in one row at four bytes each: opaque red, then opaque blue. The differing
        // halves make a mirrored u coordinate visible.
        var picture = PngEncoder.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        baseColour.SetTexture(0, model.UseImage(new SharpGLTF.Memory.MemoryImage(picture)));
        // Set the way the asset generator writes it: the emissive channel's "RGB" parameter.
        red.FindChannel("Emissive")!.Value.Parameters.First(p => p.Name == "RGB").Value = new Vector3(0.2f, 0.1f, 0f);
        // The glTF default is opaque, which ignores alpha, so the 0.5 in the base colour counts
        // only with this mode.
        red.Alpha = AlphaMode.BLEND;

        arm.Mesh = Triangles(model, "ArmMesh", ArmTriangle, [0, 1, 2], red, withNormals: true);

        var cape = body.CreateNode("Cloth_Cape");
        cape.Extras = JsonNode.Parse("""{"damping":0.3,"velocityScale":0.7,"accelerationScale":0.2}""");
        // The quad hangs from y 0 down to −2. Its corners are listed clockwise seen from +z, so
        // the indices run 0, 2, 1 and 0, 3, 2 to make both triangles counter-clockwise and
        // front-facing towards +z.
        cape.Mesh = Triangles(model, "CapeMesh", [new(0, 0, 0), new(1, 0, 0), new(1, -2, 0), new(0, -2, 0)], [0, 2, 1, 0, 3, 2], null, withNormals: false);

        // Where a figure facing +z has its nose and its own right hand, in glTF's right-handed frame.
        scene.CreateNode("Nose").LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 0, 1));
        scene.CreateNode("RightHand").LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(-1, 0, 0));

        var glow = scene.CreateNode("Glow");
        glow.Extras = JsonNode.Parse("""{"glow":{"color":[0,1,0],"radius":2}}""");

        var moving = model.CreateAnimation("Moving");
        // Keys hold the whole local translation, not an offset, so the arm's resting x 0 and z 0.5
        // are repeated to let only y change.
        moving.CreateTranslationChannel(arm, new Dictionary<float, Vector3> { [0f] = new(0, 1, 0.5f), [1f] = new(0, 2, 0.5f) });
        var restrained = model.CreateAnimation("Restrained");
        restrained.CreateRotationChannel(arm, new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [2f] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) });
        var captured = model.CreateAnimation("Captured");
        captured.CreateScaleChannel(body, new Dictionary<float, Vector3> { [0f] = Vector3.One, [0.5f] = new(2, 2, 2) });
        // glTF animations have no loop flag or events of their own, so these travel as extras.
        captured.Extras = JsonNode.Parse("""{"loop":false,"events":[{"time":0.25,"function":"Ping"}]}""");

        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// A skinned strip: Armature → Bone0 at the origin → Bone1 at (1, 0, 0); node "Strip" holds a triangle whose first vertex
    /// follows Bone0 and the other two Bone1, bound in this pose.
    /// </summary>
    public static byte[] BuildSkinned()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var armature = scene.CreateNode("Armature");
        var bone0 = armature.CreateNode("Bone0");
        var bone1 = bone0.CreateNode("Bone1");
        bone1.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(1, 0, 0));
        var strip = scene.CreateNode("Strip");
        var mesh = Triangles(model, "StripMesh", [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)], [0, 1, 2], null, withNormals: true);
        var primitive = mesh.Primitives[0];
        // Four joint slots per vertex, as indices into the bone order given to BindJoints: vertex
        // 0 names joint 0, vertices 1 and 2 name joint 1. The unused slots stay 0 and get no
        // weight.
        ushort[] joints = [0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0];
        var jv = model.UseBufferView(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var ja = model.CreateAccessor();
        ja.SetVertexData(jv, 0, 3, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false);
        primitive.SetVertexAccessor("JOINTS_0", ja);
        // UnitX puts the full weight 1 on the first slot, so a vertex follows exactly one bone and
        // its weights add up to 1.
        Vector4[] weights = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX];
        var wv = model.UseBufferView(MemoryMarshal.AsBytes(weights.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var wa = model.CreateAccessor();
        wa.SetVertexData(wv, 0, 3, DimensionType.VEC4, EncodingType.FLOAT, false);
        primitive.SetVertexAccessor("WEIGHTS_0", wa);
        strip.Mesh = mesh;
        var skin = model.CreateSkin("Skin");
        // Binding takes the bones' current world matrices as the rest pose, so Bone1 must already
        // stand at (1, 0, 0). Its inverse bind matrix then shifts by (−1, 0, 0), and the unposed
        // mesh stays where its vertices were written.
        skin.BindJoints(strip.WorldMatrix, bone0, bone1);
        strip.Skin = skin;
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Makes a mesh with one indexed primitive. The flag withNormals adds texture coordinates as
    /// well as normals; without it the primitive has positions only. A null material leaves the
    /// primitive without one.
    /// </summary>
    private static SharpGLTF.Schema2.Mesh Triangles(ModelRoot model, string name, Vector3[] positions, int[] indices, GltfMaterial? material, bool withNormals)
    {
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertices(model, positions));
        if (withNormals)
        {
            // One flat normal, taken from the first three positions, serves the whole mesh. These
            // must not lie on a line, or the cross product is zero and normalizing gives NaN.
            var n = Vector3.Normalize(Vector3.Cross(positions[1] - positions[0], positions[2] - positions[0]));
            primitive.SetVertexAccessor("NORMAL", Vertices(model, positions.Select(_ => n).ToArray()));
            primitive.SetVertexAccessor("TEXCOORD_0", Uvs(model, positions.Select(p => new Vector2(p.X, p.Y)).ToArray()));
        }
        // Indices are widened to four-byte uint to match UNSIGNED_INT below; the buffer's bytes
        // and the declared encoding must agree.
        var ib = model.UseBufferView(MemoryMarshal.AsBytes(indices.Select(i => (uint)i).ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var ia = model.CreateAccessor();
        ia.SetIndexData(ib, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(ia);
        if (material != null) primitive.Material = material;
        return mesh;
    }

    private static Accessor Vertices(ModelRoot model, Vector3[] values)
    {
        // Reinterprets the vectors as raw bytes, twelve per Vector3, so three vertices take 36.
        // Stride 0 means tightly packed, which matches VEC3 of FLOAT.
        var bv = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(bv, 0, values.Length, DimensionType.VEC3, EncodingType.FLOAT, false);
        return a;
    }

    private static Accessor Uvs(ModelRoot model, Vector2[] values)
    {
        // The same packing with eight bytes per Vector2, hence VEC2 below.
        var bv = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(bv, 0, values.Length, DimensionType.VEC2, EncodingType.FLOAT, false);
        return a;
    }
}
