/*
 * Turns the bytes of a glTF model into a tree of scene objects in three passes over the parsed
 * data. Load parses the bytes and hands the result to a Builder, which holds the state of that one
 * load. Build first creates the objects for the nodes of the chosen scene, then attaches meshes,
 * lights, cloth and glows to them, and last converts the animations. The order matters: skins and
 * animations look nodes up in the map that the first pass fills. Meshes, materials and textures
 * are cached by their glTF source, so nodes that use the same one share the converted result.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfImage = SharpGLTF.Schema2.Image;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Wispwatch.Platform;

/// <summary>
/// Reads a glTF model (.glb, or .gltf with its buffers embedded) into a template tree of scene objects, converted to the
/// engine's left-handed frame by mirroring x (<see cref="Handedness"/>): a model that faces +z in glTF faces +z here.
/// The template belongs to no screen; place clones of it.
/// <list type="bullet">
/// <item>The returned root (named after the model) holds the scene's top nodes; every glTF node becomes a scene object of
/// the node's name with its local position, rotation and scale.</item>
/// <item>A node's mesh: its first triangle primitive goes on the node's object (<see cref="MeshHolder"/> and
/// <see cref="MeshRenderer"/>, or a <see cref="SkinnedMeshRenderer"/> for a skinned node), further primitives on extra
/// children named "node#1", "node#2"… after the node's own children. Materials come from the glTF material: base colour
/// factor and PNG base colour texture, emissive factor, alpha mode and cut-off, unlit and double-sided flags.</item>
/// <item>Each animation becomes a state of an <see cref="Animator"/> on the root, named after the animation (unnamed ones
/// "Animation0", …), driving translation, rotation and scale (cubic keys are used as linear ones). The animation's extras
/// may carry <c>{"loop": false}</c> and <c>{"events": [{"time": 1.2, "function": "playSound"}]}</c>.</item>
/// <item>A node whose name starts with "Cloth" gets a <see cref="Cloth"/>; its extras may carry "damping", "velocityScale"
/// and "accelerationScale" (also inside a "cloth" object). A node named "Glow" (a model's halo) or "Halo" (a second glow that follows it) gets a <see cref="Glow"/> from its extras
/// <c>{"glow": {"color": [r, g, b], "radius": m}}</c>. A node with a punctual light gets a <see cref="Light"/>.</item>
/// </list>
/// Bad data raises <see cref="InvalidDataException"/> naming the model; lesser problems (unsupported textures, line
/// primitives) are reported to the log and skipped.
/// </summary>
public static class ModelLoader
{
    /// <summary>Reads a model from its file bytes.</summary>
    public static SceneObject Load(byte[] bytes, string name = "Model", IDebugLog? log = null)
    {
        // Checked before the try block, so a null argument reaches the caller as
        // ArgumentNullException and is not wrapped as a bad model.
        ArgumentNullException.ThrowIfNull(bytes);
        ModelRoot model;
        try
        {
            // The callback runs when the model asks for a file beside it. Its exception lands in
            // the catch below, so such a model fails to load with the model's name in the message.
            var context = ReadContext.Create(uri => throw new InvalidDataException($"it refers to an outside file \"{uri}\"; embed its buffers and pictures"));
            context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
            // The stream closes at the end of the try block, before Build runs, so the model must
            // be read completely here.
            using var stream = new MemoryStream(bytes, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader can raise many exception types; callers need to handle just this one for
            // unreadable data, with the cause kept as the inner exception.
            throw new InvalidDataException($"model \"{name}\" cannot be read: {e.Message}", e);
        }
        return new Builder(model, ShortName(name), log).Build();
    }

    /// <summary>
    /// Keeps what follows the last slash, for the root's name and the log messages: "props/lamp"
    /// has its slash at index 5 and gives "lamp". A name without a slash is returned whole.
    /// </summary>
    private static string ShortName(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    /// <summary>
    /// State of a single load: Build is called once per instance, and the caches are dropped with
    /// it.
    /// </summary>
    private sealed class Builder(ModelRoot model, string name, IDebugLog? log)
    {
        /// <summary>
        /// Maps glTF nodes to their scene objects, by identity. Build enumerates it while AddParts
        /// runs, so nothing may be added then; the extra children made for further primitives are
        /// deliberately not recorded here, and so get no cloth, glow or light of their own.
        /// </summary>
        private readonly Dictionary<Node, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// A null value marks a primitive that cannot be drawn, so its warning is logged once even
        /// when several nodes use the mesh.
        /// </summary>
        private readonly Dictionary<MeshPrimitive, Mesh?> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<GltfMaterial, Material> _materials = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// A null value marks a picture that could not be used, which saves decoding it and warning
        /// about it again.
        /// </summary>
        private readonly Dictionary<GltfImage, Texture?> _textures = new(ReferenceEqualityComparer.Instance);
        private Material? _defaultMaterial;

        public SceneObject Build()
        {
            var root = new SceneObject(name);
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            // A file without any scene still loads: its parentless nodes then serve as the top
            // nodes.
            var tops = scene != null ? scene.VisualChildren : model.LogicalNodes.Where(n => n.VisualParent == null);
            foreach (var node in tops) AddNode(node, root);
            // Runs after the whole tree exists, because a skin's joints may lie anywhere in it,
            // including after the node that uses them. It also puts the extra primitive children
            // behind the node's own children, whose sibling indices therefore stay as they were.
            foreach (var (node, obj) in _objects) AddParts(node, obj);
            AddAnimations(root);
            return root;
        }

        /// <summary>
        /// Creates the object and then its children depth first, in glTF order. A node outside the
        /// chosen scene is never visited and so has no entry in _objects, which the skin and
        /// animation code must allow for.
        /// </summary>
        private void AddNode(Node node, SceneObject parent)
        {
            var obj = parent.CreateChild(string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name);
            _objects[node] = obj;
            var local = node.LocalTransform;
            Vector3 scale, translation;
            Quaternion rotation;
            // A node's transform comes either as separate parts, taken as they are, or as a
            // matrix, which has to be decomposed first.
            if (local.IsSRT) (scale, rotation, translation) = (local.Scale, local.Rotation, local.Translation);
            else if (!Matrix4x4.Decompose(local.Matrix, out scale, out rotation, out translation))
            {
                // A sheared or flattened matrix has no position-rotation-scale form; keep its position.
                log?.Warning($"model \"{name}\": node \"{obj.Name}\" has a matrix that is not a turn and a scale; only its position is used");
                (scale, rotation, translation) = (Vector3.One, Quaternion.Identity, local.Matrix.Translation);
            }
            obj.Transform.LocalPosition = Handedness.Mirror(translation);
            obj.Transform.LocalRotation = Handedness.Mirror(rotation);
            // Scale needs no mirroring: negating x on both sides of a diagonal matrix cancels out,
            // whereas a translation (1, 2, 3) becomes (−1, 2, 3).
            obj.Transform.LocalScale = scale;
            foreach (var child in node.VisualChildren) AddNode(child, obj);
        }

        /// <summary>
        /// The checks are independent, so one node can receive a mesh, a cloth and a light
        /// together. Names are compared case-sensitively and taken from the object, so an unnamed
        /// node, called "Node3" for instance, matches none of them.
        /// </summary>
        private void AddParts(Node node, SceneObject obj)
        {
            if (node.Mesh is { } mesh) AddMesh(node, obj, mesh);
            if (obj.Name.StartsWith("Cloth", StringComparison.Ordinal)) AddCloth(node, obj);
            if (obj.Name is "Glow" or "Halo") AddGlow(node, obj);
            if (node.PunctualLight is { } light)
            {
                // glTF gives the cone as a half angle in radians, and 360/π turns it into the full
                // angle in degrees: π/4 becomes 90. A range that is not above zero becomes 1000,
                // and any type other than directional or spot is treated as a point light.
                obj.AddComponent(new Light
                {
                    Kind = light.LightType switch { PunctualLightType.Directional => LightKind.Directional, PunctualLightType.Spot => LightKind.Spot, _ => LightKind.Point },
                    SpotAngle = light.LightType == PunctualLightType.Spot ? light.OuterConeAngle * 360f / MathF.PI : 30f,
                    Colour = new Vector4(light.Color, 1f),
                    Intensity = light.Intensity,
                    Range = light.Range > 0 ? light.Range : 1000f,
                });
            }
        }

        private void AddMesh(Node node, SceneObject obj, GltfMesh mesh)
        {
            // Counts the primitives actually placed, not those visited. With lines, triangles,
            // triangles, the first triangle primitive still goes on the node itself and the second
            // on "#1".
            int placed = 0;
            foreach (var primitive in mesh.Primitives)
            {
                var m = MeshOf(primitive, mesh);
                if (m == null) continue;
                var target = placed == 0 ? obj : obj.CreateChild($"{obj.Name}#{placed}");
                placed++;
                var material = MaterialOf(primitive.Material);
                // Both halves are needed: a skin on the node and joint data in the mesh. With
                // either missing, the mesh is placed as a rigid one.
                if (node.Skin is { } skin && m.Joints != null)
                {
                    var bones = new Transform[skin.JointsCount];
                    var poses = new Matrix4x4[skin.JointsCount];
                    for (int j = 0; j < bones.Length; j++)
                    {
                        var (joint, inverseBind) = skin.GetJoint(j);
                        // Keeps the skin's joint order, since the vertices refer to joints by
                        // their index in it. A joint without an object falls back to the node's
                        // own transform, so the array has no gaps.
                        bones[j] = _objects.TryGetValue(joint, out var jo) ? jo.Transform : obj.Transform;
                        // Bind poses are mirrored like the vertices and the joints' transforms, so
                        // that all three agree in one frame.
                        poses[j] = Handedness.Mirror(inverseBind);
                    }
                    target.AddComponent(new SkinnedMeshRenderer { SharedMesh = m, Material = material, Bones = bones, BindPoses = poses });
                }
                else
                {
                    target.AddComponent(new MeshHolder { Mesh = m });
                    target.AddComponent(new MeshRenderer { Material = material });
                }
            }
        }

        /// <summary>
        /// Converts a primitive once and remembers the outcome, or returns null, after a warning,
        /// when it is not made of triangles or has no positions. The other vertex data is optional
        /// and is used only when its count equals that of the positions.
        /// </summary>
        private Mesh? MeshOf(MeshPrimitive primitive, GltfMesh owner)
        {
            if (_meshes.TryGetValue(primitive, out var cached)) return cached;
            Mesh? result = null;
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                log?.Warning($"model \"{name}\": mesh \"{owner.Name}\" has a {primitive.DrawPrimitiveType} primitive, which is not drawn");
            else if (primitive.GetVertexAccessor("POSITION") is not { } posAccessor)
                log?.Warning($"model \"{name}\": mesh \"{owner.Name}\" has a primitive without positions");
            else
            {
                var positions = posAccessor.AsVector3Array().Select(Handedness.Mirror).ToArray();
                var indices = new List<int>();
                // Strips and fans arrive here already split into separate triangles, so the mesh
                // always receives a plain list of index triples.
                foreach (var (a, b, c) in primitive.GetTriangleIndices()) { indices.Add(a); indices.Add(b); indices.Add(c); }
                result = new Mesh(string.IsNullOrEmpty(owner.Name) ? $"Mesh{owner.LogicalIndex}" : owner.Name);
                result.SetGeometry(positions, indices.ToArray());
                // A zero normal is passed on unchanged, because normalising it would give NaN.
                // Recalculating normals relies on the geometry set just above.
                if (primitive.GetVertexAccessor("NORMAL") is { } n && n.Count == positions.Length)
                    result.Normals = n.AsVector3Array().Select(v => Handedness.Mirror(v.LengthSquared() > 0 ? Vector3.Normalize(v) : v)).ToArray();
                else result.RecalculateNormals();
                if (primitive.GetVertexAccessor("TEXCOORD_0") is { } uv && uv.Count == positions.Length) result.Uvs = uv.AsVector2Array().ToArray();
                // Colours stored without alpha get an alpha of 1.
                if (primitive.GetVertexAccessor("COLOR_0") is { } col && col.Count == positions.Length) result.Colours = col.AsColorArray(1f).ToArray();
                if (primitive.GetVertexAccessor("JOINTS_0") is { } js && primitive.GetVertexAccessor("WEIGHTS_0") is { } ws && js.Count == positions.Length && ws.Count == positions.Length)
                {
                    // Four joint indices per vertex in one flat array: vertex 2 owns entries 8 to
                    // 11. The accessor delivers them as floats, hence the casts.
                    var joints = new int[positions.Length * 4];
                    int k = 0;
                    foreach (var v in js.AsVector4Array()) { joints[k++] = (int)v.X; joints[k++] = (int)v.Y; joints[k++] = (int)v.Z; joints[k++] = (int)v.W; }
                    result.SetSkin(joints, ws.AsVector4Array().ToArray());
                }
            }
            _meshes[primitive] = result;
            return result;
        }

        /// <summary>
        /// Primitives without a material share one default, created on first need; the others share
        /// one converted material per glTF material.
        /// </summary>
        private Material MaterialOf(GltfMaterial? source)
        {
            if (source == null) return _defaultMaterial ??= new Material("Default");
            if (_materials.TryGetValue(source, out var known)) return known;
            var m = new Material(source.Name ?? $"Material{source.LogicalIndex}")
            {
                Transparency = source.Alpha switch { AlphaMode.BLEND => MaterialTransparency.Blend, AlphaMode.MASK => MaterialTransparency.Cutout, _ => MaterialTransparency.Opaque },
                AlphaCutoff = source.AlphaCutoff,
                Unlit = source.Unlit,
                DoubleSided = source.DoubleSided,
            };
            if (source.FindChannel("BaseColor") is { } baseColour)
            {
                m.BaseColour = baseColour.Color;
                if (baseColour.Texture?.PrimaryImage is { } image) m.Texture = TextureOf(image, m.Name);
            }
            if (source.FindChannel("Emissive") is { } emissive)
            {
                var e = emissive.Color;
                m.Emissive = new Vector3(e.X, e.Y, e.Z);
            }
            _materials[source] = m;
            return m;
        }

        /// <summary>
        /// Keyed by picture, so materials with the same image share a texture. An unnamed picture
        /// is called after the material that asks first. Failure returns null and leaves the
        /// material with its base colour alone.
        /// </summary>
        private Texture? TextureOf(GltfImage image, string materialName)
        {
            if (_textures.TryGetValue(image, out var known)) return known;
            Texture? texture = null;
            var content = image.Content;
            if (content.IsPng)
            {
                try { texture = PngDecoder.Decode(content.Content.ToArray(), $"{name}/{image.Name ?? materialName}"); }
                catch (InvalidDataException e) { log?.Warning($"model \"{name}\": texture of material \"{materialName}\" is unreadable ({e.Message}); drawn without it"); }
            }
            else log?.Warning($"model \"{name}\": texture of material \"{materialName}\" is not a PNG picture; drawn without it");
            _textures[image] = texture;
            return texture;
        }

        private void AddCloth(Node node, SceneObject obj)
        {
            var cloth = new Cloth();
            var extras = node.Extras as JsonObject;
            // The two places are alternatives, not merged: if a "cloth" object exists, values
            // beside it are ignored. Settings that are absent leave the component's own defaults.
            var settings = extras?["cloth"] as JsonObject ?? extras;
            if (Number(settings, "damping") is { } d) cloth.Damping = d;
            if (Number(settings, "velocityScale") is { } v) cloth.WorldVelocityScale = v;
            if (Number(settings, "accelerationScale") is { } a) cloth.WorldAccelerationScale = a;
            obj.AddComponent(cloth);
        }

        private void AddGlow(Node node, SceneObject obj)
        {
            var glow = new Glow();
            if ((node.Extras as JsonObject)?["glow"] is JsonObject settings)
            {
                if (settings["color"] is JsonArray c && c.Count >= 3)
                {
                    // An entry that is not a number counts as 1, so [0.2, "x", 0.5] gives (0.2, 1,
                    // 0.5) with alpha 1. An array of fewer than three entries leaves the default
                    // colour.
                    float At(int i) => i < c.Count && c[i] is JsonValue jv && jv.TryGetValue<double>(out var x) ? (float)x : 1f;
                    glow.Colour = new Vector4(At(0), At(1), At(2), c.Count >= 4 ? At(3) : 1f);
                }
                if (Number(settings, "radius") is { } r) glow.Radius = r;
            }
            obj.AddComponent(glow);
        }

        /// <summary>
        /// Adds an animator only when the model has animations. An animation whose channels are all
        /// dropped still becomes a state, so its name, loop flag and events survive.
        /// </summary>
        private void AddAnimations(SceneObject root)
        {
            if (model.LogicalAnimations.Count == 0) return;
            var animator = new Animator();
            foreach (var animation in model.LogicalAnimations)
            {
                var clipName = string.IsNullOrEmpty(animation.Name) ? $"Animation{animation.LogicalIndex}" : animation.Name;
                if (animator.HasState(clipName)) { log?.Warning($"model \"{name}\": a second animation named \"{clipName}\" is left out"); continue; }
                var channels = new List<AnimationChannel>();
                foreach (var channel in animation.Channels)
                {
                    // Skips channels that have no target node or whose node lies outside the built
                    // scene.
                    if (channel.TargetNode is not { } node || !_objects.TryGetValue(node, out var target)) continue;
                    var converted = Channel(channel, PathOf(target, root), target.Name);
                    if (converted != null) channels.Add(converted);
                }
                var extras = animation.Extras as JsonObject;
                // Looping is the default, and only a JSON false turns it off; a 0 or the text
                // "false" leaves it on.
                bool loop = !(extras?["loop"] is JsonValue lv && lv.TryGetValue<bool>(out var l) && !l);
                // An event is kept only if it has a finite time and a non-empty function name; a
                // malformed one is passed over without losing the rest.
                var events = new List<AnimationEvent>();
                if (extras?["events"] is JsonArray list)
                    foreach (var item in list)
                        if (item is JsonObject e && Number(e, "time") is { } t && e["function"] is JsonValue fv && fv.TryGetValue<string>(out var f) && f.Length > 0)
                            events.Add(new AnimationEvent(t, f));
                animator.AddState(new AnimationClip(clipName, channels, loop, events));
            }
            root.AddComponent(animator);
        }

        /// <summary>
        /// Brings keys into the engine's frame with the same rules AddNode uses for resting
        /// transforms, so animated and resting poses match. Values are packed into four components,
        /// the last being 0 for position and scale. Other targets, such as morph weights, return
        /// null and are left out.
        /// </summary>
        private static AnimationChannel? Channel(SharpGLTF.Schema2.AnimationChannel channel, int[] path, string nodeName)
        {
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation when channel.GetTranslationSampler() is { } s:
                    return Make(path, AnimatedProperty.Position, s, v => { var m = Handedness.Mirror(v); return new Vector4(m, 0f); }, nodeName);
                case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                    return Make(path, AnimatedProperty.Scale, s, v => new Vector4(v, 0f), nodeName);
                case PropertyPath.rotation when channel.GetRotationSampler() is { } s:
                    return Make(path, AnimatedProperty.Rotation, s, q => { var m = Handedness.Mirror(q); return new Vector4(m.X, m.Y, m.Z, m.W); }, nodeName);
                default:
                    return null;
            }
        }

        private static AnimationChannel? Make<T>(int[] path, AnimatedProperty property, IAnimationSampler<T> sampler, Func<T, Vector4> convert, string nodeName)
        {
            // A cubic key holds an incoming tangent, a value and an outgoing tangent; the middle
            // one is taken and the tangents are dropped.
            var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                ? sampler.GetCubicKeys().Select(k => (k.Item1, k.Item2.Item2)).ToList()
                : sampler.GetLinearKeys().ToList();
            // Null tells AddAnimations to leave the channel out, so no channel is built without
            // keys.
            if (keys.Count == 0) return null;
            var interpolation = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? AnimationInterpolation.Step : AnimationInterpolation.Linear;
            return new AnimationChannel(path, property, keys.Select(k => k.Item1).ToArray(), keys.Select(k => convert(k.Item2)).ToArray(), interpolation, nodeName);
        }

        /// <summary>
        /// Describes a node by sibling indices from the root down, which stays unambiguous when
        /// names repeat. The walk climbs upwards and is then reversed: the third child of the first
        /// top node collects 2, 0 and returns [0, 2]. The root itself would give an empty path.
        /// </summary>
        private static int[] PathOf(SceneObject node, SceneObject root)
        {
            var path = new List<int>();
            for (var o = node; o != root && o.Parent != null; o = o.Parent) path.Add(o.SiblingIndex);
            path.Reverse();
            return path.ToArray();
        }

        /// <summary>
        /// Gives null for a missing object, a missing key, or a value that is not a finite number,
        /// text such as "1.2" included, so callers can keep their defaults with one test.
        /// </summary>
        private static float? Number(JsonObject? o, string key) =>
            o?[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : null;
    }
}
