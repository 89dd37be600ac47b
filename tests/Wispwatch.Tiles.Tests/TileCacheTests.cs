/*
 * Checks the tile cache with made-up tiles of known size, then through a catalog that draws real
 * ones. The sizes are chosen so that each addition has one predictable effect on the count and the
 * total bytes.
 */
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class TileCacheTests
{
    /// <summary>
    /// The fill byte lets a test tell a replacement from the tile it replaced.
    /// </summary>
    private static RenderedTile Of(int bytes, byte fill = 1) => new(Enumerable.Repeat(fill, bytes).ToArray());

    [Fact]
    public void Past_its_cap_the_cache_drops_the_least_recently_used_tiles_first()
    {
        var cache = new TileCache(300);
        cache.Add("a", new TileId(1, 0, 0), Of(100));
        cache.Add("a", new TileId(1, 1, 0), Of(100));
        cache.Add("a", new TileId(1, 0, 1), Of(100));
        // A successful read also renews a tile's place in the order, so this oldest tile should
        // outlive the other two.
        Assert.True(cache.TryGet("a", new TileId(1, 0, 0), out _)); // now the most recent

        // 300 + 150 is 450 bytes; dropping the two tiles not read since they were added brings it
        // to 250.
        cache.Add("b", new TileId(1, 0, 0), Of(150));

        Assert.True(cache.SizeBytes <= 300);
        Assert.True(cache.TryGet("a", new TileId(1, 0, 0), out _));
        // The same tile number under another name is a separate entry.
        Assert.True(cache.TryGet("b", new TileId(1, 0, 0), out _));
        Assert.False(cache.TryGet("a", new TileId(1, 1, 0), out _));
        Assert.False(cache.TryGet("a", new TileId(1, 0, 1), out _));
        Assert.Equal(250, cache.SizeBytes);
    }

    [Fact]
    public void A_tile_bigger_than_the_cap_is_not_kept_and_a_replaced_tile_is_counted_once()
    {
        var cache = new TileCache(100);
        cache.Add("a", new TileId(0, 0, 0), Of(101));
        Assert.Equal(0, cache.Count);

        cache.Add("a", new TileId(0, 0, 0), Of(60, 1));
        cache.Add("a", new TileId(0, 0, 0), Of(70, 2));
        Assert.Equal(1, cache.Count);
        // 70, not 130: the replaced tile's 60 bytes are taken off.
        Assert.Equal(70, cache.SizeBytes);
        Assert.True(cache.TryGet("a", new TileId(0, 0, 0), out var kept));
        Assert.Equal(2, kept.Bytes[0]);
    }

    [Fact]
    public void The_service_cache_stays_under_its_cap_while_many_tiles_are_drawn()
    {
        var catalog = new TileCatalog(Wispwatch.City.CityModel.OpenDefault(), 60_000);
        var centre = Places.MarketSquare(17);
        for (int dx = -3; dx <= 3; dx++)
            catalog.Get(catalog.Find(TileCatalog.GameStyle)!, new TileId(17, centre.X + dx, centre.Y));

        Assert.InRange(catalog.Cache.SizeBytes, 1, 60_000);
        // Seven different tiles were asked for, so fewer than seven entries shows that the cap
        // took effect.
        Assert.True(catalog.Cache.Count < 7);
    }
}
