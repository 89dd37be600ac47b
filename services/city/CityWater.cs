using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>A body of water: the river, as a polygon of its surface between the banks.</summary>
public sealed class CityWater
{
    internal CityWater(string name, double widthMetres, Polygon shape, IReadOnlyList<Vector2> outlineMetres)
    {
        Name = name;
        WidthMetres = widthMetres;
        Shape = shape;
        OutlineMetres = outlineMetres;
    }

    public string Name { get; }

    /// <summary>Typical width from bank to bank, metres; 0 when the map data does not say.</summary>
    public double WidthMetres { get; }

    /// <summary>The water surface in degrees (x = longitude, y = latitude), as read.</summary>
    public Polygon Shape { get; }

    /// <summary>The outer ring in the city's <see cref="CityModel.Frame"/>, metres, counter-clockwise, not closed.</summary>
    public IReadOnlyList<Vector2> OutlineMetres { get; }
}
