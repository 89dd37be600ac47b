namespace Wispwatch.Platform;

/// <summary>
/// The spherical Web Mercator projection used by XYZ map tiles, in one place. "Mercator metres" are the projection's
/// plane units (x east, y north, origin at 0°, 0°; the world spans ±<see cref="HalfCircumference"/> on both axes).
/// "World pixels" at a zoom are counted from the top-left corner of the world in 256-pixel tiles and may be fractional.
/// Latitudes beyond ±<see cref="MaxLatitude"/> are clamped to it; longitudes are taken as given (no wrapping).
/// </summary>
public static class WebMercator
{
    /// <summary>The sphere's radius in metres (WGS 84 semi-major axis).</summary>
    public const double EarthRadius = 6378137.0;
    /// <summary>Half the equator's length in metres: the projection's extent on each side of 0.</summary>
    public const double HalfCircumference = Math.PI * EarthRadius;
    /// <summary>The latitude at which the square world ends, about 85.0511° (degrees).</summary>
    public static readonly double MaxLatitude = Math.Atan(Math.Sinh(Math.PI)) * 180.0 / Math.PI;
    /// <summary>Edge of one tile in pixels.</summary>
    public const int TileSize = 256;

    /// <summary>Mercator metres of a coordinate (latitude clamped to ±<see cref="MaxLatitude"/>).</summary>
    public static (double X, double Y) ToMetres(LatLng at)
    {
        double lat = Math.Clamp(at.Latitude, -MaxLatitude, MaxLatitude);
        double x = at.Longitude * HalfCircumference / 180.0;
        double y = Math.Log(Math.Tan((90.0 + lat) * Math.PI / 360.0)) * EarthRadius;
        return (x, y);
    }

    /// <summary>The coordinate of Mercator metres.</summary>
    public static LatLng FromMetres(double x, double y)
    {
        double lng = x / HalfCircumference * 180.0;
        double lat = Math.Atan(Math.Sinh(y / EarthRadius)) * 180.0 / Math.PI;
        return new LatLng(lat, lng);
    }

    /// <summary>Fraction of the world's width from the west edge (0) to the east edge (1) and of its height from the north edge (0) to the south (1).</summary>
    public static (double U, double V) ToUnit(LatLng at)
    {
        var (x, y) = ToMetres(at);
        return ((x + HalfCircumference) / (2 * HalfCircumference), (HalfCircumference - y) / (2 * HalfCircumference));
    }

    /// <summary>The coordinate at world fractions (see <see cref="ToUnit"/>).</summary>
    public static LatLng FromUnit(double u, double v) =>
        FromMetres(u * 2 * HalfCircumference - HalfCircumference, HalfCircumference - v * 2 * HalfCircumference);

    /// <summary>World pixels of a coordinate at a (fractional) zoom.</summary>
    public static (double X, double Y) ToPixels(LatLng at, double zoom)
    {
        var (u, v) = ToUnit(at);
        double size = TileSize * Math.Pow(2, zoom);
        return (u * size, v * size);
    }

    /// <summary>The coordinate of world pixels at a (fractional) zoom.</summary>
    public static LatLng FromPixels(double x, double y, double zoom)
    {
        double size = TileSize * Math.Pow(2, zoom);
        return FromUnit(x / size, y / size);
    }

    /// <summary>The tile of integer level <paramref name="z"/> that holds a coordinate; points on the east or south edge of the world go to the last tile.</summary>
    public static TileId TileAt(LatLng at, int z)
    {
        var (u, v) = ToUnit(at);
        int n = 1 << z;
        int x = (int)Math.Floor(u * n), y = (int)Math.Floor(v * n);
        return new TileId(z, Math.Clamp(x, 0, n - 1), Math.Clamp(y, 0, n - 1));
    }

    /// <summary>The tile's corners: north-west and south-east.</summary>
    public static (LatLng NorthWest, LatLng SouthEast) TileBounds(TileId tile)
    {
        double n = 1 << tile.Z;
        return (FromUnit(tile.X / n, tile.Y / n), FromUnit((tile.X + 1) / n, (tile.Y + 1) / n));
    }

    /// <summary>Metres on the ground per Mercator metre at a latitude (the projection stretches by 1 / cos φ).</summary>
    public static double GroundMetresPerMercatorMetre(double latitude) => Math.Cos(Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0);

    /// <summary>
    /// The inclusive tile ranges covering the rectangle between two corners at each level from <paramref name="minZoom"/> to
    /// <paramref name="maxZoom"/>; the corners may be given in any order. Empty when the levels are reversed.
    /// </summary>
    public static IEnumerable<(int Z, int MinX, int MaxX, int MinY, int MaxY)> TileRanges(LatLng a, LatLng b, int minZoom, int maxZoom)
    {
        var nw = new LatLng(Math.Max(a.Latitude, b.Latitude), Math.Min(a.Longitude, b.Longitude));
        var se = new LatLng(Math.Min(a.Latitude, b.Latitude), Math.Max(a.Longitude, b.Longitude));
        for (int z = Math.Max(0, minZoom); z <= maxZoom; z++)
        {
            var t0 = TileAt(nw, z);
            var t1 = TileAt(se, z);
            yield return (z, t0.X, t1.X, t0.Y, t1.Y);
        }
    }

    /// <summary>How many tiles <see cref="TileRanges"/> covers; 0 for reversed levels.</summary>
    public static long TileCount(LatLng a, LatLng b, int minZoom, int maxZoom)
    {
        long count = 0;
        foreach (var r in TileRanges(a, b, minZoom, maxZoom)) count += (long)(r.MaxX - r.MinX + 1) * (r.MaxY - r.MinY + 1);
        return count;
    }
}
