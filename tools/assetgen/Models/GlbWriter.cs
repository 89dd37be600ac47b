/*
 * Turns a ModelSpec into the bytes of one GLB file. Write first copies the node tree into a
 * SharpGLTF model and records which written node stands for each ModelNode. Animation channels are
 * then created through that record, so the tree must be complete before them. Meshes become one
 * primitive per MeshData, and materials are created when a primitive first needs them and shared
 * for the rest of the call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>Writes a model as binary glTF 2.0: one scene, one node per model node, meshes with PBR materials, named animations.</summary>
internal static class GlbWriter
{
    public static byte[] Write(ModelSpec spec)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        // Keys are compared by instance: MaterialSpec is a record, so two separately built specs
        // with equal values still give two materials, while one shared instance gives one.
        var materials = new Dictionary<MaterialSpec, Material>(ReferenceEqualityComparer.Instance);
        var nodes = new Dictionary<ModelNode, Node>(ReferenceEqualityComparer.Instance);

        void AddNode(ModelNode n, Node? parent)
        {
            var node = parent is null ? scene.CreateNode(n.Name) : parent.CreateNode(n.Name);
            node.LocalTransform = new AffineTransform(n.Scale, n.Rotation, n.Translation);
            if (n.Extras is not null) node.Extras = n.Extras.DeepClone();
            // A node without meshes gets no glTF mesh, since the format requires at least one
            // primitive in each.
            if (n.Meshes.Count > 0)
            {
                var mesh = model.CreateMesh(n.Name);
                foreach (var data in n.Meshes) AddPrimitive(model, mesh, data, materials);
                node.Mesh = mesh;
            }
            nodes[n] = node;
            foreach (var child in n.Children) AddNode(child, node);
        }

        if (spec.ChildrenOnTop)
        {
            // The root never enters the nodes map in this mode, so an animation that targets it
            // fails at the lookup below with KeyNotFoundException.
            if (spec.Root.Meshes.Count > 0 || spec.Root.Extras is not null)
                throw new InvalidOperationException($"model {spec.Root.Name}: a root that is not written cannot carry meshes or extras");
            foreach (var child in spec.Root.Children) AddNode(child, null);
        }
        else
        {
            AddNode(spec.Root, null);
        }

        foreach (var a in spec.Animations)
        {
            var animation = model.CreateAnimation(a.Name);
            foreach (var (node, keys) in a.Translations) animation.CreateTranslationChannel(nodes[node], keys, true);
            foreach (var (node, keys) in a.Rotations) animation.CreateRotationChannel(nodes[node], keys, true);
            foreach (var (node, keys) in a.Scales) animation.CreateScaleChannel(nodes[node], keys, true);
            // Times are rounded because widening a float exposes its error: 0.05f would be written
            // as 0.05000000074505806 instead of 0.05. OrderBy is stable, so events at the same
            // time keep the order in which they were added.
            if (a.Events.Count > 0)
                animation.Extras = new JsonObject
                {
                    ["events"] = new JsonArray([.. a.Events.OrderBy(e => e.Time).Select(e => (JsonNode)new JsonObject { ["time"] = Math.Round((double)e.Time, 4), ["function"] = e.Function })]),
                };
        }

        return model.WriteGLB().ToArray();
    }

    private static void AddPrimitive(ModelRoot model, Mesh mesh, MeshData data, Dictionary<MaterialSpec, Material> materials)
    {
        var primitive = mesh.CreatePrimitive();
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.SetVertexAccessor("POSITION", VertexAccessor(model, data.Positions.ToArray(), DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, data.Normals.ToArray(), DimensionType.VEC3));
        // glTF needs as many texture coordinates as positions, so a mesh where only some vertices
        // have them is written without any.
        if (data.TexCoords.Count == data.Positions.Count && data.TexCoords.Count > 0)
            primitive.SetVertexAccessor("TEXCOORD_0", VertexAccessor(model, data.TexCoords.ToArray(), DimensionType.VEC2));

        // Indices are stored in 16 bits. The checked cast makes 65536 throw OverflowException,
        // where a plain cast would wrap it to vertex 0.
        var indexBytes = MemoryMarshal.AsBytes(data.Indices.Select(i => checked((ushort)i)).ToArray().AsSpan()).ToArray();
        var indexView = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indices = model.CreateAccessor();
        indices.SetIndexData(indexView, 0, data.Indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indices);

        if (!materials.TryGetValue(data.Material, out var material))
        {
            material = CreateMaterial(model, data.Material);
            materials[data.Material] = material;
        }
        primitive.Material = material;
    }

    /// <summary>
    /// T must match the dimensions, Vector3 with VEC3 and Vector2 with VEC2, because the values are
    /// reinterpreted as raw floats. Each attribute gets its own tightly packed view, and the count
    /// is in elements, not bytes.
    /// </summary>
    private static Accessor VertexAccessor<T>(ModelRoot model, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    private static Material CreateMaterial(ModelRoot model, MaterialSpec spec)
    {
        var material = model.CreateMaterial(spec.Name);
        material.InitializePBRMetallicRoughness();
        // Any alpha below 1 switches the whole material to blending; at exactly 1 it keeps the
        // opaque default.
        if (spec.BaseColor.W < 1) material.Alpha = AlphaMode.BLEND;
        var baseColor = material.FindChannel("BaseColor")!.Value;
        Set(baseColor, "RGBA", spec.BaseColor);
        if (spec.Texture is not null)
            baseColor.SetTexture(0, model.UseImage(new MemoryImage(spec.Texture)), null,
                TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.LINEAR, TextureInterpolationFilter.LINEAR);
        var metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
        Set(metallicRoughness, "MetallicFactor", spec.Metallic);
        Set(metallicRoughness, "RoughnessFactor", spec.Roughness);
        if (spec.Emissive != Vector3.Zero)
            Set(material.FindChannel("Emissive")!.Value, "RGB", spec.Emissive);
        return material;
    }

    /// <summary>
    /// First throws when the channel has no parameter of that name, so a misspelt name stops the
    /// export instead of losing the value.
    /// </summary>
    private static void Set(MaterialChannel channel, string parameter, object value) =>
        channel.Parameters.First(p => p.Name == parameter).Value = value;
}
