/*
 * Composes a prize card as PNG bytes in layers: sky, stars, moon, glowing disc, emblem, ribbon and
 * lettering. Each layer is painted over those before it, so the order of the blocks matters. The
 * stars take their places from a generator made from the seed, while the emblem and fonts come
 * from EmblemPainter and Fonts.
 */
using SkiaSharp;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>A prize picture: a starry night card with the prize's emblem on a glowing disc and its name on a ribbon.</summary>
internal static class PrizePainter
{
    public const int Size = 512;

    public static byte[] Paint(string id, string title, string emblem, ulong seed)
    {
        var random = new SeededRandom(seed);
        return Png.Render(Size, Size, canvas =>
        {
            using (var sky = new SKPaint())
            {
                sky.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size * 0.4f), Size * 0.75f,
                    [new SKColor(86, 50, 130), new SKColor(36, 24, 70), new SKColor(14, 10, 32)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, Size, Size, sky);
            }
            using (var star = new SKPaint { IsAntialias = true })
                for (var i = 0; i < 60; i++)
                {
                    // Each star takes opacity, x, y and radius from the generator in that order;
                    // adding or moving a call changes the stars that follow.
                    star.Color = new SKColor(255, 245, 220, (byte)random.Next(90, 230));
                    // Stars stay in the upper three quarters, down to y = 384, just above the
                    // ribbon at about 389.
                    canvas.DrawCircle((float)random.Range(0, Size), (float)random.Range(0, Size * 0.75), (float)random.Range(0.8, 2.6), star);
                }
            using (var moon = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 200) })
            {
                canvas.DrawCircle(Size * 0.83f, Size * 0.15f, 34, moon);
                moon.Color = new SKColor(40, 26, 74);
                // A smaller disc in a sky-like colour, shifted about 15 pixels left and 10 up,
                // covers part of the moon and leaves a crescent.
                canvas.DrawCircle(Size * 0.8f, Size * 0.13f, 30, moon);
            }
            using (var disc = new SKPaint { IsAntialias = true })
            {
                // The last stop is fully transparent at the disc's own radius, so the glow fades
                // out with no visible edge.
                disc.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size * 0.44f), Size * 0.3f,
                    [new SKColor(255, 210, 120, 255), new SKColor(255, 160, 60, 120), new SKColor(255, 140, 40, 0)], [0, 0.7f, 1], SKShaderTileMode.Clamp);
                canvas.DrawCircle(Size / 2f, Size * 0.44f, Size * 0.3f, disc);
            }
            EmblemPainter.Draw(canvas, emblem, Size / 2f, Size * 0.44f, Size * 0.36f, new SKColor(70, 30, 90), new SKColor(255, 245, 225));

            using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(200, 50, 70) };
            using var ribbonPath = new SKPath();
            // Both ends are notched 25 pixels inwards at mid-height, giving the ribbon its
            // swallowtails.
            ribbonPath.MoveTo(30, Size * 0.76f); ribbonPath.LineTo(Size - 30, Size * 0.76f); ribbonPath.LineTo(Size - 55, Size * 0.835f);
            ribbonPath.LineTo(Size - 30, Size * 0.91f); ribbonPath.LineTo(30, Size * 0.91f); ribbonPath.LineTo(55, Size * 0.835f); ribbonPath.Close();
            canvas.DrawPath(ribbonPath, ribbon);
            using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // The limit of 382 pixels keeps the title between the notches, which are 402 apart, as
            // long as shrinking the font can achieve it.
            Fonts.DrawCentred(canvas, title, Size / 2f, Size * 0.86f, 38, Size - 130, Fonts.Serif, text);
            using var small = new SKPaint { IsAntialias = true, Color = new SKColor(255, 225, 160) };
            Fonts.DrawCentred(canvas, "Wispwatch prize draw", Size / 2f, Size * 0.1f, 26, Size * 0.6f, Fonts.Sans, small);
        });
    }
}
