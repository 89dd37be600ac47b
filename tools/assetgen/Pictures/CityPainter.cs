using SkiaSharp;
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>Draws the town plan in night colours onto a canvas, for thumbnails and previews.</summary>
internal sealed class CityPainter(CityPlan city)
{
    public static readonly SKColor Ground = new(28, 30, 52);
    private static readonly SKColor Water = new(30, 60, 110);
    private static readonly SKColor Park = new(34, 64, 52);
    private static readonly SKColor Square = new(60, 58, 82);
    private static readonly SKColor Road = new(92, 88, 120);
    private static readonly SKColor Building = new(52, 48, 78);
    private static readonly SKColor Landmark = new(86, 66, 110);

    /// <summary>Draws the part of the town inside a square of <paramref name="span"/> metres around <paramref name="centre"/> into a size×size picture.</summary>
    public void Paint(SKCanvas canvas, P2 centre, double span, int size)
    {
        var scale = size / span;
        SKPath Path(IReadOnlyList<P2> points, bool close) => PathOf(points, close, centre, span, size);

        canvas.Clear(Ground);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (var space in city.OpenSpaces)
        {
            fill.Color = space.Kind == "square" ? Square : Park;
            using var p = Path(space.Outline, true);
            canvas.DrawPath(p, fill);
        }
        fill.Color = Water;
        using (var river = Path(city.River.Outline, true)) canvas.DrawPath(river, fill);

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Road };
        foreach (var street in city.Streets.OrderBy(s => s.Width))
        {
            stroke.StrokeWidth = (float)Math.Max(1, street.Width * scale);
            using var p = Path(street.Points, false);
            canvas.DrawPath(p, stroke);
        }
        foreach (var b in city.Buildings)
        {
            if ((b.Centre - centre).Length > span) continue;
            fill.Color = b.Name is null ? Building : Landmark;
            using var p = Path(b.Footprint, true);
            canvas.DrawPath(p, fill);
        }
    }

    /// <summary>Where a town point lands in the picture <see cref="Paint"/> draws with the same centre, span and size.</summary>
    public static SKPoint ToPicture(P2 p, P2 centre, double span, int size)
    {
        var scale = size / span;
        return new((float)((p.X - centre.X) * scale + size / 2.0), (float)(size / 2.0 - (p.Y - centre.Y) * scale));
    }

    /// <summary>A line through town points in that picture, closed into an outline when <paramref name="close"/> is set.</summary>
    public static SKPath PathOf(IReadOnlyList<P2> points, bool close, P2 centre, double span, int size)
    {
        var path = new SKPath();
        path.MoveTo(ToPicture(points[0], centre, span, size));
        foreach (var p in points.Skip(1)) path.LineTo(ToPicture(p, centre, span, size));
        if (close) path.Close();
        return path;
    }
}
