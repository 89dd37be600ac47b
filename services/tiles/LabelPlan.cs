using SkiaSharp;
using Wispwatch.City;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// Where the words of the game's map go at one zoom, decided once for the whole city so that every tile draws the same
/// words in the same places and no two words overlap. Names are placed in order of importance (main streets, the river,
/// parks and squares, side streets, paths, buildings); a name that would cover one already placed slides along its
/// street to a free stretch, or is left out.
/// </summary>
internal sealed class LabelPlan
{
    /// <summary>The shallowest zoom with words.</summary>
    public const int FirstZoom = 14;

    private const float Gap = 3;
    private const float Halo = 3.2f;
    private const double Stretch = 600; // pixels of street per copy of its name

    // Where along its stretch a name is tried, as fractions of the stretch from its middle.
    private static readonly double[] Shifts = [0, -0.12, 0.12, -0.24, 0.24, -0.36, 0.36];

    private readonly PlacedLabel[] _labels;

    public LabelPlan(ProjectedCity city, int z)
    {
        Zoom = z;
        double scale = TileTransform.Size * (double)(1L << z);
        var placed = new List<PlacedLabel>();
        var model = city.Model;

        foreach (var kind in new[] { StreetKind.Primary, StreetKind.Secondary })
            foreach (var street in model.Streets.Where(s => s.Kind == kind))
                if (StreetSize(street.Kind, z) is { } size)
                    PlaceAlong(placed, city.Of(street), scale, street.Name, TileFonts.SansBold, size, GameStyleRenderer.LabelInk);

        foreach (var water in model.Waters)
            PlaceAlong(placed, city.CentreLineOf(water), scale, water.Name, TileFonts.SerifItalic, z >= 16 ? 14 : 12, GameStyleRenderer.WaterInk);

        if (z >= 15)
            foreach (var area in model.Areas)
            {
                var c = area.Shape.Centroid.Coordinate;
                PlaceAt(placed, c.Y, c.X, scale, area.Name, TileFonts.SerifItalic, z >= 17 ? 14 : 12,
                    area.Kind == AreaKind.Square ? GameStyleRenderer.LabelInk : GameStyleRenderer.AreaInk);
            }

        foreach (var kind in new[] { StreetKind.Residential, StreetKind.Footway })
            foreach (var street in model.Streets.Where(s => s.Kind == kind))
                if (StreetSize(street.Kind, z) is { } size)
                    PlaceAlong(placed, city.Of(street), scale, street.Name, TileFonts.Sans, size, GameStyleRenderer.LabelInk);

        if (z >= 17)
            foreach (var b in model.Buildings)
                if (b.Name is not null)
                {
                    var c = b.Footprint.Centroid.Coordinate;
                    PlaceAt(placed, c.Y, c.X, scale, b.Name, TileFonts.Sans, 10, GameStyleRenderer.LabelInk);
                }

        _labels = placed.ToArray();
    }

    public int Zoom { get; }

    public IReadOnlyList<PlacedLabel> Labels => _labels;

    /// <summary>The size of a street's name at a zoom; null when the street goes unnamed there.</summary>
    private static float? StreetSize(StreetKind kind, int z) => (kind, z) switch
    {
        (StreetKind.Footway, < 17) => null,
        (not StreetKind.Primary, < 16) => null,
        (_, < 15) => null,
        (_, 15) => 10,
        (StreetKind.Residential or StreetKind.Footway, 16) => 10,
        (_, 16) => 11,
        (StreetKind.Residential or StreetKind.Footway, _) => 12,
        _ => 13,
    };

    private static void PlaceAt(List<PlacedLabel> placed, double latitude, double longitude, double scale, string text, SKTypeface face, float size, SKColor ink)
    {
        if (text.Length == 0)
            return;
        var (u, v) = WebMercator.ToUnit(new LatLng(latitude, longitude));
        using var font = new SKFont(face, size);
        var label = new PlacedLabel(text, face, size, ink, u * scale, v * scale, 0, font.MeasureText(text) + Halo * 2, size * 1.25f + Halo * 2);
        if (!placed.Any(p => p.Overlaps(label, Gap)))
            placed.Add(label);
    }

