using System.Numerics;
using NetTopologySuite.Geometries;

namespace Wispwatch.City;

/// <summary>One building: its footprint, its height above the ground and, for landmarks and shops, its name.</summary>
public sealed class CityBuilding
{
    internal CityBuilding(string? id, string? name, Polygon footprint, double heightMetres, IReadOnlyList<Vector2> outlineMetres, double groundMetres)
    {
        Id = id;
        Name = name;
        Footprint = footprint;
        HeightMetres = heightMetres;
        OutlineMetres = outlineMetres;
        GroundMetres = groundMetres;
    }

    /// <summary>The map data's identifier, when it has one.</summary>
    public string? Id { get; }

    /// <summary>The landmark's or shop's name; null for an ordinary house.</summary>
    public string? Name { get; }

    /// <summary>The footprint in degrees (x = longitude, y = latitude), as read.</summary>
    public Polygon Footprint { get; }

    /// <summary>Height of the roof above the building's ground, metres, greater than 0.</summary>
    public double HeightMetres { get; }

    /// <summary>
    /// The footprint's outer ring in the city's <see cref="CityModel.Frame"/> (x east, y north, metres), counter-clockwise,
    /// without the closing repeat of the first point.
    /// </summary>
    public IReadOnlyList<Vector2> OutlineMetres { get; }

    /// <summary>
    /// Height above sea level the building stands on, metres: the terrain's lowest point under its corners, so that no
    /// wall floats above a slope (the uphill side sinks into it instead).
    /// </summary>
    public double GroundMetres { get; }

    /// <summary>Height of the roof above sea level, metres.</summary>
    public double RoofMetres => GroundMetres + HeightMetres;
}
