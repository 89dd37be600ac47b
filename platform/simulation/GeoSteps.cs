using LocationTriggering.Utilities;

namespace Wispwatch.Platform;

/// <summary>
/// Small-distance steps on the earth for the simulator (walking, noise), on the geofence library's sphere, so that a
/// walk the simulator measures is the walk the game measures.
/// </summary>
public static class GeoSteps
{
    /// <summary>The sphere's radius in metres: the geofence library's.</summary>
    public const double EarthRadiusMetres = CoordinateHelpers.RADIUS_EARTH * 1000;

    /// <summary>Great-circle distance in metres between two points in degrees (the geofence library's haversine).</summary>
    public static double DistanceMetres(double lat1, double lng1, double lat2, double lng2) =>
        CoordinateHelpers.Haversine(lat1, lng1, lat2, lng2) * 1000;

    /// <summary>The point <paramref name="northMetres"/> north and <paramref name="eastMetres"/> east of the given one.</summary>
    public static (double Lat, double Lng) Offset(double lat, double lng, double northMetres, double eastMetres)
    {
        double dLat = northMetres / EarthRadiusMetres * 180 / Math.PI;
        double dLng = eastMetres / (EarthRadiusMetres * Math.Cos(lat * Math.PI / 180)) * 180 / Math.PI;
        return (Math.Clamp(lat + dLat, -90, 90), NormaliseLongitude(lng + dLng));
    }

    /// <summary>
    /// Metres north and east of (<paramref name="originLat"/>, <paramref name="originLng"/>) to the given point on a flat map
    /// about the origin, the inverse of <see cref="Offset"/> from the origin; good to a few centimetres within a few kilometres.
    /// </summary>
    public static (double North, double East) MetresFrom(double originLat, double originLng, double lat, double lng)
    {
        double north = (lat - originLat) * Math.PI / 180 * EarthRadiusMetres;
        double east = NormaliseLongitude(lng - originLng) * Math.PI / 180 * EarthRadiusMetres * Math.Cos(originLat * Math.PI / 180);
        return (north, east);
    }

    /// <summary>Moves from one point towards another by at most <paramref name="metres"/>; never overshoots.</summary>
    public static (double Lat, double Lng) Towards(double lat, double lng, double toLat, double toLng, double metres)
    {
        double d = DistanceMetres(lat, lng, toLat, toLng);
        if (d <= metres || d == 0) return (toLat, toLng);
        double f = metres / d;
        double dLng = NormaliseLongitude(toLng - lng);
        return (lat + (toLat - lat) * f, NormaliseLongitude(lng + dLng * f));
    }

    private static double NormaliseLongitude(double lng)
    {
        lng = (lng + 180) % 360;
        if (lng < 0) lng += 360;
        return lng - 180;
    }
}
