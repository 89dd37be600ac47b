using SkiaSharp;
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Content;
using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Pictures;

namespace Wispwatch.Tools.AssetGen;

/// <summary>Development previews (never committed): the whole town with the hunt areas drawn over it.</summary>
internal static class Preview
{
    public static void TownMap(string file)
    {
        var city = new CityBuilder(Generator.CitySeed).Build();
        var ev = QuillmoorEvent.Create(city);
        const int size = 2200;
        using var surface = SKSurface.Create(new SKImageInfo(size, size));
        var painter = new CityPainter(city);
        painter.Paint(surface.Canvas, new P2(0, 0), 2300, size);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.Red };
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.Yellow };
        using var deco = new SKPaint { IsAntialias = true, Color = SKColors.Cyan };
        using var occ = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = SKColors.Orange };
        foreach (var area in ev.Areas)
        {
            DrawPolygon(surface.Canvas, painter, area.Outline, paint, size);
            foreach (var b in area.Occlusions) DrawPolygon(surface.Canvas, painter, b.Footprint, occ, size);
            foreach (var p in area.Spirit.Points) surface.Canvas.DrawCircle(painter.ToPicture(p, new P2(0, 0), 2300, size), 3, dot);
            foreach (var d in area.Decorations) foreach (var p in d.Points) surface.Canvas.DrawCircle(painter.ToPicture(p, new P2(0, 0), 2300, size), 2, deco);
        }
        paint.Color = SKColors.LightGreen;
        foreach (var s in ev.SoundAreas) DrawPolygon(surface.Canvas, painter, s.Outline, paint, size);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>Tiles pictures into one sheet, each scaled into a cell.</summary>
    public static void ContactSheet(IReadOnlyList<string> files, string output, int cell = 256)
    {
        var columns = Math.Min(5, files.Count);
        var rows = (files.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * cell));
        surface.Canvas.Clear(new SKColor(128, 128, 128));
        for (var i = 0; i < files.Count; i++)
        {
            using var bitmap = SKBitmap.Decode(files[i]);
            surface.Canvas.DrawBitmap(bitmap, new SKRect(i % columns * cell, i / columns * cell, (i % columns + 1) * cell, (i / columns + 1) * cell));
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
    }

    private static void DrawPolygon(SKCanvas canvas, CityPainter painter, IReadOnlyList<P2> points, SKPaint paint, int size)
    {
        using var path = new SKPath();
        path.MoveTo(painter.ToPicture(points[0], new P2(0, 0), 2300, size));
        foreach (var p in points.Skip(1)) path.LineTo(painter.ToPicture(p, new P2(0, 0), 2300, size));
        path.Close();
        canvas.DrawPath(path, paint);
    }
}

