namespace LocationTriggering.Utilities;

/// <summary>
/// The units in which distances can be asked for and given. Inside the library every distance is
/// worked out in kilometres on a sphere of radius <see cref="CoordinateHelpers.RADIUS_EARTH"/> km and
/// converted at the edge by <see cref="DistanceUnitConversion"/>.
/// </summary>
public enum DistanceUnit
{
    /// <summary>Kilometres (1000 m). The library's working unit.</summary>
    Kilometres = 0,

    /// <summary>Statute miles (1.609344 km).</summary>
    Miles = 1,

    /// <summary>Metres.</summary>
    Metres = 2,

    /// <summary>International feet (0.3048 m).</summary>
    Feet = 3,

    /// <summary>International yards (0.9144 m).</summary>
    Yards = 4,

    /// <summary>International nautical miles (1.852 km).</summary>
    NauticalMiles = 5,
}
