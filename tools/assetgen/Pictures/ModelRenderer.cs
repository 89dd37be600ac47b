/*
 * Draws a model as flat-coloured triangles without a depth buffer. Draw builds the view rotation,
 * and Collect walks the node tree, adding the shaded triangles that face the viewer to a shared
 * list. Draw then measures that list, fits it to the target and paints it from back to front.
 * AvatarPainter uses this for the player figures.
 */
using System.Numerics;
using SkiaSharp;
using Wispwatch.Tools.AssetGen.Models;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>
/// Draws a model's triangles in its rest pose with a simple orthographic camera and flat
/// shading, far triangles first. Used for the avatar pictures and for checking models by eye.
/// </summary>
internal static class ModelRenderer
{
    /// <param name="yawDegrees">turn of the model about y before drawing; 0 shows its front (+z) to the viewer</param>
    public static void Draw(SKCanvas canvas, ModelSpec model, SKRect target, float yawDegrees, float pitchDegrees = 10)
    {
        // System.Numerics treats vectors as rows, so the left factor applies first: yaw, then
        // pitch.
        var view = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180);
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, SKColor Colour)>();
        Collect(model.Root, Matrix4x4.Identity, view, triangles);
        // With no triangles the bounds would keep their extreme starting values and give a
        // meaningless scale.
        if (triangles.Count == 0) return;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in triangles)
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        var size = max - min;
        // One scale for both axes keeps the proportions, and 0.92 leaves a margin. A figure 2 by 4
        // units in a 216 by 236 target gets min(108, 59) * 0.92 = 54.28.
        var scale = Math.Min(target.Width / size.X, target.Height / size.Y) * 0.92f;
        var centre = (min + max) / 2;
        SKPoint Screen(Vector3 p) => new(target.MidX + (p.X - centre.X) * scale, target.MidY - (p.Y - centre.Y) * scale);

        // The thin stroke in the fill's colour covers the hairline gaps that antialiasing leaves
        // between neighbouring triangles.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 0.8f, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        // The viewer is at +z, so the smallest sum is farthest away; the sum orders triangles just
        // as their mean depth would.
        foreach (var t in triangles.OrderBy(t => t.A.Z + t.B.Z + t.C.Z))
        {
            path.Reset();
            path.MoveTo(Screen(t.A));
            path.LineTo(Screen(t.B));
            path.LineTo(Screen(t.C));
            path.Close();
            paint.Color = t.Colour;
            canvas.DrawPath(path, paint);
        }
    }

    private static void Collect(ModelNode node, Matrix4x4 parent, Matrix4x4 view, List<(Vector3, Vector3, Vector3, SKColor)> triangles)
    {
        var world = node.LocalMatrix * parent;
        // Normals are taken after the view transform, so the light stays fixed to the viewer while
        // the model turns.
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.7f, 0.6f));
        foreach (var mesh in node.Meshes)
        {
            var m = mesh.Material;
            for (var i = 0; i < mesh.Indices.Count; i += 3)
            {
                var a = Vector3.Transform(Vector3.Transform(mesh.Positions[mesh.Indices[i]], world), view);
                var b = Vector3.Transform(Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], world), view);
                var c = Vector3.Transform(Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], world), view);
                var normal = Vector3.Cross(b - a, c - a);
                // Front faces must wind counter-clockwise as seen by the viewer. The length test
                // drops degenerate triangles, which have no usable normal.
                if (normal.LengthSquared() < 1e-14f || normal.Z <= 0) continue; // facing away from the viewer at +z
                normal = Vector3.Normalize(normal);
                var shade = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(normal, light));
                // Emissive colour is added unshaded, so glowing parts stay bright on the dark
                // side; the clamp then keeps the byte casts in range.
                var rgb = new Vector3(m.BaseColor.X, m.BaseColor.Y, m.BaseColor.Z) * shade + m.Emissive * 0.6f;
                rgb = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One);
                triangles.Add((a, b, c, new SKColor((byte)(rgb.X * 255), (byte)(rgb.Y * 255), (byte)(rgb.Z * 255))));
            }
        }
        foreach (var child in node.Children) Collect(child, world, view, triangles);
    }
}
