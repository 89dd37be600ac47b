/*
 * Draws one emblem, chosen by its kind, from plain Skia shapes in two colours. Draw takes half the
 * size as its unit, and the local helpers turn coordinates of about -1 to 1 around the centre into
 * canvas rectangles, points and closed polygons, so the shapes and stroke widths scale together.
 * The chosen case then paints its shapes in order, later ones covering earlier ones. LogoPainter
 * and PrizePainter call it on top of their own backgrounds.
 */
using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>
/// Simple flat emblems for sponsor logos and prize pictures, drawn in a box of the given
/// size around a centre. Kinds: cup, moth, book, bun, sweet, pumpkin, star, fish, wheel,
/// cone, lantern, basket, ticket, cake.
/// </summary>
internal static class EmblemPainter
{
    /// <summary>
    /// The kind must match a case exactly, letter case included; any other value throws before
    /// anything is drawn. Ink colours the fill and line paints and accent the second one, so the
    /// two must contrast for details laid over a body to show.
    /// </summary>
    public static void Draw(SKCanvas canvas, string kind, float cx, float cy, float size, SKColor ink, SKColor accent)
    {
        var s = size / 2;
        using var fill = new SKPaint { IsAntialias = true, Color = ink };
        using var second = new SKPaint { IsAntialias = true, Color = accent };
        using var line = new SKPaint { IsAntialias = true, Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.12f, StrokeCap = SKStrokeCap.Round };
        // Offsets count in half-sizes, with y growing downwards. With cx = cy = 100 and size 80, s
        // is 40 and R(-0.5, -0.5, 0.5, 0.5) runs from 80 to 120 both ways.
        SKRect R(float l, float t, float r, float b) => new(cx + l * s, cy + t * s, cx + r * s, cy + b * s);
        SKPoint P(float x, float y) => new(cx + x * s, cy + y * s);
        // The caller owns the returned path and must dispose it, hence the using around each call.
        // At least one point is required, since the first is read before the loop.
        SKPath Poly(params (float X, float Y)[] pts)
        {
            var path = new SKPath();
            path.MoveTo(P(pts[0].X, pts[0].Y));
            foreach (var p in pts.Skip(1)) path.LineTo(P(p.X, p.Y));
            path.Close();
            return path;
        }

        switch (kind)
        {
            case "cup":
                canvas.DrawRoundRect(R(-0.55f, -0.2f, 0.35f, 0.65f), s * 0.12f, s * 0.12f, fill);
                // The handle starts at 0.2, inside the body's right edge at 0.35; both share the
                // ink, so just the outer loop stands out.
                canvas.DrawOval(R(0.2f, -0.05f, 0.7f, 0.45f), line);
                canvas.DrawRect(R(-0.75f, 0.7f, 0.55f, 0.82f), fill);
                for (var i = 0; i < 3; i++)
                {
                    using var steam = new SKPath();
                    var x = -0.35f + i * 0.25f;
                    steam.MoveTo(P(x, -0.35f));
                    // The control points pull left and then right, which bends each wisp of steam
                    // into an S.
                    steam.CubicTo(P(x - 0.15f, -0.5f), P(x + 0.15f, -0.65f), P(x, -0.85f));
                    canvas.DrawPath(steam, line);
                }
                break;
            case "moth":
                canvas.DrawOval(R(-0.9f, -0.7f, -0.05f, 0.2f), fill);
                canvas.DrawOval(R(0.05f, -0.7f, 0.9f, 0.2f), fill);
                canvas.DrawOval(R(-0.7f, 0.05f, -0.05f, 0.7f), fill);
                canvas.DrawOval(R(0.05f, 0.05f, 0.7f, 0.7f), fill);
                // The body and wing spots must follow the wings, whose filled ovals would
                // otherwise cover them.
                canvas.DrawOval(R(-0.12f, -0.5f, 0.12f, 0.6f), second);
                canvas.DrawCircle(P(-0.45f, -0.3f), s * 0.14f, second);
                canvas.DrawCircle(P(0.45f, -0.3f), s * 0.14f, second);
                break;
            case "book":
                // The two pages mirror each other in x and leave a gap from -0.05 to 0.05 as the
                // spine.
                using (var left = Poly((-0.85f, -0.55f), (-0.05f, -0.4f), (-0.05f, 0.7f), (-0.85f, 0.55f))) canvas.DrawPath(left, fill);
                using (var right = Poly((0.85f, -0.55f), (0.05f, -0.4f), (0.05f, 0.7f), (0.85f, 0.55f))) canvas.DrawPath(right, fill);
                for (var i = 0; i < 3; i++)
                {
                    // Text lines start at y = -0.2, 0.05 and 0.3 and drop by 0.08 towards the
                    // spine, much as the page edges slope.
                    var y = -0.2f + i * 0.25f;
                    canvas.DrawLine(P(-0.7f, y), P(-0.2f, y + 0.08f), new SKPaint { IsAntialias = true, Color = accent, StrokeWidth = s * 0.06f });
                    canvas.DrawLine(P(0.7f, y), P(0.2f, y + 0.08f), new SKPaint { IsAntialias = true, Color = accent, StrokeWidth = s * 0.06f });
                }
                break;
            case "bun":
                canvas.DrawOval(R(-0.85f, -0.45f, 0.85f, 0.6f), fill);
                // Squares off the lower half of the oval, leaving a domed top on a flat base.
                canvas.DrawRect(R(-0.85f, 0.1f, 0.85f, 0.6f), fill);
                for (var i = 0; i < 3; i++) canvas.DrawOval(R(-0.55f + i * 0.4f, -0.2f, -0.35f + i * 0.4f, 0.15f), second);
                break;
            case "sweet":
                // The wrapper ends reach in to 0.45 either side, under the oval drawn afterwards,
                // whose edge lies at 0.5, so no gap opens between them.
                using (var l = Poly((-0.45f, 0), (-0.9f, -0.35f), (-0.9f, 0.35f))) canvas.DrawPath(l, second);
                using (var r = Poly((0.45f, 0), (0.9f, -0.35f), (0.9f, 0.35f))) canvas.DrawPath(r, second);
                canvas.DrawOval(R(-0.5f, -0.38f, 0.5f, 0.38f), fill);
                // The arc starts at 200 degrees and sweeps 250 clockwise, so 110 degrees stay open
                // and it reads as a swirl, not a ring.
                using (var swirl = new SKPaint { IsAntialias = true, Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.1f })
                    canvas.DrawArc(R(-0.3f, -0.22f, 0.3f, 0.22f), 200, 250, false, swirl);
                break;
            case "pumpkin":
                // Three ovals shifted by 0.3 merge into one lobed outline from -0.85 to 0.85. The
                // face has to come after them.
                for (var i = -1; i <= 1; i++) canvas.DrawOval(R(-0.55f + i * 0.3f, -0.45f, 0.55f + i * 0.3f, 0.7f), fill);
                canvas.DrawRect(R(-0.08f, -0.75f, 0.08f, -0.4f), second);
                using (var eye1 = Poly((-0.45f, -0.05f), (-0.15f, -0.05f), (-0.3f, -0.28f))) canvas.DrawPath(eye1, second);
                using (var eye2 = Poly((0.45f, -0.05f), (0.15f, -0.05f), (0.3f, -0.28f))) canvas.DrawPath(eye2, second);
                // The point at (0, 0.35) lies above its neighbours at 0.45, which cuts a notch
                // into the lower lip.
                using (var mouth = Poly((-0.5f, 0.2f), (0.5f, 0.2f), (0.3f, 0.45f), (0, 0.35f), (-0.3f, 0.45f))) canvas.DrawPath(mouth, second);
                break;
            case "star":
            {
                using var star = new SKPath();
                for (var i = 0; i < 10; i++)
                {
                    // Ten points, 36 degrees apart, alternate between the outer and inner radius.
                    // Taking off a quarter turn puts the first tip at the top: i = 0 gives (0,
                    // -0.9).
                    var a = MathF.PI * i / 5 - MathF.PI / 2;
                    var r = i % 2 == 0 ? 0.9f : 0.38f;
                    var p = P(r * MathF.Cos(a), r * MathF.Sin(a));
                    if (i == 0) star.MoveTo(p); else star.LineTo(p);
                }
                star.Close();
                canvas.DrawPath(star, fill);
                canvas.DrawCircle(P(0, 0.05f), s * 0.15f, second);
                break;
            }
            case "fish":
                canvas.DrawOval(R(-0.75f, -0.38f, 0.45f, 0.38f), fill);
                // The tail begins at 0.3, within the body's end at 0.45, so the two join without a
                // seam.
                using (var tail = Poly((0.3f, 0), (0.85f, -0.4f), (0.85f, 0.4f))) canvas.DrawPath(tail, fill);
                canvas.DrawCircle(P(-0.42f, -0.08f), s * 0.08f, second);
                break;
            case "wheel":
            {
                using var rim = new SKPaint { IsAntialias = true, Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.14f };
                canvas.DrawCircle(cx, cy, s * 0.75f, rim);
                for (var i = 0; i < 8; i++)
                {
                    var a = MathF.PI * i / 4;
                    // Spokes stop at 0.7, inside the rim's stroke, which covers 0.68 to 0.82, so
                    // their round caps do not poke out. The hub is drawn last to hide where they
                    // meet.
                    canvas.DrawLine(P(0, 0), P(0.7f * MathF.Cos(a), 0.7f * MathF.Sin(a)), line);
                }
                canvas.DrawCircle(cx, cy, s * 0.15f, second);
                break;
            }
            case "cone":
                using (var cone = Poly((-0.4f, -0.1f), (0.4f, -0.1f), (0, 0.9f))) canvas.DrawPath(cone, second);
                // The scoops come after the cone and hang over its top edge at -0.1; the lower two
                // reach down to 0.02.
                canvas.DrawCircle(P(-0.2f, -0.3f), s * 0.32f, fill);
                canvas.DrawCircle(P(0.2f, -0.3f), s * 0.32f, fill);
                canvas.DrawCircle(P(0, -0.6f), s * 0.3f, fill);
                break;
            case "lantern":
                // The body takes the accent here, so that the ink bars drawn across it later are
                // visible.
                canvas.DrawRoundRect(R(-0.4f, -0.45f, 0.4f, 0.6f), s * 0.1f, s * 0.1f, second);
                canvas.DrawRect(R(-0.5f, 0.6f, 0.5f, 0.75f), fill);
                using (var cap = Poly((-0.55f, -0.45f), (0.55f, -0.45f), (0, -0.8f))) canvas.DrawPath(cap, fill);
                canvas.DrawLine(P(0, -0.45f), P(0, 0.6f), line);
                canvas.DrawLine(P(-0.4f, 0.08f), P(0.4f, 0.08f), line);
                break;
            case "basket":
                using (var bowl = Poly((-0.85f, -0.05f), (0.85f, -0.05f), (0.6f, 0.7f), (-0.6f, 0.7f))) canvas.DrawPath(bowl, fill);
                // Sweeping 180 degrees from 180 draws the upper half of the oval; it ends at y =
                // -0.075, just above the bowl's rim at -0.05.
                using (var handle = new SKPaint { IsAntialias = true, Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.1f })
                    canvas.DrawArc(R(-0.6f, -0.75f, 0.6f, 0.6f), 180, 180, false, handle);
                // Each lower line is 0.05 shorter at both ends, following the bowl's taper:
                // half-widths 0.7, 0.65 and 0.6.
                for (var i = 0; i < 3; i++) canvas.DrawLine(P(-0.7f + i * 0.05f, 0.15f + i * 0.2f), P(0.7f - i * 0.05f, 0.15f + i * 0.2f), new SKPaint { IsAntialias = true, Color = accent, StrokeWidth = s * 0.05f });
                break;
            case "ticket":
            {
                using var ticket = new SKPath();
                ticket.AddRoundRect(R(-0.9f, -0.45f, 0.9f, 0.45f), s * 0.1f, s * 0.1f);
                canvas.DrawPath(ticket, fill);
                canvas.DrawCircle(P(-0.9f, 0), s * 0.15f, second);
                canvas.DrawCircle(P(0.9f, 0), s * 0.15f, second);
                // DrawLine strokes whatever the paint's style is, so width and dash effect are
                // enough here. The dash lengths scale with s like the rest.
                using var dash = new SKPaint { IsAntialias = true, Color = accent, StrokeWidth = s * 0.05f, PathEffect = SKPathEffect.CreateDash([s * 0.08f, s * 0.06f], 0) };
                canvas.DrawLine(P(0.45f, -0.4f), P(0.45f, 0.4f), dash);
                canvas.DrawCircle(P(-0.2f, 0), s * 0.2f, second);
                break;
            }
            case "cake":
                canvas.DrawRoundRect(R(-0.75f, -0.1f, 0.75f, 0.7f), s * 0.08f, s * 0.08f, fill);
                canvas.DrawRect(R(-0.75f, 0.2f, 0.75f, 0.3f), second);
                // Candles stand at x = -0.4, 0 and 0.4, each flame resting on its candle's top at
                // -0.45.
                for (var i = -1; i <= 1; i++)
                {
                    canvas.DrawRect(R(i * 0.4f - 0.05f, -0.45f, i * 0.4f + 0.05f, -0.1f), second);
                    canvas.DrawOval(R(i * 0.4f - 0.07f, -0.65f, i * 0.4f + 0.07f, -0.45f), second);
                }
                break;
            default:
                throw new ArgumentException($"no emblem '{kind}'");
        }
    }
}
