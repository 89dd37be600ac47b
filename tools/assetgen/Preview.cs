/*
 * Writes pictures for checking generated work by eye. TownMap builds the city and its event,
 * paints the city, then overlays the event's shapes; OnTownMap and DrawPolygon reuse the painter's
 * centre, span and size so the overlays land in the right place. ContactSheet is independent and
 * only tiles existing image files.
 */
using SkiaSharp;
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Content;
using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Pictures;

namespace Wispwatch.Tools.AssetGen;

/// <summary>Development previews (never committed): the whole town with the hunt areas drawn over it.</summary>
internal static class Preview
{
    private const int TownSize = 2200;
    private const double TownSpan = 2300;
    private static readonly P2 TownCentre = new(0, 0);

    public static void TownMap(string file)
    {
        var city = new CityBuilder(Generator.CitySeed).Build();
        var ev = QuillmoorEvent.Create(city);
        File.WriteAllBytes(file, Png.Render(TownSize, TownSize, canvas =>
        {
            new CityPainter(city).Paint(canvas, TownCentre, TownSpan, TownSize);
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.Red };
            using var dot = new SKPaint { IsAntialias = true, Color = SKColors.Yellow };
            using var deco = new SKPaint { IsAntialias = true, Color = SKColors.Cyan };
            using var occ = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = SKColors.Orange };
            // Red marks area outlines, orange occlusion footprints, yellow spirit points and cyan
            // decoration points.
            foreach (var area in ev.Areas)
            {
                DrawPolygon(canvas, area.Outline, paint);
                foreach (var b in area.Occlusions) DrawPolygon(canvas, b.Footprint, occ);
                foreach (var p in area.Spirit.Points) canvas.DrawCircle(OnTownMap(p), 3, dot);
                foreach (var d in area.Decorations) foreach (var p in d.Points) canvas.DrawCircle(OnTownMap(p), 2, deco);
            }
            // The same paint is recoloured for the sound areas, so this must come after the loop
            // that needs it red.
            paint.Color = SKColors.LightGreen;
            foreach (var s in ev.SoundAreas) DrawPolygon(canvas, s.Outline, paint);
        }));
    }

    /// <summary>Tiles pictures into one sheet, each scaled into a cell.</summary>
    public static void ContactSheet(IReadOnlyList<string> files, string output, int cell = 256)
    {
        // Needs at least one file, since the next line divides by the column count. Seven files
        // give 5 columns and (7 + 4) / 5 = 2 rows.
        var columns = Math.Min(5, files.Count);
        var rows = (files.Count + columns - 1) / columns;
        File.WriteAllBytes(output, Png.Render(columns * cell, rows * cell, canvas =>
        {
            canvas.Clear(new SKColor(128, 128, 128));
            for (var i = 0; i < files.Count; i++)
            {
                using var bitmap = SKBitmap.Decode(files[i]);
                // Fills cells row by row: with 5 columns, index 6 goes to column 1, row 1.
                // Pictures are stretched to the square cell, whatever their proportions.
                canvas.DrawBitmap(bitmap, new SKRect(i % columns * cell, i / columns * cell, (i % columns + 1) * cell, (i / columns + 1) * cell));
            }
        }));
    }

    private static SKPoint OnTownMap(P2 p) => CityPainter.ToPicture(p, TownCentre, TownSpan, TownSize);

    private static void DrawPolygon(SKCanvas canvas, IReadOnlyList<P2> points, SKPaint paint)
    {
        using var path = CityPainter.PathOf(points, true, TownCentre, TownSpan, TownSize);
        canvas.DrawPath(path, paint);
    }
}
