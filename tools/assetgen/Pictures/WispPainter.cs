/*
 * Draws a ghost onto the caller's canvas, with every measure derived from one height so that it
 * scales to any picture. Draw lays down halo, body, rim and face, then hands over to one helper
 * for the feature. Later shapes cover earlier ones, so ears go on before the face and the other
 * features after it. The helpers place their shapes as fractions of the body width w, measured
 * from the top of the head or, for the scarf, from a neck line.
 */
using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>
/// Draws the friendly ghost that stands for a spirit in pictures: a halo, a scalloped body, big eyes and the little
/// feature that tells the area's spirit apart ("hat", "horns", "ears", "crown", "scarf"; "plain" has none), as its model wears it.
/// </summary>
internal static class WispPainter
{
    private static readonly SKColor Accent = new(51, 31, 77);
    private static readonly SKColor Gold = new(255, 204, 77);

    /// <summary>
    /// The point (cx, cy) is the middle of the body. The halo's radius is 0.85 of the height, so
    /// the whole drawing spans 1.7 heights and needs that much room to avoid being cut off.
    /// </summary>
    public static void Draw(SKCanvas canvas, float cx, float cy, float height, SKColor colour, string feature = "plain")
    {
        var w = height * 0.62f;
        using (var halo = new SKPaint { IsAntialias = true })
        {
            // Fades to zero alpha exactly at the circle's radius, so the halo shows no hard edge.
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), height * 0.85f,
                [colour.WithAlpha(170), colour.WithAlpha(60), colour.WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, height * 0.85f, halo);
        }

