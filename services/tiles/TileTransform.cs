using SkiaSharp;
using Wispwatch.Platform;

namespace Wispwatch.Services.Tiles;

/// <summary>Maps the Web Mercator unit square to one tile's pixels (origin at its top left, 256 per side).</summary>
internal readonly struct TileTransform
{
    public const int Size = 256;

    public TileTransform(TileId tile, double centreLatitude)
    {
        Tile = tile;
        Scale = Size * (double)(1L << tile.Z);
        OffsetX = tile.X * (double)Size;
        OffsetY = tile.Y * (double)Size;
        MetresPerPixel = TileAddress.MetresPerPixel(centreLatitude, tile.Z);
    }

    public TileId Tile { get; }
    public double Scale { get; }
    public double OffsetX { get; }
    public double OffsetY { get; }

    /// <summary>Ground metres per pixel at the city's latitude.</summary>
    public double MetresPerPixel { get; }

    public float PxX(double mx) => (float)(mx * Scale - OffsetX);

    /// <summary>The tile pixel of a point given in degrees.</summary>
    public (float X, float Y) Px(double latitude, double longitude)
    {
        var (u, v) = WebMercator.ToUnit(new LatLng(latitude, longitude));
        return (PxX(u), PxY(v));
    }
    public float PxY(double my) => (float)(my * Scale - OffsetY);

    /// <summary>
    /// The rectangle of the tile (or of the square of <paramref name="tilesAcross"/> × <paramref name="tilesAcross"/>
    /// tiles whose north-west one it is) grown by <paramref name="marginPixels"/> on every side, degrees.
    /// </summary>
    public City.GeoBounds BoundsWithMargin(double marginPixels, int tilesAcross = 1)
    {
        double west = (OffsetX - marginPixels) / Scale, east = (OffsetX + Size * tilesAcross + marginPixels) / Scale;
        double north = (OffsetY - marginPixels) / Scale, south = (OffsetY + Size * tilesAcross + marginPixels) / Scale;
        var southWest = WebMercator.FromUnit(Math.Max(0, west), Math.Min(1, south));
        var northEast = WebMercator.FromUnit(Math.Min(1, east), Math.Max(0, north));
        return new City.GeoBounds(southWest.Longitude, southWest.Latitude, northEast.Longitude, northEast.Latitude);
    }

    /// <summary>Adds the shape in this tile's pixels, moved by (<paramref name="dx"/>, <paramref name="dy"/>) pixels.</summary>
    public void AddTo(SKPath path, MercatorShape shape, float dx = 0, float dy = 0)
    {
        var xs = shape.Xs;
        var ys = shape.Ys;
        if (xs.Length == 0)
            return;
        path.MoveTo(PxX(xs[0]) + dx, PxY(ys[0]) + dy);
        for (int i = 1; i < xs.Length; i++)
            path.LineTo(PxX(xs[i]) + dx, PxY(ys[i]) + dy);
        if (shape.Closed)
            path.Close();
    }
}
