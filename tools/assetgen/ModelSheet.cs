/*
 * Draws a grid of views inside the callback it hands to Png.Render, on a canvas sized beforehand
 * from the number of models, then writes the returned bytes to the file, replacing one that is
 * already there.
 */
using SkiaSharp;
using Wispwatch.Tools.AssetGen.Models;
using Wispwatch.Tools.AssetGen.Pictures;

namespace Wispwatch.Tools.AssetGen;

/// <summary>Development preview of models: front, side and back views of each, one row per model.</summary>
internal static class ModelSheet
{
    public static void Write(IReadOnlyList<(string Name, ModelSpec Model)> models, string file)
    {
        const int cell = 220;
        File.WriteAllBytes(file, Png.Render(cell * 4, cell * models.Count, canvas =>
        {
            canvas.Clear(new SKColor(40, 40, 60));
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default, 16);
            for (var i = 0; i < models.Count; i++)
            {
                var (name, model) = models[i];
                canvas.DrawText($"{name} ({model.TriangleCount} tris)", 6, i * cell + 18, font, text);
                float[] yaws = [0, 90, 180, 35];
                // Each view starts 20 pixels down its cell, which leaves the strip above it free
                // for the name.
                for (var k = 0; k < 4; k++)
                    ModelRenderer.Draw(canvas, model, new SKRect(k * cell, i * cell + 20, (k + 1) * cell, (i + 1) * cell), yaws[k]);
            }
        }));
    }
}
