using Wispwatch.City;
using Wispwatch.Platform;

namespace Wispwatch.Services.Tiles;

/// <summary>Checks of tile numbers taken from addresses, and tiles as rectangles of the city model.</summary>
public static class TileAddress
{
    /// <summary>The deepest zoom an address may name; beyond it the grid no longer fits 32-bit columns.</summary>
    public const int MaxZoom = 30;

    /// <summary>Why (z, x, y) names no tile of the XYZ grid, as one line; null when it names one.</summary>
    public static string? Check(long z, long x, long y)
    {
        if (z < 0 || z > MaxZoom)
            return $"zoom {z} is outside 0–{MaxZoom}";
        long size = 1L << (int)z;
        if (x < 0 || x >= size || y < 0 || y >= size)
            return $"at zoom {z} x and y run from 0 to {size - 1}";
        return null;
    }

    /// <summary>The tile's rectangle, degrees.</summary>
    public static GeoBounds BoundsOf(TileId tile)
    {
        var (nw, se) = WebMercator.TileBounds(tile);
        return new GeoBounds(nw.Longitude, se.Latitude, se.Longitude, nw.Latitude);
    }

    /// <summary>Ground metres per pixel of a 256-pixel tile at zoom <paramref name="z"/> and latitude <paramref name="latitude"/>.</summary>
    public static double MetresPerPixel(double latitude, int z) =>
        WebMercator.GroundMetresPerMercatorMetre(latitude) * 2 * WebMercator.HalfCircumference / (WebMercator.TileSize * (double)(1L << z));
}
