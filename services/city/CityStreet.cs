using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>One named street: its centre line, rank, width and whether it crosses the water on a bridge.</summary>
public sealed class CityStreet
{
    internal CityStreet(string name, StreetKind kind, double widthMetres, bool isBridge, LineString line, IReadOnlyList<Vector2> pathMetres)
    {
        Name = name;
        Kind = kind;
        WidthMetres = widthMetres;
        IsBridge = isBridge;
        Line = line;
        PathMetres = pathMetres;
    }

    /// <summary>The street's name; several pieces can share one (a street broken by a bridge).</summary>
    public string Name { get; }

    public StreetKind Kind { get; }

    /// <summary>Width from kerb to kerb, metres, greater than 0.</summary>
    public double WidthMetres { get; }

    /// <summary>True for the piece that crosses the river on a bridge.</summary>
    public bool IsBridge { get; }

    /// <summary>The centre line in degrees (x = longitude, y = latitude), as read.</summary>
    public LineString Line { get; }

    /// <summary>The centre line in the city's <see cref="CityModel.Frame"/> (x east, y north, metres).</summary>
    public IReadOnlyList<Vector2> PathMetres { get; }
}
