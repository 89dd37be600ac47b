namespace Wispwatch.Services.Tiles;

/// <summary>
/// The spherical Web Mercator projection onto the unit square: x from 0 at the antimeridian in the west to 1 in the east,
/// y from 0 at the grid's north edge (latitude ≈ 85.0511°) to 1 at its south edge.
/// </summary>
public static class WebMercator
{
    /// <summary>The latitude at which the square grid ends, degrees.</summary>
    public const double MaxLatitude = 85.05112877980659;

    /// <summary>x of a longitude in degrees; −180 gives 0 and 180 gives 1.</summary>
    public static double X(double longitude) => (longitude + 180) / 360;

    /// <summary>y of a latitude in degrees, clamped to the grid; the equator gives 0.5.</summary>
    public static double Y(double latitude)
    {
        double phi = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * (Math.PI / 180);
        return (1 - Math.Log(Math.Tan(phi) + 1 / Math.Cos(phi)) / Math.PI) / 2;
    }

    /// <summary>The longitude (degrees) of x.</summary>
    public static double Longitude(double x) => x * 360 - 180;

    /// <summary>The latitude (degrees) of y.</summary>
    public static double Latitude(double y) => Math.Atan(Math.Sinh(Math.PI * (1 - 2 * y))) * (180 / Math.PI);

    /// <summary>Ground metres per pixel of a 256-pixel tile at zoom <paramref name="z"/> and latitude <paramref name="latitude"/>.</summary>
    public static double MetresPerPixel(double latitude, int z) =>
        2 * Math.PI * 6_378_137 * Math.Cos(latitude * Math.PI / 180) / (256.0 * (1L << z));
}
