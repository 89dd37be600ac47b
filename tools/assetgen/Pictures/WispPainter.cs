using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>Draws the friendly ghost that stands for a spirit in pictures: a halo, a scalloped body and big eyes.</summary>
internal static class WispPainter
{
    public static void Draw(SKCanvas canvas, float cx, float cy, float height, SKColor colour)
    {
        var w = height * 0.62f;
        using (var halo = new SKPaint { IsAntialias = true })
        {
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), height * 0.85f,
                [colour.WithAlpha(170), colour.WithAlpha(60), colour.WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, height * 0.85f, halo);
        }

        var top = cy - height / 2;
        var bottom = cy + height / 2;
        using var body = new SKPath();
        body.MoveTo(cx - w / 2, cy);
        body.ArcTo(new SKRect(cx - w / 2, top, cx + w / 2, top + w), 180, 180, false);
        body.LineTo(cx + w / 2, bottom - height * 0.08f);
        const int bumps = 3;
        for (var i = 0; i < bumps; i++)
        {
            var x0 = cx + w / 2 - w * i / bumps;
            var x1 = cx + w / 2 - w * (i + 1) / bumps;
            body.QuadTo((x0 + x1) / 2, bottom + height * 0.06f, x1, bottom - height * 0.08f);
        }
        body.Close();
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, top), new SKPoint(cx, bottom),
                [Lighten(colour, 0.55f), colour], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, fill);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = height * 0.025f, Color = SKColors.White.WithAlpha(140) })
            canvas.DrawPath(body, rim);

        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(25, 18, 40) };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var cheek = new SKPaint { IsAntialias = true, Color = new SKColor(255, 130, 160, 150) };
        var eyeY = top + w * 0.55f;
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + side * w * 0.2f;
            canvas.DrawOval(new SKRect(ex - w * 0.09f, eyeY - w * 0.13f, ex + w * 0.09f, eyeY + w * 0.13f), ink);
            canvas.DrawCircle(ex - w * 0.03f, eyeY - w * 0.05f, w * 0.035f, white);
            canvas.DrawOval(new SKRect(cx + side * w * 0.36f - w * 0.08f, eyeY + w * 0.15f, cx + side * w * 0.36f + w * 0.08f, eyeY + w * 0.22f), cheek);
        }
        canvas.DrawOval(new SKRect(cx - w * 0.06f, eyeY + w * 0.17f, cx + w * 0.06f, eyeY + w * 0.25f), ink);
    }

    public static SKColor Lighten(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    public static SKColor Darken(SKColor c, float amount) => new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);
}
