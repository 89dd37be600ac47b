/*
 * Builds the decoration models as trees of named nodes carrying simple meshes, in metres with y up
 * and the front towards +z. All() calls one private builder per decoration and pairs each result
 * with its name, while Bottle() is requested separately. A builder makes a root node, hangs parts
 * under it, adds meshes from Primitives, and returns a ModelSpec with the root and its animations,
 * if it has any. Parts that move get a node of their own, because animations act on nodes and
 * carry their children along. The static materials are shared between builders, and AddGlow
 * attaches light data as a mesh-less child node.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SkiaSharp;
using Wispwatch.Tools.AssetGen.Pictures;
using static Wispwatch.Tools.AssetGen.Models.Primitives;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>The decoration models: signs, lanterns, pumpkins and the other things that dress the hunt areas and the map.</summary>
internal static class DecorationBuilder
{
    /// <summary>
    /// The palette is shared, so a change here shows in several models: Wood is both the sign
    /// boards and the boat's hull. Colours are red, green and blue from 0 to 1.
    /// </summary>
    private static readonly MaterialSpec Wood = MaterialSpec.Solid("Wood", 0.36f, 0.22f, 0.12f);
    private static readonly MaterialSpec DarkWood = MaterialSpec.Solid("DarkWood", 0.22f, 0.13f, 0.08f);
    /// <summary>
    /// Built through the constructor because it sets metallic as well as roughness. The lantern,
    /// candle holder, cauldron and boat lamp share it.
    /// </summary>
    private static readonly MaterialSpec Iron = new("Iron", new Vector4(0.12f, 0.12f, 0.15f, 1), Metallic: 0.7f, Roughness: 0.5f);
    private static readonly MaterialSpec Stone = MaterialSpec.Solid("Stone", 0.45f, 0.46f, 0.50f, 0.95f);
    private static readonly MaterialSpec Moss = MaterialSpec.Solid("Moss", 0.25f, 0.40f, 0.20f);
    private static readonly MaterialSpec WarmLight = MaterialSpec.Glowing("WarmLight", 1.0f, 0.75f, 0.35f);
    private static readonly MaterialSpec Flame = MaterialSpec.Glowing("Flame", 1.0f, 0.55f, 0.12f);
    private static readonly MaterialSpec FlameCore = MaterialSpec.Glowing("FlameCore", 1.0f, 0.92f, 0.45f);
    private static readonly MaterialSpec PumpkinSkin = MaterialSpec.Solid("PumpkinSkin", 0.95f, 0.45f, 0.08f, 0.6f);
    private static readonly MaterialSpec Stem = MaterialSpec.Solid("Stem", 0.25f, 0.35f, 0.12f);
    private static readonly MaterialSpec Wax = MaterialSpec.Solid("Wax", 0.95f, 0.92f, 0.82f, 0.6f);
    private static readonly MaterialSpec Potion = MaterialSpec.Glowing("Potion", 0.35f, 1.0f, 0.40f);
    private static readonly MaterialSpec BatFur = MaterialSpec.Solid("BatFur", 0.16f, 0.12f, 0.20f);
    private static readonly MaterialSpec BatWing = MaterialSpec.Solid("BatWing", 0.28f, 0.18f, 0.32f);
    /// <summary>
    /// Shared by the pumpkin's face and the eyes of the bat, owl and scarecrow.
    /// </summary>
    private static readonly MaterialSpec EyeGlow = MaterialSpec.Glowing("EyeGlow", 1.0f, 0.85f, 0.25f);
    private static readonly MaterialSpec Feathers = MaterialSpec.Solid("Feathers", 0.45f, 0.32f, 0.20f);
    private static readonly MaterialSpec Belly = MaterialSpec.Solid("Belly", 0.80f, 0.68f, 0.50f);
    private static readonly MaterialSpec Straw = MaterialSpec.Solid("Straw", 0.85f, 0.70f, 0.30f);
    /// <summary>
    /// The material's own name is "Patchwork", unlike the field's, so look for that name when
    /// tracing it in a built model.
    /// </summary>
    private static readonly MaterialSpec Cloth = MaterialSpec.Solid("Patchwork", 0.35f, 0.45f, 0.60f);
    private static readonly MaterialSpec Sack = MaterialSpec.Solid("Sack", 0.75f, 0.62f, 0.42f);
    private static readonly MaterialSpec HatCloth = MaterialSpec.Solid("HatCloth", 0.20f, 0.14f, 0.25f);

    /// <summary>
    /// Builds new node trees on each call, while the materials are reused. Each name equals its
    /// model's root node name; the signs need it twice because Sign takes the root name as a
    /// parameter. Keep the two equal when adding an entry.
    /// </summary>
    public static IReadOnlyList<(string Name, ModelSpec Model)> All() =>
    [
        ("SignWelcome", Sign("SignWelcome", ["Welcome to", "Quillmoor"], new SKColor(255, 190, 80), false)),
        ("SignWispWarning", Sign("SignWispWarning", ["Caution:", "wisps crossing"], new SKColor(120, 230, 255), false)),
        ("SignThisWay", Sign("SignThisWay", ["Spirits", "this way"], new SKColor(190, 140, 255), true)),
        ("Lantern", Lantern()),
        ("Pumpkin", Pumpkin()),
        ("Gravestone", Gravestone()),
        ("Candles", Candles()),
        ("Cauldron", Cauldron()),
        ("Bat", Bat()),
        ("Owl", Owl()),
        ("LanternBoat", LanternBoat()),
        ("Bonfire", Bonfire()),
        ("Scarecrow", Scarecrow()),
    ];

    /// <summary>
    /// A signpost whose board ("Board") carries a painted face ("BoardFace", 1.2 × 0.6 m, facing +z)
    /// with room for a few words; the face is a textured panel so other words can be painted on it.
    /// </summary>
    private static ModelSpec Sign(string name, string[] lines, SKColor accent, bool arrow)
    {
        var root = new ModelNode(name);
        var post = root.Add("Post");
        // The post spans z from -0.12 to 0 and the board from -0.03 to 0.03, so the post sinks
        // into the board's back and stays clear of the painted front.
        post.Meshes.Add(Box(DarkWood, new Vector3(0, 0.8f, -0.06f), new Vector3(0.12f, 1.6f, 0.12f)));
        var board = root.Add("Board", new Vector3(0, 1.55f, 0));
        board.Meshes.Add(Box(Wood, Vector3.Zero, new Vector3(1.3f, 0.7f, 0.06f)));
        // The board's front lies at z = 0.03, so 0.036 holds the face 6 mm in front of it; at the
        // same depth the two surfaces would flicker through each other. The 1.2 × 0.6 panel leaves
        // a 5 cm wooden border all round.
        var face = board.Add("BoardFace", new Vector3(0, 0, 0.036f));
        // The material name includes the sign's name, as in "SignWelcomeFace", because each sign
        // has its own texture.
        var texture = new MaterialSpec(name + "Face", Vector4.One, new Vector3(0.25f, 0.22f, 0.18f), Roughness: 0.9f, Texture: SignPainter.Paint(lines, accent, arrow));
        face.Meshes.Add(Panel(texture, 1.2f, 0.6f));
        return new ModelSpec(root, []);
    }

    /// <summary>
    /// The lamp is a node at the top of the 2.2 m pole, so its meshes and glow are placed relative
    /// to that point; a change of pole height must be repeated in the lamp's position.
    /// </summary>
    private static ModelSpec Lantern()
    {
        var root = new ModelNode("Lantern");
        var pole = root.Add("Pole");
        pole.Meshes.Add(Cylinder(Iron, 0.14f, 0.12f, 0.12f, 10));
        pole.Meshes.Add(Cylinder(Iron, 0.05f, 0.04f, 2.2f, 8));
        var lamp = root.Add("Lamp", new Vector3(0, 2.2f, 0));
        lamp.Meshes.Add(Box(WarmLight, new Vector3(0, 0.2f, 0), new Vector3(0.26f, 0.34f, 0.26f)));
        // A four-sided cylinder tapering to zero makes a pyramid roof, and the eighth turn lines
        // its sides up with the box. System.Numerics applies the left matrix first, so the roof
        // turns about its own axis and then rises to 0.37, the top of the lit box (0.2 + 0.34 /
        // 2).
        lamp.Meshes.Add(Cylinder(Iron, 0.24f, 0.0f, 0.18f, 4, Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0.37f, 0)));
        lamp.Meshes.Add(Cylinder(Iron, 0.16f, 0.16f, 0.04f, 4, Matrix4x4.CreateRotationY(MathF.PI / 4)));
        AddGlow(lamp, new Vector3(0, 0.2f, 0), (1.0f, 0.75f, 0.35f), 3);
        return new ModelSpec(root, []);
    }

    /// <summary>
    /// The body is a profile of (radius, height) pairs spun about the y axis, starting and ending
    /// at radius 0 so that it closes at both ends.
    /// </summary>
    private static ModelSpec Pumpkin()
    {
        var root = new ModelNode("Pumpkin");
        var body = root.Add("Body");
        // The last argument scales the radius by angle: cos(8 × theta) gives eight ribs, varying
        // between 0.93 and 1.07 of the profile. With 24 segments each rib gets three, so keep the
        // segment count well above the rib count or the ribs vanish.
        body.Meshes.Add(Lathe(PumpkinSkin, [(0, 0), (0.2f, 0.02f), (0.3f, 0.14f), (0.28f, 0.28f), (0.16f, 0.36f), (0, 0.34f)], 24,
            (theta, _) => 1 + 0.07f * MathF.Cos(8 * theta)));
        // Starts at 0.33, just below the dimple's centre at 0.34, so that the tilted stem leaves
        // no gap.
        body.Meshes.Add(Cylinder(Stem, 0.04f, 0.025f, 0.12f, 6, Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(0, 0.33f, 0)));
        var face = root.Add("Face");
        foreach (var side in new[] { -1f, 1f })
            face.Meshes.Add(Fan(EyeGlow, [new(-0.05f, 0.03f), new(0.05f, 0.03f), new(0, -0.05f)],
                Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.1f, 0.21f, 0.27f)));
        // Like the eyes, the mouth is a flat fan, which the quarter turn about x stands upright
        // before it is moved to the front.
        face.Meshes.Add(Fan(EyeGlow, [new(-0.14f, 0), new(-0.07f, -0.03f), new(0, 0), new(0.07f, -0.03f), new(0.14f, 0), new(0, 0.06f)],
            Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.11f, 0.285f)));
        AddGlow(root, new Vector3(0, 0.18f, 0), (1.0f, 0.6f, 0.2f), 1.2f);
        return new ModelSpec(root, []);
    }

    /// <summary>
    /// The slab is 0.6 wide and 0.7 high, and the disc on top has radius 0.3 centred at 0.7, so the
    /// edges meet smoothly and the stone reaches 1.0. Changing the slab's width, height or
    /// thickness means changing the disc too.
    /// </summary>
    private static ModelSpec Gravestone()
    {
        var root = new ModelNode("Gravestone");
        var stone = root.Add("Stone");
        stone.Meshes.Add(Box(Stone, new Vector3(0, 0.35f, 0), new Vector3(0.6f, 0.7f, 0.14f)));
        // The rounded top: a disc as thick as the slab, turned to stand upright and centred on it.
        stone.Meshes.Add(Cylinder(Stone, 0.3f, 0.3f, 0.14f, 14, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.7f, -0.07f)));
        stone.Meshes.Add(Box(Moss, new Vector3(0, 0.03f, 0), new Vector3(0.9f, 0.06f, 0.5f)));
        // The slab's front is at z = 0.07; this bar spans 0.067 to 0.077, so it is rooted in the
        // stone and stands 7 mm proud. The upright below uses the same depth.
        stone.Meshes.Add(Box(DarkWood, new Vector3(0, 0.62f, 0.072f), new Vector3(0.3f, 0.05f, 0.01f)));
        stone.Meshes.Add(Box(DarkWood, new Vector3(0, 0.52f, 0.072f), new Vector3(0.05f, 0.3f, 0.01f)));
        return new ModelSpec(root, []);
    }

    private static ModelSpec Candles()
    {
        var root = new ModelNode("Candles");
        var flames = new List<ModelNode>();
        var holder = root.Add("Holder");
        holder.Meshes.Add(Cylinder(Iron, 0.3f, 0.28f, 0.04f, 14));
        (float X, float Z, float H)[] candles = [(-0.12f, 0.05f, 0.35f), (0.1f, 0.08f, 0.25f), (0, -0.1f, 0.45f)];
        // Flames become separate nodes under the root, collected in a list so that the animation
        // loop can reach them in the same order.
        for (var i = 0; i < candles.Length; i++)
        {
            var (x, z, h) = candles[i];
            holder.Meshes.Add(Cylinder(Wax, 0.045f, 0.045f, h, 10, Matrix4x4.CreateTranslation(x, 0.04f, z)));
            // Holder thickness 0.04, plus candle height, plus 0.05. The flame's half height is
            // 0.06, so it dips 1 cm into the wax: the 0.45 candle ends at 0.49 and its flame
            // centre sits at 0.54.
            var flame = root.Add("Flame" + (i + 1), new Vector3(x, 0.04f + h + 0.05f, z));
            flame.Meshes.Add(Sphere(Flame, Vector3.Zero, new Vector3(0.03f, 0.06f, 0.03f), 8, 6));
            flames.Add(flame);
        }
        AddGlow(root, new Vector3(0, 0.45f, 0), (1.0f, 0.7f, 0.3f), 1.5f);
        var idle = new ModelAnimation("Idle");
        for (var i = 0; i < flames.Count; i++)
        {
            // Copied into a local because a lambda captures the loop variable itself, and one run
            // later would see its final value. The differing phases keep the flames from
            // flickering in step.
            var phase = i * 0.37f;
            // The 0.4 s wave fits three times into the 1.2 s clip, so the loop closes without a
            // jump. Only the height changes, stretching about the flame's centre, which is the
            // node's origin.
            idle.ScaleBy(flames[i], 1.2f, 12, t => new Vector3(1, 1 + 0.25f * Anim.Wave(t, 0.4f, phase), 1));
        }
        return new ModelSpec(root, [idle]);
    }

    private static ModelSpec Cauldron()
    {
        var root = new ModelNode("Cauldron");
        var pot = root.Add("Pot");
        // Unlike the closed profiles, this one ends at radius 0.40 rather than 0, leaving the
        // mouth open so the brew can be seen.
        pot.Meshes.Add(Lathe(Iron, [(0, 0.12f), (0.3f, 0.15f), (0.48f, 0.4f), (0.44f, 0.72f), (0.4f, 0.78f), (0.46f, 0.82f), (0.40f, 0.84f)], 18));
        for (var k = 0; k < 3; k++)
        {
            var a = MathF.Tau * k / 3;
            // The three legs stand on the ground and reach 0.2, past the pot's underside at about
            // 0.15, so they join it without a gap.
            pot.Meshes.Add(Cylinder(Iron, 0.05f, 0.04f, 0.2f, 6, Matrix4x4.CreateTranslation(0.28f * MathF.Cos(a), 0, 0.28f * MathF.Sin(a))));
        }
        var brew = root.Add("Brew", new Vector3(0, 0.74f, 0));
        // The radius of 0.41 closes the brew against the pot's neck, which narrows to 0.40 at
        // height 0.78, exactly where the liquid's surface lies (0.74 + 0.04).
        brew.Meshes.Add(Cylinder(Potion, 0.41f, 0.41f, 0.04f, 18));
        var bubbles = new List<ModelNode>();
        (float X, float Z)[] spots = [(0.1f, 0.12f), (-0.15f, 0.02f), (0.05f, -0.18f)];
        foreach (var (x, z) in spots)
        {
            // Bubbles hang under the brew, so their heights count from its base and they move with
            // it. List order follows spots, which the animation loop relies on.
            var bubble = brew.Add("Bubble" + (bubbles.Count + 1), new Vector3(x, 0.06f, z));
            bubble.Meshes.Add(Sphere(Potion, Vector3.Zero, new Vector3(0.06f), 8, 6));
            bubbles.Add(bubble);
        }
        AddGlow(root, new Vector3(0, 0.9f, 0), (0.35f, 1.0f, 0.4f), 2);
        var idle = new ModelAnimation("Idle");
        for (var i = 0; i < bubbles.Count; i++)
        {
            var (x, z) = spots[i];
            var phase = i / 3f;
            // The animated value is the node's whole position, so x and z must be repeated or the
            // bubble would slide to the centre. Max holds it at 0.04, half sunk in the surface,
            // for half of each cycle; then it rises to 0.10 and back.
            idle.Translate(bubbles[i], 1.5f, 15, t => new Vector3(x, 0.04f + 0.06f * MathF.Max(0, Anim.Wave(t, 1.5f, phase)), z));
        }
        return new ModelSpec(root, [idle]);
    }

    /// <summary>
    /// The ears, eyes and head are meshes of the body node and bob with it, while the wings are
    /// nodes of their own under the root.
    /// </summary>
    private static ModelSpec Bat()
    {
        var root = new ModelNode("Bat");
        var body = root.Add("Body");
        body.Meshes.Add(Sphere(BatFur, Vector3.Zero, new Vector3(0.09f, 0.12f, 0.09f), 10, 6));
        body.Meshes.Add(Sphere(BatFur, new Vector3(0, 0.14f, 0.02f), new Vector3(0.07f), 10, 6));
        foreach (var side in new[] { -1f, 1f })
        {
            body.Meshes.Add(Cylinder(BatFur, 0.03f, 0, 0.08f, 4, Matrix4x4.CreateRotationZ(-side * 0.3f) * Matrix4x4.CreateTranslation(side * 0.04f, 0.19f, 0.02f)));
            body.Meshes.Add(Sphere(EyeGlow, new Vector3(side * 0.03f, 0.15f, 0.08f), new Vector3(0.015f), 6, 4));
        }
        var wings = new List<ModelNode>();
        foreach (var (side, name) in new[] { (-1f, "WingLeft"), (1f, "WingRight") })
        {
            // The node sits at the shoulder and the fan's inner edge is at x = 0, so rotating the
            // node hinges the wing there. Multiplying x by side mirrors the one outline for both
            // wings.
            var wing = root.Add(name, new Vector3(side * 0.07f, 0.04f, 0));
            wing.Meshes.Add(Fan(BatWing,
                [new(0, -0.06f), new(side * 0.15f, -0.1f), new(side * 0.28f, -0.03f), new(side * 0.4f, -0.08f), new(side * 0.38f, 0.06f), new(side * 0.2f, 0.1f), new(0, 0.08f)]));
            wings.Add(wing);
        }
        // Opposite signs make the wings beat together, since the same angle about z would raise
        // one and lower the other. The body's wave is shifted by a quarter cycle, so it bobs out
        // of step with the wingbeat.
        var fly = new ModelAnimation("Fly")
            .Rotate(wings[0], 0.4f, 8, t => Anim.Euler(0, 0, 35 * Anim.Wave(t, 0.4f)))
            .Rotate(wings[1], 0.4f, 8, t => Anim.Euler(0, 0, -35 * Anim.Wave(t, 0.4f)))
            .Translate(body, 0.4f, 8, t => new Vector3(0, 0.02f * Anim.Wave(t, 0.4f, 0.25f), 0));
        return new ModelSpec(root, [fly]);
    }

    private static ModelSpec Owl()
    {
        var root = new ModelNode("Owl");
        var perch = root.Add("Perch");
        // The quarter turn about z lays the cylinder along -x from its base, so moving it by half
        // its 0.6 length centres it. The model's origin is therefore on the perch's axis, not at
        // its underside.
        perch.Meshes.Add(Cylinder(DarkWood, 0.05f, 0.05f, 0.6f, 8, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.3f, 0, 0)));
        var body = root.Add("Body", new Vector3(0, 0.04f, 0));
        body.Meshes.Add(Lathe(Feathers, [(0, 0), (0.14f, 0.03f), (0.18f, 0.16f), (0.15f, 0.3f), (0, 0.32f)], 14));
        body.Meshes.Add(Sphere(Belly, new Vector3(0, 0.14f, 0.1f), new Vector3(0.11f, 0.12f, 0.07f), 10, 6));
        // A child of the body placed at its top, so the head turns about the neck and takes the
        // eyes, ear tufts and beak with it.
        var head = body.Add("Head", new Vector3(0, 0.32f, 0));
        head.Meshes.Add(Sphere(Feathers, Vector3.Zero, new Vector3(0.15f, 0.12f, 0.13f), 12, 8));
        foreach (var side in new[] { -1f, 1f })
        {
            head.Meshes.Add(Sphere(Belly, new Vector3(side * 0.06f, 0.01f, 0.1f), new Vector3(0.055f, 0.055f, 0.03f), 10, 6));
            head.Meshes.Add(Sphere(EyeGlow, new Vector3(side * 0.06f, 0.01f, 0.125f), new Vector3(0.03f, 0.03f, 0.015f), 8, 4));
            head.Meshes.Add(Cylinder(Feathers, 0.04f, 0, 0.1f, 4, Matrix4x4.CreateRotationZ(-side * 0.4f) * Matrix4x4.CreateTranslation(side * 0.09f, 0.08f, 0)));
        }
        // A turn of 0.6 × pi (108°) about x points the cone forward and slightly down; 90° would
        // be level.
        head.Meshes.Add(Cylinder(Straw, 0.02f, 0, 0.05f, 4, Matrix4x4.CreateRotationX(MathF.PI * 0.6f) * Matrix4x4.CreateTranslation(0, -0.03f, 0.13f)));
        // Cubing keeps the wave's sign but flattens it near zero: at half swing the angle is 40 ×
        // 0.125 = 5°, at full swing 40°. The owl mostly looks ahead, with a quick glance to either
        // side.
        var idle = new ModelAnimation("Idle")
            .Rotate(head, 4, 16, t => Anim.Euler(0, 40 * MathF.Pow(Anim.Wave(t, 4), 3), 0));
        return new ModelSpec(root, [idle]);
    }

    private static ModelSpec LanternBoat()
    {
        var root = new ModelNode("LanternBoat");
        var hull = root.Add("Hull");
        // The round profile is stretched 2.6 times along z into a hull about 1.04 wide and 2.7
        // long. The transform is passed by name to skip the optional radius function.
        hull.Meshes.Add(Lathe(Wood, [(0, 0), (0.35f, 0.05f), (0.5f, 0.25f), (0.52f, 0.32f), (0, 0.3f)], 12,
            transform: Matrix4x4.CreateScale(1, 1, 2.6f)));
        hull.Meshes.Add(Box(DarkWood, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.04f, 0.3f)));
        var mast = root.Add("Mast");
        // The offset is in the mesh and the mast node stays at the boat's origin, so it rocks
        // about the same point as the hull.
        mast.Meshes.Add(Cylinder(DarkWood, 0.03f, 0.03f, 1.4f, 6, Matrix4x4.CreateTranslation(0, 0.3f, 0.6f)));
        var lamp = mast.Add("Lamp", new Vector3(0, 1.55f, 0.6f));
        lamp.Meshes.Add(Box(WarmLight, Vector3.Zero, new Vector3(0.2f, 0.26f, 0.2f)));
        lamp.Meshes.Add(Cylinder(Iron, 0.17f, 0, 0.12f, 4, Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0.13f, 0)));
        AddGlow(lamp, Vector3.Zero, (1.0f, 0.75f, 0.35f), 3);
        // Hull and mast are siblings and must be given identical curves, or the mast would come
        // loose from the deck. Pitch runs a quarter cycle apart from roll, which gives a circling
        // sway instead of a straight tilt.
        var idle = new ModelAnimation("Idle")
            .Rotate(hull, 3, 12, t => Anim.Euler(2 * Anim.Wave(t, 3, 0.25f), 0, 5 * Anim.Wave(t, 3)))
            .Rotate(mast, 3, 12, t => Anim.Euler(2 * Anim.Wave(t, 3, 0.25f), 0, 5 * Anim.Wave(t, 3)));
        return new ModelSpec(root, [idle]);
    }

    private static ModelSpec Bonfire()
    {
        var root = new ModelNode("Bonfire");
        var logs = root.Add("Logs");
        for (var k = 0; k < 6; k++)
        {
            var a = MathF.Tau * k / 6;
            // Order matters: tilt the log, turn it to its place in the circle, then move its foot
            // out to radius 0.35 on the opposite side, so it leans inwards. The top travels 0.9 ×
            // sin(0.45) ≈ 0.39, so the logs cross just past the centre.
            logs.Meshes.Add(Cylinder(DarkWood, 0.07f, 0.05f, 0.9f, 6,
                Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(-0.35f * MathF.Sin(a), 0, -0.35f * MathF.Cos(a))));
        }
        for (var k = 0; k < 10; k++)
        {
            var a = MathF.Tau * k / 10;
            logs.Meshes.Add(Sphere(Stone, new Vector3(0.6f * MathF.Cos(a), 0.04f, 0.6f * MathF.Sin(a)), new Vector3(0.1f, 0.07f, 0.1f), 6, 4));
        }
        var flames = root.Add("Flames", new Vector3(0, 0.1f, 0));
        flames.Meshes.Add(Cylinder(Flame, 0.32f, 0, 0.9f, 8));
        flames.Meshes.Add(Cylinder(Flame, 0.16f, 0, 0.6f, 6, Matrix4x4.CreateTranslation(0.18f, 0, 0.1f)));
        flames.Meshes.Add(Cylinder(Flame, 0.16f, 0, 0.55f, 6, Matrix4x4.CreateTranslation(-0.15f, 0, -0.12f)));
        // A child of the flames, so it takes on their pulsing in addition to its own turn.
        var core = flames.Add("FlameCore");
        core.Meshes.Add(Cylinder(FlameCore, 0.18f, 0, 0.55f, 6));
        AddGlow(root, new Vector3(0, 0.6f, 0), (1.0f, 0.55f, 0.15f), 4);
        // The wave periods 0.45, 0.9 and 0.3 all divide the 0.9 s clip, so the pulsing repeats
        // without a jump.
        var idle = new ModelAnimation("Idle")
            .ScaleBy(flames, 0.9f, 9, t => new Vector3(1 + 0.06f * Anim.Wave(t, 0.45f), 1 + 0.15f * Anim.Wave(t, 0.9f), 1 + 0.06f * Anim.Wave(t, 0.3f)))
            .Rotate(core, 0.9f, 9, t => Anim.Euler(0, 40 * t / 0.9f, 0));
        return new ModelSpec(root, [idle]);
    }

    private static ModelSpec Scarecrow()
    {
        var root = new ModelNode("Scarecrow");
        var frame = root.Add("Frame");
        frame.Meshes.Add(Box(DarkWood, new Vector3(0, 0.9f, 0), new Vector3(0.08f, 1.8f, 0.08f)));
        frame.Meshes.Add(Box(DarkWood, new Vector3(0, 1.35f, 0), new Vector3(1.3f, 0.07f, 0.07f)));
        var shirt = root.Add("Shirt");
        // Heights are measured from the ground because the shirt node stays at the origin. The
        // profile starts at radius 0.26, leaving the hem open around the post, and closes at the
        // neck.
        shirt.Meshes.Add(Lathe(Cloth, [(0.26f, 0.85f), (0.22f, 1.1f), (0.2f, 1.4f), (0, 1.45f)], 8));
        shirt.Meshes.Add(Box(Cloth, new Vector3(0, 1.35f, 0), new Vector3(1.0f, 0.16f, 0.16f)));
        foreach (var side in new[] { -1f, 1f })
            shirt.Meshes.Add(Cylinder(Straw, 0.07f, 0.0f, 0.18f, 6, Matrix4x4.CreateRotationZ(side * MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.5f, 1.35f, 0)));
        var head = root.Add("Head", new Vector3(0, 1.62f, 0));
        // A fixed 8° tilt on the node, so the eyes and hat lean with the head.
        head.Rotation = Anim.Euler(0, 0, 8);
        head.Meshes.Add(Sphere(Sack, Vector3.Zero, new Vector3(0.17f, 0.19f, 0.17f), 12, 8));
        foreach (var side in new[] { -1f, 1f })
            head.Meshes.Add(Sphere(EyeGlow, new Vector3(side * 0.06f, 0.03f, 0.155f), new Vector3(0.03f, 0.03f, 0.02f), 6, 4));
        head.Meshes.Add(Cylinder(HatCloth, 0.3f, 0.28f, 0.03f, 14, Matrix4x4.CreateTranslation(0, 0.12f, 0)));
        // Starts at 0.14, 1 cm inside the brim, whose top is at 0.15, so the lean opens no gap.
        head.Meshes.Add(Cylinder(HatCloth, 0.14f, 0.0f, 0.32f, 10, Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(0, 0.14f, 0)));
        return new ModelSpec(root, []);
    }

    /// <summary>The spirit capture's bottle: child 0 "BottleBody" (with its mesh), child 1 "Cork".</summary>
    public static ModelSpec Bottle()
    {
        // Clear enough that a caught spirit is seen inside.
        var glass = new MaterialSpec("Glass", new Vector4(0.55f, 0.85f, 0.95f, 0.38f), new Vector3(0.06f, 0.12f, 0.15f), Roughness: 0.15f);
        var corkMaterial = MaterialSpec.Solid("Cork", 0.62f, 0.44f, 0.26f);
        var label = MaterialSpec.Solid("Label", 0.95f, 0.85f, 0.6f);
        var root = new ModelNode("Bottle");
        // Keep this the first Add on the root and the cork the second: their order gives the child
        // positions stated above, and a node added before them would shift both.
        var body = root.Add("BottleBody");
        body.Meshes.Add(Lathe(glass, [(0, 0), (0.14f, 0.0f), (0.17f, 0.04f), (0.18f, 0.22f), (0.15f, 0.3f), (0.07f, 0.36f), (0.06f, 0.44f), (0.07f, 0.46f), (0, 0.46f)], 18));
        // A narrow band low down, under the spirit's place in the bottle.
        body.Meshes.Add(Cylinder(label, 0.172f, 0.181f, 0.035f, 18, Matrix4x4.CreateTranslation(0, 0.012f, 0)));
        // The cork's node sits at the bottle's mouth, height 0.46, apart from the glass, so it can
        // be moved on its own.
        var cork = root.Add("Cork", new Vector3(0, 0.46f, 0));
        cork.Meshes.Add(Cylinder(corkMaterial, 0.055f, 0.065f, 0.08f, 10));
        return new ModelSpec(root, [], ChildrenOnTop: true);
    }

    /// <summary>
    /// Stores a light's colour and radius in the node's extras; the pumpkin's become
    /// {"glow":{"color":[1,0.6,0.2],"radius":1.2}}. The position is the node's own, so the choice
    /// of parent matters: the boat's glow hangs under the lamp and swings with the mast. Whatever
    /// reads the extras depends on these key names.
    /// </summary>
    private static void AddGlow(ModelNode parent, Vector3 at, (float R, float G, float B) colour, float radius)
    {
        var glow = parent.Add("Glow", at);
        glow.Extras = new JsonObject { ["glow"] = new JsonObject { ["color"] = new JsonArray(colour.R, colour.G, colour.B), ["radius"] = radius } };
    }
}