        var top = cy - height / 2;
        var bottom = cy + height / 2;
        using var body = new SKPath();
        body.MoveTo(cx - w / 2, cy);
        // The arc's box is w square, so the arc starts above cy and ArcTo first adds a straight
        // line up to it, forming the left side. For height 100 centred on 0, the line runs from 0
        // to -19 and the dome peaks at -50.
        body.ArcTo(new SKRect(cx - w / 2, top, cx + w / 2, top + w), 180, 180, false);
        body.LineTo(cx + w / 2, bottom - height * 0.08f);
        const int bumps = 3;
        // Runs right to left because the path now stands at the right side. For height 100 centred
        // on 0, each scallop ends at 42 and has its control point at 56, so the curve dips to 49,
        // just inside the body's bottom at 50.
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
        if (feature == "ears") DrawEars(canvas, cx, top, w, colour);

        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(25, 18, 40) };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var cheek = new SKPaint { IsAntialias = true, Color = new SKColor(255, 130, 160, 150) };
        var eyeY = top + w * 0.55f;
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + side * w * 0.2f;
            canvas.DrawOval(new SKRect(ex - w * 0.09f, eyeY - w * 0.13f, ex + w * 0.09f, eyeY + w * 0.13f), ink);
            // This offset ignores side, so both glints sit on the left of their eyes, as if lit
            // from one direction.
            canvas.DrawCircle(ex - w * 0.03f, eyeY - w * 0.05f, w * 0.035f, white);
            canvas.DrawOval(new SKRect(cx + side * w * 0.36f - w * 0.08f, eyeY + w * 0.15f, cx + side * w * 0.36f + w * 0.08f, eyeY + w * 0.22f), cheek);
        }
        canvas.DrawOval(new SKRect(cx - w * 0.06f, eyeY + w * 0.17f, cx + w * 0.06f, eyeY + w * 0.25f), ink);

        // Ears are already drawn; "plain" and unknown names match no case and add nothing.
        switch (feature)
        {
            case "hat": DrawHat(canvas, cx, top, w); break;
            case "horns": DrawHorns(canvas, cx, top, w); break;
            case "crown": DrawCrown(canvas, cx, top, w); break;
            // The mouth ends 0.8 w below the top and the scarf's upper edge starts at 0.87 w, so
            // the face stays uncovered.
            case "scarf": DrawScarf(canvas, cx, top + w * 0.95f, w); break;
        }
    }

    private static void DrawHat(SKCanvas canvas, float cx, float top, float w)
    {
        canvas.Save();
        // Tilts the hat clockwise about the brim's centre. The surrounding Save and Restore keep
        // the tilt from affecting later drawing.
        canvas.RotateDegrees(8, cx, top + w * 0.12f);
        using var paint = new SKPaint { IsAntialias = true, Color = Accent };
        canvas.DrawOval(new SKRect(cx - w * 0.62f, top + w * 0.04f, cx + w * 0.62f, top + w * 0.2f), paint);
        using var cone = new SKPath();
        cone.MoveTo(cx - w * 0.36f, top + w * 0.13f);
        cone.QuadTo(cx - w * 0.1f, top - w * 0.35f, cx + w * 0.12f, top - w * 0.62f);
        cone.QuadTo(cx + w * 0.12f, top - w * 0.3f, cx + w * 0.36f, top + w * 0.13f);
        cone.Close();
        canvas.DrawPath(cone, paint);
        using var band = new SKPaint { IsAntialias = true, Color = Gold };
        canvas.DrawRect(new SKRect(cx - w * 0.33f, top + w * 0.02f, cx + w * 0.33f, top + w * 0.1f), band);
        canvas.Restore();
    }

    private static void DrawHorns(SKCanvas canvas, float cx, float top, float w)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Gold };
        foreach (var side in new[] { -1f, 1f })
        {
            using var horn = new SKPath();
            var bx = cx + side * w * 0.28f;
            var by = top + w * 0.16f;
            horn.MoveTo(bx - w * 0.09f, by);
            // Only the curve and tip offsets are multiplied by side, so both horns keep the same
            // base width while their tips lean outwards.
            horn.QuadTo(bx - side * w * 0.02f, by - w * 0.2f, bx + side * w * 0.13f, by - w * 0.3f);
            horn.QuadTo(bx + side * w * 0.06f, by - w * 0.1f, bx + w * 0.09f, by);
            horn.Close();
            canvas.DrawPath(horn, paint);
        }
    }

    private static void DrawEars(SKCanvas canvas, float cx, float top, float w, SKColor colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Lighten(colour, 0.45f) };
        using var inner = new SKPaint { IsAntialias = true, Color = new SKColor(255, 150, 180, 170) };
        foreach (var side in new[] { -1f, 1f })
        {
            var bx = cx + side * w * 0.3f;
            var by = top + w * 0.22f;
            using var ear = new SKPath();
            ear.MoveTo(bx - w * 0.16f, by);
            ear.LineTo(bx + side * w * 0.1f, by - w * 0.42f);
            ear.LineTo(bx + w * 0.16f, by);
            ear.Close();
            canvas.DrawPath(ear, paint);
            using var pink = new SKPath();
            // A smaller triangle raised 0.04 w above the ear's base, which leaves the ear colour
            // showing around it.
            pink.MoveTo(bx - w * 0.07f, by - w * 0.04f);
            pink.LineTo(bx + side * w * 0.07f, by - w * 0.3f);
            pink.LineTo(bx + w * 0.07f, by - w * 0.04f);
            pink.Close();
            canvas.DrawPath(pink, inner);
        }
    }

    private static void DrawCrown(SKCanvas canvas, float cx, float top, float w)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Gold };
        using var crown = new SKPath();
        var left = cx - w * 0.3f;
        var right = cx + w * 0.3f;
        var baseY = top + w * 0.1f;
        crown.MoveTo(left, baseY);
        // Five points and four notches between them. With w = 80 and cx = 0, the points fall at
        // -24, -12, 0, 12 and 24 and the notches 6 to the right of the first four; the k < 4 test
        // stops a notch past the right edge.
        for (var k = 0; k <= 4; k++)
        {
            var x = left + (right - left) * k / 4;
            crown.LineTo(x, baseY - w * 0.24f);
            if (k < 4) crown.LineTo(x + (right - left) / 8, baseY - w * 0.1f);
        }
        crown.LineTo(right, baseY);
        crown.Close();
        canvas.DrawPath(crown, paint);
        using var jewel = new SKPaint { IsAntialias = true, Color = new SKColor(220, 60, 120) };
        canvas.DrawCircle(cx, baseY - w * 0.06f, w * 0.04f, jewel);
    }

    /// <summary>
    /// Here y is the middle of the band, not the top of the head.
    /// </summary>
    private static void DrawScarf(SKCanvas canvas, float cx, float y, float w)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Accent };
        canvas.DrawRoundRect(new SKRect(cx - w * 0.53f, y - w * 0.08f, cx + w * 0.53f, y + w * 0.08f), w * 0.08f, w * 0.08f, paint);
        canvas.Save();
        // Turns only the hanging end, swinging its bottom to the right; Restore then puts the
        // canvas back for the caller.
        canvas.RotateDegrees(-10, cx + w * 0.25f, y);
        canvas.DrawRoundRect(new SKRect(cx + w * 0.17f, y, cx + w * 0.33f, y + w * 0.42f), w * 0.04f, w * 0.04f, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Moves each channel towards 255 by a share from 0 to 1 and keeps alpha: 100 at 0.55 becomes
    /// 185.
    /// </summary>
    public static SKColor Lighten(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>
    /// Scales each channel towards black by a share from 0 to 1 and keeps alpha: 200 at 0.25
    /// becomes 150.
    /// </summary>
    public static SKColor Darken(SKColor c, float amount) => new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);
}
