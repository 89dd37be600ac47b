namespace Wispwatch.Platform;

/// <summary>Small-distance steps on the earth for the simulator (walking, noise). Not for game geometry, which has its own library.</summary>
public static class GeoSteps
{
    private const double EarthRadiusMetres = 6371000.0;

    /// <summary>Great-circle distance in metres between two points in degrees.</summary>
    public static double DistanceMetres(double lat1, double lng1, double lat2, double lng2)
    {
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180;
        double dp = p2 - p1, dl = (lng2 - lng1) * Math.PI / 180;
        double h = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        return 2 * EarthRadiusMetres * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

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
