using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>A named open area: a park, a square or the churchyard.</summary>
public sealed class CityArea
{
    internal CityArea(string name, AreaKind kind, Polygon shape, IReadOnlyList<Vector2> outlineMetres)
    {
        Name = name;
        Kind = kind;
        Shape = shape;
        OutlineMetres = outlineMetres;
    }

    public string Name { get; }

    public AreaKind Kind { get; }

    /// <summary>The area in degrees (x = longitude, y = latitude), as read.</summary>
    public Polygon Shape { get; }

    /// <summary>The outer ring in the city's <see cref="CityModel.Frame"/>, metres, counter-clockwise, not closed.</summary>
    public IReadOnlyList<Vector2> OutlineMetres { get; }
}
