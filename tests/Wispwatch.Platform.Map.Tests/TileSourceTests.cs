/*
 * Checks how a TileSource loads, caches, expires and retries tiles, using a loopback server, a
 * hand-moved clock and a simulated network. Make wires these together, and Settle plays one frame
 * over and over, wanting the given tiles and draining results, until nothing is pending. Expiry
 * and retry follow the test's clock, which moves only when a test sets Now, while Settle waits in
 * real time. Frame numbers passed to Settle rise within a test, because the order of use decides
 * which tiles the cache drops. The store tests first fill an offline store with a single tile
 * through a separate HttpService.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public class TileSourceTests
{
    /// <summary>
    /// A class, so that the source's time function sees each later change of Now through the shared
    /// reference.
    /// </summary>
    private sealed class Clock { public double Now; }

    /// <summary>
    /// The caller owns the returned source and HTTP service and disposes both. Settings passed in
    /// must be the ones a passed store was built with, or their addresses may differ.
    /// </summary>
    private static (TileSource Source, HttpService Http, MemoryDebugLog Log, SimulatedNetwork Net) Make(LoopbackTileServer server, Clock clock, MbTilesOfflineStore? store = null, MapSettings? settings = null)
    {
        var net = new SimulatedNetwork();
        var http = new HttpService(net);
        var log = new MemoryDebugLog();
        settings ??= new MapSettings { BaseAddress = server.BaseAddress };
        return (new TileSource(settings.Find("wispwatch")!, settings, http, store, log, () => clock.Now), http, log, net);
    }

    private static void Settle(TileSource s, int frame, params TileId[] tiles)
    {
        // The limit runs on real time because the test's clock stands still during the wait.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            s.BeginFrame(frame);
            foreach (var t in tiles) s.Want(t);
            s.Drain(100, null);
            // Missing and Failed also count as settled, so callers check the state themselves. The
            // short pause and second drain pick up results that land just after the source first
            // looks idle; if that wakes it, the loop goes on.
            if (s.IsIdle && tiles.All(t => s.StateOf(t) is not (TileState.Queued or TileState.Loading)) ) { Thread.Sleep(20); s.Drain(100, null); if (s.IsIdle) return; }
            if (DateTime.UtcNow > until) throw new TimeoutException("tiles did not settle");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void AnExpiredTileIsRevalidatedWithItsTagAndKeptOrReplaced()
    {
        using var server = new LoopbackTileServer { MaxAgeSeconds = 0 };
        var clock = new Clock();
        var (source, http, _, _) = Make(server, clock);
        using (source) using (http)
        {
            var tile = new TileId(15, 16150, 10504);
            Settle(source, 1, tile);
            Assert.True(source.TryGetReady(tile, out var e));
            var picture = e.Texture!;
            Assert.Equal(150, picture.GetPixel(0, 0).R);
            // Fresh for at least a few seconds even when the service says no-cache: no request per frame.
            Settle(source, 2, tile);
            Assert.Equal(1, server.CountFor("wispwatch/15/16150/10504.png"));
            // Six seconds is past the short minimum freshness, so the tile is asked for again. The
            // server's picture is unchanged, so it answers not modified and the same texture
            // object stays.
            clock.Now = 6;
            Settle(source, 3, tile);
            Assert.Equal(2, server.CountFor("wispwatch/15/16150/10504.png"));
            Assert.Equal(1, server.NotModifiedAnswers);
            Assert.Equal(1, source.NotModifiedAnswers);
            Assert.Same(picture, e.Texture);
            server.Version = 2;
            clock.Now = 12;
            // The number is read before the new picture comes in, because the texture may be
            // repainted in place. Red then goes from 150 to 151.
            int version = picture.Version;
            Settle(source, 4, tile);
            Assert.Equal(151, e.Texture!.GetPixel(0, 0).R);
            Assert.NotEqual(version, e.Texture.Version);
        }
    }

    [Fact]
    public void DecodedTilesStayUnderTheByteCapLeastRecentlyUsedFirst()
    {
        using var server = new LoopbackTileServer();
        var clock = new Clock();
        var (source, http, _, _) = Make(server, clock);
        using (source) using (http)
        {
            // Four bytes a pixel give 262,144 bytes a tile, so the cap of three tiles is 786,432
            // bytes.
            long oneTile = 256 * 256 * 4;
            source.ByteCap = 3 * oneTile;
            var tiles = Enumerable.Range(0, 6).Select(i => new TileId(15, 16150 + i, 10504)).ToArray();
            // One tile per frame, 10 to 15, gives each a different age. With room for three, tiles
            // 0 to 2 are dropped and 3 to 5 stay.
            for (int i = 0; i < tiles.Length; i++) Settle(source, 10 + i, tiles[i]);
            Assert.Equal(3, source.CachedTiles);
            Assert.Equal(3 * oneTile, source.CachedBytes);
            // A successful lookup counts as a use, so these checks also set the order for the next
            // step: 4 is now the oldest, then 5, then 3.
            Assert.True(source.TryGetReady(tiles[5], out _));
            Assert.True(source.TryGetReady(tiles[3], out _));
            Assert.False(source.TryGetReady(tiles[0], out _));
            // Using tile 3 makes tile 4 the oldest: the next arrival pushes 4 out, not 3.
            Settle(source, 20, new TileId(15, 16170, 10504));
            Assert.True(source.TryGetReady(tiles[3], out _));
            Assert.False(source.TryGetReady(tiles[4], out _));
            // Tiles wanted in the same frame all stay, even above the cap.
            var screen = Enumerable.Range(0, 5).Select(i => new TileId(15, 16180 + i, 10504)).ToArray();
            Settle(source, 30, screen);
            Assert.All(screen, t => Assert.True(source.TryGetReady(t, out _)));
        }
    }

    // A store in a fresh folder holding one region, "One", of the one tile given.
    private static MbTilesOfflineStore StoreOfOneTile(MapSettings settings, HttpService http, string folder, TileId tile)
    {
        var store = new MbTilesOfflineStore(settings, http, folder, new MemoryDebugLog());
        var b = WebMercator.TileBounds(tile);
        // The corners are drawn in from the tile's edges so that the region touches no neighbour,
        // and the lowest and highest zoom are equal. Together that makes exactly one tile.
        Assert.False(store.StartDownload(new OfflineRegionRequest("One", Inset(b.NorthWest, b.SouthEast), Inset(b.SouthEast, b.NorthWest), tile.Z, tile.Z, ["wispwatch"])).Failed);
        Assert.True(store.WaitForDownload(TimeSpan.FromSeconds(10)));
        store.Pump();
        Assert.Equal(1, store.GetTileCount("One"));
        return store;
    }

    [Fact]
    public void WithTheNetworkOffOnlyTheStoreIsRead()
    {
        using var server = new LoopbackTileServer();
        var clock = new Clock();
        var folder = Directory.CreateTempSubdirectory("wispwatch-store-").FullName;
        var settings = new MapSettings { BaseAddress = server.BaseAddress };
        using var storeHttp = new HttpService();
        var stored = new TileId(15, 16150, 10504);
        using var store = StoreOfOneTile(settings, storeHttp, folder, stored);
        // The store's own download has already reached the server, so later requests are counted
        // from here.
        int before = server.Requests.Count;

        var (source, http, log, net) = Make(server, clock, store, settings);
        using (source) using (http)
        {
            net.IsOnline = false;
            var other = new TileId(15, 16151, 10504);
            Settle(source, 1, stored, other);
            Assert.True(source.TryGetReady(stored, out _));
            // A tile that could not be asked for is Failed, not Missing, and may be tried again
            // once the network is back.
            Assert.Equal(TileState.Failed, source.StateOf(other));
            clock.Now = 5;
            Settle(source, 2, stored, other);
            Assert.Equal(before, server.Requests.Count);
            net.IsOnline = true;
            clock.Now = 10;
            Settle(source, 3, stored, other);
            Assert.True(source.TryGetReady(other, out _));
            // One request more, for the other tile alone: the stored one still needs none.
            Assert.Equal(before + 1, server.Requests.Count);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AStoredTileThatDoesNotDecodeIsDroppedFromTheStoreAndFetchedInstead()
    {
        using var server = new LoopbackTileServer();
        var clock = new Clock();
        var folder = Directory.CreateTempSubdirectory("wispwatch-store-").FullName;
        var settings = new MapSettings { BaseAddress = server.BaseAddress };
        using var storeHttp = new HttpService();
        var stored = new TileId(15, 16150, 10504);
        using var store = StoreOfOneTile(settings, storeHttp, folder, stored);
        // Damaged on the device after the store opened: only reading it finds out.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "One", "wispwatch.mbtiles")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE tiles SET tile_data = x'0102030405';";
            // The statement has no condition, so one changed row also proves that the store holds
            // just the one tile.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        int before = server.Requests.Count;

        var (source, http, _, _) = Make(server, clock, store, settings);
        using (source) using (http)
        {
            Settle(source, 1, stored);
            Assert.True(source.TryGetReady(stored, out _));
        }

        Assert.Equal(before + 1, server.Requests.Count);
        // The region stays listed even though it has lost its only tile.
        Assert.Equal([new OfflineRegionInfo("One", 0, 1)], store.ListRegions());
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AMissingTileIsNotAskedForAgainAtOnce()
    {
        using var server = new LoopbackTileServer();
        server.Missing.Add("15/16150/10504");
        var clock = new Clock();
        var (source, http, log, _) = Make(server, clock);
        using (source) using (http)
        {
            var tile = new TileId(15, 16150, 10504);
            Settle(source, 1, tile);
            Assert.Equal(TileState.Missing, source.StateOf(tile));
            // The retry wait lies between the two times tried: at 10 seconds there is no new
            // request, at 31 there is one.
            clock.Now = 10;
            Settle(source, 2, tile);
            Assert.Equal(1, server.CountFor("wispwatch/15/16150/10504.png"));
            clock.Now = 31;
            Settle(source, 3, tile);
            Assert.Equal(2, server.CountFor("wispwatch/15/16150/10504.png"));
        }
    }

    [Fact]
    public void ATileThatIsNoPictureIsLeftOutAndSaidOnce()
    {
        using var server = new LoopbackTileServer();
        var clock = new Clock();
        var settings = new MapSettings { BaseAddress = server.BaseAddress };
        // A raster tileset whose address answers vector tiles: bytes that are no picture.
        settings.Find("wispwatch")!.UrlTemplate = "{base}/streets/{z}/{x}/{y}.mvt";
        var (source, http, log, _) = Make(server, clock, settings: settings);
        using (source) using (http)
        {
            var a = new TileId(15, 16150, 10504);
            var b = new TileId(15, 16151, 10504);
            Settle(source, 1, a, b);
            Assert.Equal(TileState.Missing, source.StateOf(a));
            Assert.Equal(TileState.Missing, source.StateOf(b));
            // Two tiles fail to decode but share one log line, so a wrong address cannot flood the
            // log.
            Assert.Single(log.Lines, l => l.Contains("could not be decoded"));
        }
    }

    /// <summary>
    /// Goes a tenth of the way from a to b, so swapping the arguments gives the opposite corner.
    /// Latitudes 10 and 20 give 11 one way and 19 the other.
    /// </summary>
    private static LatLng Inset(LatLng a, LatLng b) => new(a.Latitude + (b.Latitude - a.Latitude) * 0.1, a.Longitude + (b.Longitude - a.Longitude) * 0.1);
}
