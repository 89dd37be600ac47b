/*
 * Renders one hunt area as a square picture: the city map around the area's centroid, then the
 * outline, a dark gradient, the spirit and a frame. Map and outline are given the same centre,
 * span and size, so they line up. The area's glow, converted by Colour, tints the outline, spirit
 * and frame.
 */
using SkiaSharp;
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Content;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>An area's thumbnail: its bit of the night map, its outline and its spirit.</summary>
internal static class ThumbnailPainter
{
    public const int Size = 256;

    public static byte[] Paint(CityPlan city, HuntAreaPlan area)
    {
        var colour = Colour(area.Look.Glow);
        var centre = Shapes.Centroid(area.Outline);
        var extent = area.Outline.Max(p => Math.Max(Math.Abs(p.X - centre.X), Math.Abs(p.Y - centre.Y)));
        // Twice the largest offset along either axis, plus a fifth as margin: an extent of 100
        // gives 240. Extents under about 67 get the floor of 160.
        var span = Math.Max(160, extent * 2.4);
        return Png.Render(Size, Size, canvas =>
        {
            new CityPainter(city).Paint(canvas, centre, span, Size);
            using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = colour.WithAlpha(200) })
            using (var path = CityPainter.PathOf(area.Outline, true, centre, span, Size))
            {
                canvas.DrawPath(path, outline);
            }
            using (var shade = new SKPaint())
            {
                // Darkest at the bottom, and laid down before the spirit so that it dims only the
                // map and outline.
                shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                    [new SKColor(10, 8, 30, 60), new SKColor(10, 8, 30, 40), new SKColor(10, 8, 30, 150)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, Size, Size, shade);
            }
            // No words: the screens write the area's title beside its thumbnail, which is often shown small.
            WispPainter.Draw(canvas, Size / 2f, Size * 0.57f, Size * 0.52f, colour, area.Look.Feature);
            using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = colour };
            canvas.DrawRoundRect(new SKRect(3, 3, Size - 3, Size - 3), 18, 18, frame);
        });
    }

    /// <summary>
    /// Expects channels from 0 to 1 and drops the fraction, so 0.5 becomes 127.
    /// </summary>
    public static SKColor Colour((float R, float G, float B) c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
}
