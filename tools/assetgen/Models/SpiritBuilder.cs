/*
 * Builds the node tree, materials and three looping clips of one spirit from its SpiritLook.
 * Everything visible hangs under a single "Rig" node, so a clip moves the whole figure by keying
 * that node and swings the arms separately. Build makes the common parts, lets AddFeature attach
 * the accessory the look names, and then samples the clips against the same node objects. Those
 * objects must be the ones in the returned tree, because GlbWriter finds animated nodes by
 * instance.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Wispwatch.Tools.AssetGen.Content;
using static Wispwatch.Tools.AssetGen.Models.Primitives;

namespace Wispwatch.Tools.AssetGen.Models;

/// <summary>
/// Builds a spirit: a round glowing ghost about 1.5 m tall with big eyes, a scalloped
/// cloth tail, little arms, a glow and one distinguishing feature, animated in the
/// states "Moving", "Restrained" and "Captured".
/// </summary>
internal static class SpiritBuilder
{
    /// <summary>The functions the game's spirit models answer from their clips: the voice, and the eyes hidden and shown.</summary>
    private const string SoundEvent = "playSound", HideEvent = "hide", ShowEvent = "show";

    /// <summary>
    /// Adds a hide and a show event as a pair, so the eyes are not left shut: Blink(1.5f, 0.12f)
    /// hides at 1.5 s and shows at 1.62 s. Both times must fall within the clip's length.
    /// </summary>
    private static ModelAnimation Blink(this ModelAnimation clip, float at, float length) =>
        clip.Event(at, HideEvent).Event(at + length, ShowEvent);

    public static ModelSpec Build(SpiritLook look)
    {
        var (br, bg, bb) = look.Body;
        var (gr, gg, gb) = look.Glow;
        // The body gives off 45% of the glow colour, so it is tinted by its own light. Each
        // material here is made once and handed to every part that uses it, since GlbWriter merges
        // materials by instance and not by value.
        var body = new MaterialSpec(look.Model + "Body", new Vector4(br, bg, bb, 1), new Vector3(gr, gg, gb) * 0.45f, Roughness: 0.6f);
        var eye = MaterialSpec.Solid("Eye", 0.04f, 0.03f, 0.08f, 0.3f);
        var sparkle = MaterialSpec.Glowing("Sparkle", 1, 1, 1, 0.9f);
        var cheek = MaterialSpec.Solid("Cheek", 1.0f, 0.55f, 0.65f);
        var accent = MaterialSpec.Solid("Accent", 0.20f, 0.12f, 0.30f, 0.7f);
        var gold = new MaterialSpec("Gold", new Vector4(1.0f, 0.80f, 0.30f, 1), new Vector3(0.3f, 0.22f, 0.05f), Metallic: 0.8f, Roughness: 0.35f);

        // The clips key the rig and the arms but not this root, so a transform set on the root is
        // not overwritten by playback.
        var root = new ModelNode(look.Model);
        var rig = root.Add("Rig");

        var torso = rig.Add("Body");
        // The profile is a list of (radius, height) pairs from bottom to top. It starts and ends
        // at radius 0, which closes the body at 0.50 and 1.52.
        torso.Meshes.Add(Lathe(body,
            [(0, 0.50f), (0.38f, 0.55f), (0.44f, 0.75f), (0.46f, 0.95f), (0.44f, 1.15f), (0.38f, 1.30f), (0.28f, 1.42f), (0.15f, 1.49f), (0, 1.52f)], 20));

        var tail = rig.Add("ClothTail");
        tail.Extras = new JsonObject { ["damping"] = 0.2, ["velocityScale"] = 1, ["accelerationScale"] = 1 };
        // Ring 1 is the hem at height 0.18. Its radius is scaled by 0.94 to 1.06, so it runs
        // between 0.47 and 0.53 in six lobes, with 24 segments giving four to a lobe. The top
        // ring, 0.445 at height 0.76, lies just outside the torso and hides the join.
        var skirt = Lathe(body, [(0, 0.34f), (0.50f, 0.18f), (0.48f, 0.38f), (0.455f, 0.58f), (0.445f, 0.76f)], 24,
            (theta, ring) => ring == 1 ? 1 + 0.06f * MathF.Cos(6 * theta) : 1);
        // Moves the hem up and down as well, between 0.11 and 0.25. Hem vertices are recognised by
        // their height alone, which works because no other ring lies at 0.18; change the profile's
        // hem height and this number together. Scaling the radius left each vertex's angle as it
        // was, so Atan2 can still recover it.
        for (var i = 0; i < skirt.Positions.Count; i++)
        {
            var p = skirt.Positions[i];
            if (MathF.Abs(p.Y - 0.18f) < 1e-4f) skirt.Positions[i] = p with { Y = p.Y + 0.07f * MathF.Cos(6 * MathF.Atan2(p.Z, p.X)) };
        }
        tail.Meshes.Add(skirt);

        var face = rig.Add("Face");
        // Both eyes are one mesh, so that a clip can close them at once: the spirit blinks.
        var eyes = face.Add("Eyes");
        eyes.Meshes.Add(Merge(eye, [.. new[] { -1f, 1f }.Select(side => Sphere(eye, new Vector3(side * 0.14f, 1.10f, 0.40f), new Vector3(0.065f, 0.095f, 0.05f), 10, 6))]));
        foreach (var side in new[] { -1f, 1f })
        {
            // The sparkle reaches z 0.467 and the eye only 0.45, so the highlight stands out in
            // front of the eye.
            face.Meshes.Add(Sphere(sparkle, new Vector3(side * 0.12f, 1.14f, 0.445f), new Vector3(0.022f), 6, 4));
            face.Meshes.Add(Sphere(cheek, new Vector3(side * 0.26f, 1.00f, 0.36f), new Vector3(0.06f, 0.035f, 0.03f), 8, 4));
        }
        face.Meshes.Add(Sphere(eye, new Vector3(0, 0.98f, 0.44f), new Vector3(0.05f, 0.03f, 0.02f), 8, 4));

        var arms = new List<ModelNode>();
        foreach (var (side, name) in new[] { (-1f, "ArmLeft"), (1f, "ArmRight") })
        {
            // The node sits at the shoulder and the mesh hangs 0.1 below it, so rotating the node
            // swings the arm instead of spinning it in place. The left arm is added first: the
            // clips rely on arms[0] being left and arms[1] right.
            var arm = rig.Add(name, new Vector3(side * 0.41f, 0.86f, 0.06f));
            arm.Meshes.Add(Sphere(body, new Vector3(side * 0.05f, -0.1f, 0), new Vector3(0.08f, 0.13f, 0.08f), 10, 6));
            arms.Add(arm);
        }

        AddFeature(rig, look.Feature, accent, gold, body);

        // This node has no mesh; it only carries data, which GlbWriter copies into the file as
        // node extras.
        var glow = rig.Add("Glow", new Vector3(0, 0.9f, 0));
        glow.Extras = new JsonObject { ["glow"] = new JsonObject { ["color"] = new JsonArray(gr, gg, gb), ["radius"] = 1.3 } };
        // A small bright light over the head, which goes out with the glow (the game makes it follow).
        var halo = rig.Add("Halo", new Vector3(0, 1.68f, 0));
        halo.Extras = new JsonObject { ["glow"] = new JsonObject { ["color"] = new JsonArray(1.0, 0.97, 0.82, 0.95), ["radius"] = 0.3 } };

        // Each clip length is a whole multiple of the second arguments given to Wave (2 / 1 = 2, 3
        // / 0.25 = 12, 6 / 1.5 = 4), so change them together. Arm angles are mirrored, negative on
        // the left, to move both arms outward. Captured keeps 48 steps for its two turns: a key
        // every 0.125 s is 15 degrees apart, while keys half a turn or more apart would lose the
        // direction of the spin. Its constant arm angles are still keyed, so the clip sets that
        // pose itself.
        var moving = new ModelAnimation("Moving")
            .Translate(rig, 2, 24, t => new Vector3(0, 0.08f * Anim.Wave(t, 2), 0))
            .Rotate(rig, 2, 24, t => Anim.Euler(0, 0, 5 * Anim.Wave(t, 2, 0.25f)))
            .Rotate(arms[0], 2, 24, t => Anim.Euler(0, 0, -15 - 15 * Anim.Wave(t, 1)))
            .Rotate(arms[1], 2, 24, t => Anim.Euler(0, 0, 15 + 15 * Anim.Wave(t, 1)))
            .Blink(1.5f, 0.12f);
        // Held, it struggles and cries out each time round (every 3 s), its eyes screwed shut at first.
        var restrained = new ModelAnimation("Restrained")
            .Translate(rig, 3, 60, t => new Vector3(0, 0.03f * Anim.Wave(t, 0.5f), 0))
            .Rotate(rig, 3, 60, t => Anim.Euler(0, 12 * Anim.Wave(t, 1f / 3), 0))
            .ScaleBy(rig, 3, 60, t => new Vector3(1 + 0.05f * Anim.Wave(t, 0.5f), 1 - 0.05f * Anim.Wave(t, 0.5f), 1 + 0.05f * Anim.Wave(t, 0.5f)))
            .Rotate(arms[0], 3, 60, t => Anim.Euler(0, 0, -120 - 10 * Anim.Wave(t, 0.25f)))
            .Rotate(arms[1], 3, 60, t => Anim.Euler(0, 0, 120 + 10 * Anim.Wave(t, 0.25f)))
            .Event(0, SoundEvent)
            .Blink(0.05f, 0.6f);
        // In the bottle it turns twice round (6 s), calls out once and blinks each turn.
        var captured = new ModelAnimation("Captured")
            .Translate(rig, 6, 48, t => new Vector3(0, 0.05f * Anim.Wave(t, 1.5f), 0))
            .Rotate(rig, 6, 48, t => Anim.Euler(0, 360 * t / 3, 0))
            .Rotate(arms[0], 6, 48, t => Anim.Euler(0, 0, -30))
            .Rotate(arms[1], 6, 48, t => Anim.Euler(0, 0, 30))
            .Event(0, SoundEvent)
            .Blink(2.0f, 0.14f)
            .Blink(5.0f, 0.14f);

        return new ModelSpec(root, [moving, restrained, captured]);
    }

    /// <summary>
    /// The feature is matched exactly, case included, and a name without a case adds nothing. Parts
    /// go under the rig and so follow its motion.
    /// </summary>
    private static void AddFeature(ModelNode rig, string feature, MaterialSpec accent, MaterialSpec gold, MaterialSpec body)
    {
        switch (feature)
        {
            case "hat":
            {
                var hat = rig.Add("Hat", new Vector3(0, 1.40f, 0));
                hat.Rotation = Anim.Euler(-8, 0, 6);
                hat.Meshes.Add(Cylinder(accent, 0.46f, 0.44f, 0.03f, 20));
                hat.Meshes.Add(Cylinder(accent, 0.27f, 0.0f, 0.4f, 16, Matrix4x4.CreateTranslation(0, 0.03f, 0)));
                // At the band's top edge the cone has narrowed to 0.27 × (1 − 0.065 / 0.4) ≈
                // 0.226, so the band's 0.24 keeps the gold outside it.
                hat.Meshes.Add(Cylinder(gold, 0.265f, 0.24f, 0.06f, 16, Matrix4x4.CreateTranslation(0, 0.035f, 0)));
                break;
            }
            case "horns":
                foreach (var side in new[] { -1f, 1f })
                {
                    var horn = rig.Add(side < 0 ? "HornLeft" : "HornRight", new Vector3(side * 0.22f, 1.36f, 0.02f));
                    // The sign follows the side, so each horn leans outward from its base.
                    horn.Rotation = Anim.Euler(0, 0, -side * 28);
                    horn.Meshes.Add(Cylinder(gold, 0.07f, 0.0f, 0.22f, 10));
                }
                break;
            case "ears":
                foreach (var side in new[] { -1f, 1f })
                {
                    var ear = rig.Add(side < 0 ? "EarLeft" : "EarRight", new Vector3(side * 0.25f, 1.34f, 0));
                    ear.Rotation = Anim.Euler(0, 0, -side * 22);
                    // Four sides squashed to 45% in depth turn the cone into a flat, pointed ear.
                    ear.Meshes.Add(Cylinder(body, 0.13f, 0.0f, 0.26f, 4, Matrix4x4.CreateScale(1, 1, 0.45f)));
                }
                break;
            case "crown":
            {
                var crown = rig.Add("Crown", new Vector3(0, 1.42f, 0));
                crown.Meshes.Add(Cylinder(gold, 0.22f, 0.23f, 0.08f, 16));
                // Five points stand 72 degrees apart, the first facing front. They start at 0.07,
                // slightly below the band's top at 0.08, so no gap shows.
                for (var k = 0; k < 5; k++)
                {
                    var a = MathF.Tau * k / 5;
                    crown.Meshes.Add(Cylinder(gold, 0.05f, 0.0f, 0.12f, 6, Matrix4x4.CreateTranslation(0.2f * MathF.Sin(a), 0.07f, 0.2f * MathF.Cos(a))));
                }
                break;
            }
            case "scarf":
            {
                var scarf = rig.Add("Scarf", new Vector3(0, 0.80f, 0));
                // Nine points over eight steps: the last repeats the first and closes the tube's
                // cross-section. Radii run from 0.39 to 0.51, so the inner half is sunk into the
                // body, which is about 0.445 wide there.
                var ring = Enumerable.Range(0, 9).Select(i => { var a = MathF.Tau * i / 8; return (0.45f + 0.06f * MathF.Cos(a), 0.06f * MathF.Sin(a)); }).ToList();
                scarf.Meshes.Add(Lathe(accent, ring, 20));
                scarf.Meshes.Add(Box(accent, new Vector3(0.22f, -0.16f, 0.40f), new Vector3(0.12f, 0.28f, 0.04f), Matrix4x4.CreateRotationZ(0.2f)));
                break;
            }
        }
    }
}
