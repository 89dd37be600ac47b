using System.Runtime.CompilerServices;
using NetTopologySuite.Geometries;
using Wispwatch.City;
using Wispwatch.Platform;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The city model with every shape projected once onto the Web Mercator unit square, so that drawing a tile only scales
/// and shifts numbers. Queries go through the model's spatial indexes.
/// </summary>
internal sealed class ProjectedCity
{
    private readonly Dictionary<object, MercatorShape> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CityWater, MercatorShape> _centreLines = new(ReferenceEqualityComparer.Instance);

    public ProjectedCity(CityModel model)
    {
        Model = model;
        foreach (var b in model.Buildings) _shapes.Add(b, Project(b.Footprint.ExteriorRing.Coordinates, closed: true));
        foreach (var s in model.Streets) _shapes.Add(s, Project(s.Line.Coordinates, closed: false));
        foreach (var a in model.Areas) _shapes.Add(a, Project(a.Shape.ExteriorRing.Coordinates, closed: true));
        foreach (var w in model.Waters)
        {
            _shapes.Add(w, Project(w.Shape.ExteriorRing.Coordinates, closed: true));
            _centreLines.Add(w, CentreLine(_shapes[w]));
        }
        MaxStreetWidthMetres = model.Streets.Count == 0 ? 0 : model.Streets.Max(s => s.WidthMetres);
    }

    public CityModel Model { get; }

    public double MaxStreetWidthMetres { get; }

    /// <summary>The projected outline of a building, street, area or water of <see cref="Model"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MercatorShape Of(object feature) => _shapes[feature];

    /// <summary>The middle of a river, for its name: the line halfway between its banks.</summary>
    public MercatorShape CentreLineOf(CityWater water) => _centreLines[water];

    // The river runs from west to east: across each north-south line its water is one stretch between two banks.
    private static MercatorShape CentreLine(MercatorShape ring)
    {
        const int samples = 64;
        double west = ring.Xs.Min(), east = ring.Xs.Max();
        var xs = new List<double>();
        var ys = new List<double>();
        for (int k = 0; k <= samples; k++)
        {
            double x = west + (east - west) * (k + 0.5) / (samples + 1);
            double low = double.MaxValue, high = double.MinValue;
            for (int i = 0; i < ring.Xs.Length; i++)
            {
                int j = (i + 1) % ring.Xs.Length;
                double ax = ring.Xs[i], bx = ring.Xs[j];
                if ((ax <= x && bx >= x) || (bx <= x && ax >= x))
                {
                    double y = ax == bx ? (ring.Ys[i] + ring.Ys[j]) / 2 : ring.Ys[i] + (ring.Ys[j] - ring.Ys[i]) * (x - ax) / (bx - ax);
                    low = Math.Min(low, y);
                    high = Math.Max(high, y);
                }
            }

            if (low <= high)
            {
                xs.Add(x);
                ys.Add((low + high) / 2);
            }
        }

        return new MercatorShape(xs.ToArray(), ys.ToArray(), Closed: false);
    }

    private static MercatorShape Project(Coordinate[] coordinates, bool closed)
    {
        int n = coordinates.Length;
        if (closed && n > 1 && coordinates[0].Equals2D(coordinates[n - 1]))
            n--;
        var xs = new double[n];
        var ys = new double[n];
        for (int i = 0; i < n; i++)
        {
            (xs[i], ys[i]) = WebMercator.ToUnit(new LatLng(coordinates[i].Y, coordinates[i].X));
        }

        return new MercatorShape(xs, ys, closed);
    }
}

/// <summary>A ring or line on the Web Mercator unit square; a ring does not repeat its first point.</summary>
internal sealed record MercatorShape(double[] Xs, double[] Ys, bool Closed);
