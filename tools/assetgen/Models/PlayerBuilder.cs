/*
 * Assembles a figure from Primitives shapes as a tree of joints, then keys those joints in two
 * clips. Torso, head, arms and legs hang from the Hips node, so moving the hips carries the whole
 * body, while each limb turns about its own node's origin. Meshes are laid out relative to that
 * joint: arms and legs run downwards from it, the head upwards. The clips reach the limbs through
 * the lists filled while building, left before right.
 */
using System.Numerics;
using static Wispwatch.Tools.AssetGen.Models.Primitives;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>
/// Builds a player figure about 1.6 m tall, facing +z, with separately jointed head, arms and
/// legs, animated in the states "Idle" and "walk".
/// </summary>
internal static class PlayerBuilder
{
    public static ModelSpec Build(PlayerLook look)
    {
        MaterialSpec M(string name, (float R, float G, float B) c, float roughness = 0.8f) => MaterialSpec.Solid(look.Id + name, c.R, c.G, c.B, roughness);
        var skin = M("Skin", look.Skin);
        var hair = M("Hair", look.Hair);
        var top = M("Top", look.TopColour);
        var legs = M("Legs", look.Legs);
        var shoes = M("Shoes", look.Shoes, 0.5f);
        var eye = MaterialSpec.Solid("Eye", 0.05f, 0.04f, 0.06f, 0.3f);
        var hatColour = MaterialSpec.Solid(look.Id + "Hat", 0.18f, 0.10f, 0.26f);
        var trim = MaterialSpec.Glowing(look.Id + "Trim", 1.0f, 0.62f, 0.15f, 0.5f);

        // Drawn at adult proportions, then scaled to a young player's height.
        var root = new ModelNode(look.Id) { Scale = new Vector3(0.88f) };
        // Hip height matches leg length: the shoe box is centred at -0.74 and 0.08 high, so its
        // sole lies 0.78 below the hips, at y = 0. If this changes, the leg meshes and the 0.78 in
        // both clips must follow.
        var hips = root.Add("Hips", new Vector3(0, 0.78f, 0));

        var torso = hips.Add("Torso");
        if (look.Top == "dress")
            torso.Meshes.Add(Lathe(top, [(0, -0.20f), (0.30f, -0.22f), (0.22f, 0.10f), (0.17f, 0.40f), (0.10f, 0.48f), (0, 0.49f)], 14));
        else
            torso.Meshes.Add(Lathe(top, [(0, -0.08f), (0.18f, -0.08f), (0.20f, 0.15f), (0.19f, 0.40f), (0.11f, 0.48f), (0, 0.49f)], 14,
                transform: Matrix4x4.CreateScale(1, 1, 0.8f)));
        // The coat's skirt starts at radius 0.21 rather than at a pole, which leaves the hem open;
        // its last point closes it at the top, inside the torso.
        if (look.Top == "coat")
            torso.Meshes.Add(Lathe(top, [(0.21f, -0.22f), (0.20f, 0.05f), (0, 0.06f)], 14, transform: Matrix4x4.CreateScale(1, 1, 0.82f)));
        torso.Meshes.Add(Cylinder(trim, 0.205f, 0.205f, 0.04f, 14, Matrix4x4.CreateScale(1, 1, 0.82f) * Matrix4x4.CreateTranslation(0, 0.02f, 0)));

        var head = hips.Add("Head", new Vector3(0, 0.52f, 0));
        head.Meshes.Add(Cylinder(skin, 0.06f, 0.06f, 0.08f, 8));
        head.Meshes.Add(Sphere(skin, new Vector3(0, 0.24f, 0), new Vector3(0.2f, 0.21f, 0.19f), 14, 10));
        // The eyes sit half sunk: at this x and y the head's surface is near z = 0.176, and their
        // centres are at 0.175.
        foreach (var side in new[] { -1f, 1f })
            head.Meshes.Add(Sphere(eye, new Vector3(side * 0.075f, 0.25f, 0.175f), new Vector3(0.028f, 0.038f, 0.02f), 8, 4));
        head.Meshes.Add(Lathe(hair, [(0.2f, 0.31f), (0.17f, 0.39f), (0.09f, 0.45f), (0, 0.465f)], 14,
            transform: Matrix4x4.CreateScale(1.04f, 1, 1.06f)));
        // Reaches from z = -0.205 to 0.105, so it covers the back of the head (-0.19) and leaves
        // the face (0.19) bare.
        head.Meshes.Add(Sphere(hair, new Vector3(0, 0.27f, -0.05f), new Vector3(0.2f, 0.19f, 0.155f), 14, 8));
        switch (look.HairStyle)
        {
            case "ponytail":
                head.Meshes.Add(Sphere(hair, new Vector3(0, 0.22f, -0.22f), new Vector3(0.08f, 0.16f, 0.07f), 8, 6));
                break;
            case "pigtails":
                foreach (var side in new[] { -1f, 1f })
                    head.Meshes.Add(Sphere(hair, new Vector3(side * 0.2f, 0.22f, -0.06f), new Vector3(0.07f, 0.13f, 0.07f), 8, 6));
                break;
        }
        switch (look.Hat)
        {
            case "witch":
                head.Meshes.Add(Cylinder(hatColour, 0.34f, 0.32f, 0.025f, 16, Matrix4x4.CreateTranslation(0, 0.38f, 0)));
                // A top radius of 0 makes a cone. It is tilted about its base before being lifted,
                // so the tip leans about 0.045 backwards while the base stays on the brim.
                head.Meshes.Add(Cylinder(hatColour, 0.17f, 0.0f, 0.3f, 12, Matrix4x4.CreateRotationX(-0.15f) * Matrix4x4.CreateTranslation(0, 0.4f, 0)));
                head.Meshes.Add(Cylinder(trim, 0.172f, 0.16f, 0.05f, 12, Matrix4x4.CreateTranslation(0, 0.405f, 0)));
                break;
            case "beanie":
                head.Meshes.Add(Lathe(trim, [(0.215f, 0.28f), (0.2f, 0.36f), (0.14f, 0.45f), (0, 0.48f)], 14));
                head.Meshes.Add(Sphere(hatColour, new Vector3(0, 0.5f, 0), new Vector3(0.06f), 8, 6));
                break;
        }

        var arms = new List<ModelNode>();
        foreach (var (side, name) in new[] { (-1f, "ArmLeft"), (1f, "ArmRight") })
        {
            var arm = hips.Add(name, new Vector3(side * 0.23f, 0.42f, 0));
            arm.Rotation = Anim.Euler(0, 0, side * 8);
            // Cylinder grows upwards from y = 0, so half a turn about x points it down from the
            // joint, with the bottom radius now at the shoulder. It spans 0.02 to -0.40, where the
            // hand sphere takes over.
            arm.Meshes.Add(Cylinder(top, 0.06f, 0.05f, 0.42f, 8, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f, 0)));
            arm.Meshes.Add(Sphere(skin, new Vector3(0, -0.45f, 0), new Vector3(0.055f), 8, 6));
            arms.Add(arm);
        }
        var legNodes = new List<ModelNode>();
        foreach (var (side, name) in new[] { (-1f, "LegLeft"), (1f, "LegRight") })
        {
            var leg = hips.Add(name, new Vector3(side * 0.09f, 0, 0));
            leg.Meshes.Add(Cylinder(legs, 0.075f, 0.065f, 0.72f, 8, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.02f, 0)));
            leg.Meshes.Add(Box(shoes, new Vector3(0, -0.74f, 0.04f), new Vector3(0.12f, 0.08f, 0.22f)));
            legNodes.Add(leg);
        }

        // Keys hold complete poses, not offsets: the hips keep their 0.78 and the arms their
        // resting spread of 8. The legs get constant keys so that Idle itself sets them straight
        // after a walk.
        var idle = new ModelAnimation("Idle")
            .Translate(hips, 2.4f, 24, t => new Vector3(0, 0.78f + 0.008f * Anim.Wave(t, 2.4f), 0))
            .Rotate(head, 2.4f, 24, t => Anim.Euler(0, 0, 3 * Anim.Wave(t, 2.4f)))
            .Rotate(arms[0], 2.4f, 24, t => Anim.Euler(3 * Anim.Wave(t, 2.4f), 0, -8 - 2 * Anim.Wave(t, 2.4f)))
            .Rotate(arms[1], 2.4f, 24, t => Anim.Euler(-3 * Anim.Wave(t, 2.4f), 0, 8 + 2 * Anim.Wave(t, 2.4f)))
            .Rotate(legNodes[0], 2.4f, 2, _ => Quaternion.Identity)
            .Rotate(legNodes[1], 2.4f, 2, _ => Quaternion.Identity);
        // Each arm swings against the leg of its own side. The absolute value keeps the hips from
        // dipping below their resting 0.78.
        var walk = new ModelAnimation("walk")
            .Translate(hips, 0.8f, 16, t => new Vector3(0, 0.78f + 0.03f * MathF.Abs(Anim.Wave(t, 0.8f)), 0))
            .Rotate(head, 0.8f, 16, t => Anim.Euler(0, 4 * Anim.Wave(t, 0.8f), 0))
            .Rotate(legNodes[0], 0.8f, 16, t => Anim.Euler(28 * Anim.Wave(t, 0.8f), 0, 0))
            .Rotate(legNodes[1], 0.8f, 16, t => Anim.Euler(-28 * Anim.Wave(t, 0.8f), 0, 0))
            .Rotate(arms[0], 0.8f, 16, t => Anim.Euler(-24 * Anim.Wave(t, 0.8f), 0, -8))
            .Rotate(arms[1], 0.8f, 16, t => Anim.Euler(24 * Anim.Wave(t, 0.8f), 0, 8));
        return new ModelSpec(root, [idle, walk]);
    }
}
