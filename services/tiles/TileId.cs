namespace Wispwatch.Services.Tiles;

/// <summary>
/// One tile of the square Web Mercator grid: zoom <see cref="Z"/>, column <see cref="X"/> from the antimeridian
/// eastwards, row <see cref="Y"/> from the north edge southwards (XYZ order, not the flipped TMS rows).
/// </summary>
public readonly record struct TileId
{
    /// <summary>The deepest zoom any address may name; beyond it the grid no longer fits 32-bit columns.</summary>
    public const int MaxZoom = 30;

    /// <param name="z">Zoom, 0 to <see cref="MaxZoom"/>.</param>
    /// <param name="x">Column, 0 to 2^z − 1.</param>
    /// <param name="y">Row, 0 to 2^z − 1.</param>
    /// <exception cref="ArgumentOutOfRangeException">A number is outside its range.</exception>
    public TileId(int z, int x, int y)
    {
        if (Check(z, x, y) is { } reason)
            throw new ArgumentOutOfRangeException(nameof(z), reason);
        Z = z;
        X = x;
        Y = y;
    }

    public int Z { get; }
    public int X { get; }
    public int Y { get; }

    /// <summary>Why (z, x, y) names no tile, as one line; null when it names one.</summary>
    public static string? Check(long z, long x, long y)
    {
        if (z < 0 || z > MaxZoom)
            return $"zoom {z} is outside 0–{MaxZoom}";
        long size = 1L << (int)z;
        if (x < 0 || x >= size || y < 0 || y >= size)
            return $"at zoom {z} x and y run from 0 to {size - 1}";
        return null;
    }

    /// <summary>The west edge's longitude, degrees.</summary>
    public double West => WebMercator.Longitude(X / (double)(1L << Z));

    /// <summary>The east edge's longitude, degrees.</summary>
    public double East => WebMercator.Longitude((X + 1) / (double)(1L << Z));

    /// <summary>The north edge's latitude, degrees.</summary>
    public double North => WebMercator.Latitude(Y / (double)(1L << Z));

    /// <summary>The south edge's latitude, degrees.</summary>
    public double South => WebMercator.Latitude((Y + 1) / (double)(1L << Z));

    /// <summary>The tile's rectangle, degrees.</summary>
    public City.GeoBounds Bounds => new(West, South, East, North);

    /// <summary>The tile holding a point (degrees) at zoom <paramref name="z"/>; latitudes beyond the grid are clamped.</summary>
    public static TileId Containing(double latitude, double longitude, int z)
    {
        long size = 1L << z;
        int x = (int)Math.Clamp(Math.Floor(WebMercator.X(longitude) * size), 0, size - 1);
        int y = (int)Math.Clamp(Math.Floor(WebMercator.Y(latitude) * size), 0, size - 1);
        return new TileId(z, x, y);
    }

    public override string ToString() => $"{Z}/{X}/{Y}";
}
