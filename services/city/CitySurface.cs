using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>
/// A named stretch of ground drawn as one polygon, as the open areas and the water are: the shape as read and its
/// outline in the city's own metres, which every consumer of the model works in.
/// </summary>
public abstract class CitySurface
{
    private protected CitySurface(string name, Polygon shape, IReadOnlyList<Vector2> outlineMetres)
    {
        Name = name;
        Shape = shape;
        OutlineMetres = outlineMetres;
    }

    /// <summary>The name given in the map data; empty when it has none.</summary>
    public string Name { get; }

    /// <summary>The surface in degrees (x = longitude, y = latitude), as read.</summary>
    public Polygon Shape { get; }

    /// <summary>The outer ring in the city's <see cref="CityModel.Frame"/>, metres, counter-clockwise, not closed.</summary>
    public IReadOnlyList<Vector2> OutlineMetres { get; }
}
