using System.Numerics;

namespace Wispwatch.City;

/// <summary>
/// A flat metric frame laid on the globe round one origin: x metres to the east, y metres to the north, on a sphere of
/// radius 6371 km (the geofence library's). Within a few kilometres of the origin it is within a few centimetres of the
/// great-circle distances, which is far finer than the city's drawing needs; it is not meant for whole countries.
/// </summary>
public sealed class LocalFrame
{
    /// <summary>The sphere's radius in metres.</summary>
    public const double EarthRadiusMetres = LocationTriggering.Utilities.CoordinateHelpers.RADIUS_EARTH * 1000;

    private const double DegreesToRadians = Math.PI / 180;
    private readonly double _metresPerDegreeLatitude;
    private readonly double _metresPerDegreeLongitude;

    /// <param name="originLatitude">Degrees, strictly between -90 and 90 (a pole has no east).</param>
    /// <param name="originLongitude">Degrees in [-180, 180].</param>
    public LocalFrame(double originLatitude, double originLongitude)
    {
        if (!(originLatitude > -90 && originLatitude < 90))
            throw new ArgumentOutOfRangeException(nameof(originLatitude), originLatitude, "the origin must be off the poles");
        if (!(originLongitude >= -180 && originLongitude <= 180))
            throw new ArgumentOutOfRangeException(nameof(originLongitude), originLongitude, "longitude must be in [-180, 180]");
        OriginLatitude = originLatitude;
        OriginLongitude = originLongitude;
        _metresPerDegreeLatitude = EarthRadiusMetres * DegreesToRadians;
        _metresPerDegreeLongitude = _metresPerDegreeLatitude * Math.Cos(originLatitude * DegreesToRadians);
    }

    public double OriginLatitude { get; }
    public double OriginLongitude { get; }

    /// <summary>Metres east of the origin of a longitude (degrees).</summary>
    public double EastOf(double longitude) => (longitude - OriginLongitude) * _metresPerDegreeLongitude;

    /// <summary>Metres north of the origin of a latitude (degrees).</summary>
    public double NorthOf(double latitude) => (latitude - OriginLatitude) * _metresPerDegreeLatitude;

    /// <summary>(east, north) metres of a point given in degrees.</summary>
    public (double East, double North) ToMetres(double latitude, double longitude) => (EastOf(longitude), NorthOf(latitude));

    /// <summary>(x = east, y = north) metres as single precision, enough to a tenth of a millimetre within 10 km.</summary>
    public Vector2 ToVector(double latitude, double longitude) => new((float)EastOf(longitude), (float)NorthOf(latitude));

    /// <summary>The point (degrees) that lies <paramref name="east"/> and <paramref name="north"/> metres from the origin.</summary>
    public (double Latitude, double Longitude) ToGeo(double east, double north) =>
        (OriginLatitude + north / _metresPerDegreeLatitude, OriginLongitude + east / _metresPerDegreeLongitude);
}
