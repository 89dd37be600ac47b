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

    public ProjectedCity(CityModel model)
    {
        Model = model;
        foreach (var b in model.Buildings) _shapes.Add(b, Project(b.Footprint.ExteriorRing.Coordinates, closed: true));
        foreach (var s in model.Streets) _shapes.Add(s, Project(s.Line.Coordinates, closed: false));
        foreach (var a in model.Areas) _shapes.Add(a, Project(a.Shape.ExteriorRing.Coordinates, closed: true));
        foreach (var w in model.Waters) _shapes.Add(w, Project(w.Shape.ExteriorRing.Coordinates, closed: true));
        MaxStreetWidthMetres = model.Streets.Count == 0 ? 0 : model.Streets.Max(s => s.WidthMetres);
    }

    public CityModel Model { get; }

    public double MaxStreetWidthMetres { get; }

    /// <summary>The projected outline of a building, street, area or water of <see cref="Model"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MercatorShape Of(object feature) => _shapes[feature];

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