    // One copy per stretch of the line, first tried in the stretch's middle, then slid either way along it.
    private static void PlaceAlong(List<PlacedLabel> placed, MercatorShape shape, double scale, string text, SKTypeface face, float size, SKColor ink)
    {
        if (text.Length == 0 || shape.Xs.Length < 2)
            return;
        int n = shape.Xs.Length;
        var cumulative = new double[n];
        for (int i = 1; i < n; i++)
            cumulative[i] = cumulative[i - 1] + Math.Sqrt(Square((shape.Xs[i] - shape.Xs[i - 1]) * scale) + Square((shape.Ys[i] - shape.Ys[i - 1]) * scale));
        double length = cumulative[^1];
        using var font = new SKFont(face, size);
        float textWidth = font.MeasureText(text);
        if (length < textWidth + 24)
            return;
        int copies = Math.Max(1, (int)(length / Stretch));
        double stretch = length / copies;
        foreach (int k in Enumerable.Range(0, copies))
        {
            foreach (double shift in Shifts)
            {
                double middle = stretch * (k + 0.5 + shift);
                double from = middle - textWidth / 2, to = middle + textWidth / 2;
                if (from < 4 || to > length - 4)
                    continue;
                var (x0, y0) = PointAt(shape, cumulative, from, scale);
                var (x1, y1) = PointAt(shape, cumulative, to, scale);
                // Straight words on a bend would leave the street: only nearly straight stretches take a name.
                if (Bend(shape, cumulative, from, to, scale, x0, y0, x1, y1) > size * 0.45)
                    continue;
                // Upright whichever way the line was drawn: left to right, and bottom to top when nearly vertical.
                double dx = x1 - x0, dy = y1 - y0;
                if (Math.Abs(dx) < 0.2 * Math.Abs(dy) ? dy > 0 : dx < 0)
                    (dx, dy) = (-dx, -dy);
                var label = new PlacedLabel(text, face, size, ink, (x0 + x1) / 2, (y0 + y1) / 2,
                    (float)(Math.Atan2(dy, dx) * 180 / Math.PI), textWidth + Halo * 2, size * 1.25f + Halo * 2);
                if (placed.Any(p => p.Overlaps(label, Gap)))
                    continue;
                placed.Add(label);
                break;
            }
        }
    }

    // How far the line strays from the straight chord between two of its points, pixels.
    private static double Bend(MercatorShape shape, double[] cumulative, double from, double to, double scale, double x0, double y0, double x1, double y1)
    {
        double dx = x1 - x0, dy = y1 - y0, chord = Math.Sqrt(dx * dx + dy * dy);
        if (chord < 1e-9)
            return double.PositiveInfinity;
        double worst = 0;
        for (int k = 1; k < 8; k++)
        {
            var (x, y) = PointAt(shape, cumulative, from + (to - from) * k / 8, scale);
            worst = Math.Max(worst, Math.Abs((x - x0) * dy - (y - y0) * dx) / chord);
        }

        return worst;
    }

    private static (double X, double Y) PointAt(MercatorShape shape, double[] cumulative, double distance, double scale)
    {
        int i = Array.BinarySearch(cumulative, distance);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, cumulative.Length - 1);
        double span = cumulative[i] - cumulative[i - 1];
        double t = span > 0 ? (distance - cumulative[i - 1]) / span : 0;
        return ((shape.Xs[i - 1] + (shape.Xs[i] - shape.Xs[i - 1]) * t) * scale, (shape.Ys[i - 1] + (shape.Ys[i] - shape.Ys[i - 1]) * t) * scale);
    }

    private static double Square(double v) => v * v;
}
