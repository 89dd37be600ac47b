/*
 * Pins the map arithmetic of WebMercator, TileId and LatLng to known numbers: the tile of a
 * coordinate, tile bounds, pixels at fractional zooms, rows counted from the south, tile counts
 * and coordinate text. Conversions with an inverse are also run there and back. The tests share no
 * state, but the last one changes the current culture and must restore it.
 */
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public class WebMercatorTests
{
    [Theory]
    // Known tiles of well-charted places.
    [InlineData(51.5074, -0.1278, 10, 511, 340)]
    [InlineData(40.7128, -74.0060, 12, 1205, 1540)]
    [InlineData(-33.8688, 151.2093, 8, 235, 153)]
    [InlineData(54.105, -2.56, 16, 32301, 21009)]
    [InlineData(0, 0, 1, 1, 1)]
    [InlineData(85.06, 180, 3, 7, 0)] // the east and north edges go to the last tile, not past it
    public void TileOfACoordinate(double lat, double lng, int z, int x, int y)
    {
        // Level 3 has columns 0 to 7, so longitude 180 would come out as 8 and has to be held at
        // 7. The point 0, 0 at level 1 is a corner shared by four tiles and goes to the
        // south-eastern one.
        Assert.Equal(new TileId(z, x, y), WebMercator.TileAt(new LatLng(lat, lng), z));
    }

    [Fact]
    public void TileBoundsOfTheWorldAndOfAQuarter()
    {
        var (nw, se) = WebMercator.TileBounds(new TileId(0, 0, 0));
        // Web Mercator cuts the world off at atan(sinh π), about 85.0511°, which makes the map
        // square.
        Assert.Equal(85.0511287798, nw.Latitude, 9);
        Assert.Equal(-180, nw.Longitude, 9);
        Assert.Equal(-85.0511287798, se.Latitude, 9);
        Assert.Equal(180, se.Longitude, 9);
        var (qnw, qse) = WebMercator.TileBounds(new TileId(1, 1, 1));
        Assert.Equal(0, qnw.Latitude, 9);
        Assert.Equal(0, qnw.Longitude, 9);
        Assert.Equal(-85.0511287798, qse.Latitude, 9);
    }

    [Fact]
    public void EveryCornerOfATileLiesInThatTile()
    {
        var tile = new TileId(15, 16150, 10504);
        var (nw, se) = WebMercator.TileBounds(tile);
        // The nudge of 1e-9 degrees keeps the point off the shared edge, where rounding could
        // choose either tile. Two opposite corners cover both axes.
        Assert.Equal(tile, WebMercator.TileAt(new LatLng(nw.Latitude - 1e-9, nw.Longitude + 1e-9), 15));
        Assert.Equal(tile, WebMercator.TileAt(new LatLng(se.Latitude + 1e-9, se.Longitude - 1e-9), 15));
        Assert.NotEqual(tile, WebMercator.TileAt(new LatLng(se.Latitude - 1e-9, se.Longitude + 1e-9), 15));
    }

    [Theory]
    [InlineData(54.1050001, -2.5600001, 15.37)]
    [InlineData(-45.5, 170.25, 3.999)]
    [InlineData(10, -10, 0.5)]
    [InlineData(60.1, 24.9, 19.75)]
    public void FractionalZoomRoundTrips(double lat, double lng, double zoom)
    {
        var (px, py) = WebMercator.ToPixels(new LatLng(lat, lng), zoom);
        var back = WebMercator.FromPixels(px, py, zoom);
        Assert.Equal(lat, back.Latitude, 9);
        Assert.Equal(lng, back.Longitude, 9);
        // Half a level more doubles distances by √2.
        var (qx, _) = WebMercator.ToPixels(new LatLng(lat, lng + 0.001), zoom);
        var (rx, _) = WebMercator.ToPixels(new LatLng(lat, lng + 0.001), zoom + 0.5);
        var (sx, _) = WebMercator.ToPixels(new LatLng(lat, lng), zoom + 0.5);
        // Both sides are differences over the same 0.001° of longitude, so the pixel origin
        // cancels out and only the scale, 2^0.5, is left.
        Assert.Equal(Math.Sqrt(2), (rx - sx) / (qx - px), 6);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 2, 1, 6)]
    [InlineData(16, 32302, 21009, 44526)]
    public void TmsRowsCountFromTheSouth(int z, int x, int y, int tms)
    {
        var tile = new TileId(z, x, y);
        // The row is flipped as 2^z − 1 − y: at level 3, 7 − 1 = 6; at level 16, 65535 − 21009 =
        // 44526.
        Assert.Equal(tms, tile.TmsY);
        Assert.Equal(tile, TileId.FromTms(z, x, tms));
    }

    [Fact]
    public void TheCityRegionHoldsSixtyEightTilesPerTilesetFromLevelTenToSixteen()
    {
        var sw = new LatLng(54.0982551, -2.5768728);
        var ne = new LatLng(54.1117449, -2.5431272);
        Assert.Equal(68, WebMercator.TileCount(sw, ne, 10, 16));
        // Swapped corners must give the same count, so callers need not sort them.
        Assert.Equal(68, WebMercator.TileCount(ne, sw, 10, 16));
        // Level 16 alone holds 40 of the 68 tiles, and levels 10 to 15 the other 28. A reversed
        // level range counts as empty and does not throw.
        Assert.Equal(40, WebMercator.TileCount(sw, ne, 16, 16));
        Assert.Equal(0, WebMercator.TileCount(sw, ne, 16, 15));
    }

    [Fact]
    public void CoordinateTextUsesAPointWhateverTheLocale()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, which would clash with the comma between
            // latitude and longitude.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var at = new LatLng(54.0982551, -2.5768728);
            Assert.Equal("54.0982551, -2.5768728", at.ToString());
            Assert.True(LatLng.TryParse(at.ToString(), out var back));
            Assert.Equal(at, back);
            Assert.False(LatLng.TryParse("54.1", out _));
            Assert.False(LatLng.TryParse("north, south", out _));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }
}
