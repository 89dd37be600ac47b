using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>A body of water: the river, as a polygon of its surface between the banks.</summary>
public sealed class CityWater : CitySurface
{
    internal CityWater(string name, double widthMetres, Polygon shape, IReadOnlyList<Vector2> outlineMetres)
        : base(name, shape, outlineMetres) => WidthMetres = widthMetres;

    /// <summary>Typical width from bank to bank, metres; 0 when the map data does not say.</summary>
    public double WidthMetres { get; }
}
