namespace Wispwatch.Tiles.Tests;

/// <summary>Tiles of the demo city worth asking for.</summary>
internal static class Places
{
    public const double MarketSquareLatitude = 54.10538, MarketSquareLongitude = -2.55914;

    /// <summary>The tile holding Market Square (with High Street and Church Street) at a zoom.</summary>
    public static TileId MarketSquare(int z) => WebMercator.TileAt(new LatLng(MarketSquareLatitude, MarketSquareLongitude), z);

    /// <summary>A tile in the middle of the North Sea, far from the city.</summary>
    public static TileId Sea(int z) => WebMercator.TileAt(new LatLng(56.0, 3.0), z);
}
