/*
 * Exercises MbTilesOfflineStore against a loopback tile server and a temporary folder:
 * downloading, refusing, stopping, resuming, deleting and reading regions. xUnit builds a new
 * instance of the class for each test, so request counts and stored files start from nothing. Most
 * tests go through Run, which starts a download, waits for it and pumps the store to get the
 * finished event. Tests that must act in the middle of a download call StartDownload themselves
 * and slow the server down. Files are also inspected through Sqlite3Shell, so the result does not
 * rest on the store's own reading of them.
 */
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public sealed class OfflineStoreTests : IDisposable
{
    private static readonly LatLng Sw = new(54.0982551, -2.5768728);
    private static readonly LatLng Ne = new(54.1117449, -2.5431272);
    private readonly LoopbackTileServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-store-").FullName;
    private readonly HttpService _http = new();
    private readonly MapSettings _settings;
    private readonly MbTilesOfflineStore _store;

    public OfflineStoreTests()
    {
        // The limit of 500 leaves room for the largest accepted download here, 204 tiles, and is
        // low enough for the "Large" refusal to reach it.
        _settings = new MapSettings { BaseAddress = _server.BaseAddress, MaximumDownloadTiles = 500 };
        // An extra tileset that forbids bulk download, needed by the "Public" refusal.
        _settings.Tilesets.Add(new MapTileset { Id = "public", UrlTemplate = "{base}/public/{z}/{x}/{y}.png", AllowsBulkDownload = false });
        _store = new MbTilesOfflineStore(_settings, _http, _folder, new MemoryDebugLog());
    }

    /// <summary>
    /// The store is closed before the HTTP service and the server it downloads through, and the
    /// folder is deleted once its files are closed.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Fails at once with the store's own message if the download is refused. The event is looked
    /// at only after Pump, and the handler is attached before the start so that it cannot be
    /// missed.
    /// </summary>
    private OfflineDownloadFinished Run(OfflineRegionRequest request)
    {
        OfflineDownloadFinished? finished = null;
        _store.DownloadFinished += f => finished = f;
        var start = _store.StartDownload(request);
        Assert.False(start.Failed, start.Message);
        Assert.True(_store.WaitForDownload(TimeSpan.FromSeconds(30)));
        _store.Pump();
        Assert.NotNull(finished);
        return finished!;
    }

    private string FileOf(string region, string tileset) => Path.Combine(_folder, region, tileset + ".mbtiles");

    /// <summary>
    /// Follows one complete download from its events to the rows in the file.
    /// </summary>
    [Fact]
    public void TheCityRegionIsStoredAsMbTilesThatAnotherReaderOpens()
    {
        var progress = new List<float>();
        _store.DownloadProgressChanged += progress.Add;
        int releases = UnusedMemory.Releases;
        var finished = Run(new OfflineRegionRequest("Quillmoor", Sw, Ne, 10, 16, ["terrain", "wispwatch", "streets"]));
        // What the download's hundreds of tiles left behind is given back before it counts as ended.
        Assert.True(UnusedMemory.Releases > releases);
        // Three tilesets of 68 tiles each.
        Assert.Equal(204, finished.DownloadedTiles);
        Assert.Equal(0, finished.FailedTiles);
        Assert.False(finished.Cancelled);
        Assert.Equal(204, _store.GetTileCount("Quillmoor"));
        Assert.Equal([new OfflineRegionInfo("Quillmoor", 204)], _store.ListRegions());
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy, so progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);

        var file = FileOf("Quillmoor", "wispwatch");
        Assert.Equal("ok", Sqlite3Shell.Query(file, "PRAGMA integrity_check;"));
        // Journal mode "delete" keeps the region in a single file, with no write-ahead log beside
        // it that another reader would need.
        Assert.Equal("delete", Sqlite3Shell.Query(file, "PRAGMA journal_mode;"));
        Assert.Equal("68", Sqlite3Shell.Query(file, "SELECT COUNT(*) FROM tiles;"));
        var meta = Sqlite3Shell.Query(file, "SELECT name || '=' || value FROM metadata ORDER BY name;").Split('\n');
        Assert.Contains("name=Quillmoor", meta);
        Assert.Contains("format=png", meta);
        Assert.Contains("minzoom=10", meta);
        Assert.Contains("maxzoom=16", meta);
        // MBTiles gives bounds as west, south, east, north, so longitude comes first, unlike in
        // LatLng. The centre below is the middle of the box: (-2.5768728 - 2.5431272) / 2 = -2.56.
        Assert.Contains("bounds=-2.5768728,54.0982551,-2.5431272,54.1117449", meta);
        Assert.Contains(meta, m => m.StartsWith("center=-2.56,54.105,", StringComparison.Ordinal));
        Assert.Contains(meta, m => m.StartsWith("attribution=", StringComparison.Ordinal));
        Assert.Contains(meta, m => m.StartsWith("json={\"vector_layers\"", StringComparison.Ordinal) == false);
        Assert.Contains("format=pbf", Sqlite3Shell.Query(FileOf("Quillmoor", "streets"), "SELECT name || '=' || value FROM metadata;").Split('\n'));
        // Rows are in TMS order: the tile at the city centre, XYZ row 21009 at level 16, is stored as row 65535 - 21009.
        var centre = WebMercator.TileAt(new LatLng(54.105, -2.56), 16);
        Assert.Equal("1", Sqlite3Shell.Query(file, $"SELECT COUNT(*) FROM tiles WHERE zoom_level = 16 AND tile_column = {centre.X} AND tile_row = {65535 - centre.Y};"));
        var png = LoopbackTileServer.TilePng(16, centre.X, centre.Y);
        // Comparing as hex shows that the picture is stored byte for byte as the server sent it.
        // TmsY must give the same row as the subtraction above.
        Assert.Equal(Convert.ToHexString(png), Sqlite3Shell.Query(file, $"SELECT hex(tile_data) FROM tiles WHERE zoom_level = 16 AND tile_column = {centre.X} AND tile_row = {centre.TmsY};"));
    }

    /// <summary>
    /// Each row gives the name, the lowest and highest zoom, the tilesets and a part of the
    /// expected message. "Reversed" has its zooms the wrong way round, and "AboveTerrain" asks for
    /// 17 and 18 from a tileset that ends at 16, so both come to no tiles.
    /// </summary>
    public static TheoryData<string, int, int, string[], string> Refusals => new()
    {
        { " ", 10, 16, ["wispwatch"], "needs a name" },
        { "Empty", 10, 16, [], "holds no tiles" },
        { "Reversed", 16, 10, ["wispwatch"], "holds no tiles" },
        { "Public", 10, 12, ["public"], "does not allow" },
        { "Unknown", 10, 12, ["nothing"], "not configured" },
        { "Large", 10, 18, ["wispwatch", "terrain"], "more than the 500 allowed" },
        { new string('q', 300), 10, 16, ["wispwatch"], "too long to be a folder" },
        { "AboveTerrain", 17, 18, ["terrain"], "holds no tiles" },
    };

    [Fact]
    public void EachTilesetIsAskedOnlyForTheZoomsItHas()
    {
        var finished = Run(new OfflineRegionRequest("Deep", Sw, Ne, 15, 17, ["terrain", "wispwatch"]));

        Assert.Equal(0, finished.FailedTiles);
        // Terrain ends at zoom 16, so its share is estimated without 17. The expected total is
        // therefore not simply twice one estimate.
        int terrain = _store.EstimateTileCount(Sw, Ne, 15, 16), wispwatch = _store.EstimateTileCount(Sw, Ne, 15, 17);
        Assert.Equal(terrain + wispwatch, finished.DownloadedTiles);
        // Zoom 17 is not even asked for, which matters because a request for a tile that does not
        // exist would count as failed.
        Assert.DoesNotContain(_server.Requests, r => r.StartsWith("terrain/17/", StringComparison.Ordinal));
        Assert.Contains(_server.Requests, r => r.StartsWith("wispwatch/17/", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedDownloadSaysWhyAndStartsNothing(string name, int minZoom, int maxZoom, string[] tilesets, string message)
    {
        var start = _store.StartDownload(new OfflineRegionRequest(name, Sw, Ne, minZoom, maxZoom, tilesets));
        Assert.True(start.Failed);
        Assert.Contains(message, start.Message);
        Assert.False(_store.IsDownloading);
        Assert.Null(_store.CurrentDownloadName);
        // Refusal comes before any traffic, so the server has seen nothing.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void ASecondDownloadWhileOneRunsIsRefused()
    {
        // The delay keeps the first download running while the second is tried.
        _server.DelayMilliseconds = 200;
        Assert.False(_store.StartDownload(new OfflineRegionRequest("First", Sw, Ne, 14, 16, ["wispwatch"])).Failed);
        Assert.Equal("First", _store.CurrentDownloadName);
        // Zoom 14 has 6 tiles, and 15 and 16 together have 52.
        Assert.Equal(58, _store.CurrentDownloadInitialTileCount);
        var second = _store.StartDownload(new OfflineRegionRequest("Second", Sw, Ne, 10, 10, ["wispwatch"]));
        Assert.True(second.Failed);
        Assert.Contains("\"First\" is still running", second.Message);
        // StopDownload returns true while there is a download to stop and false once it has ended,
        // as the last line checks.
        Assert.True(_store.StopDownload());
        Assert.True(_store.WaitForDownload(TimeSpan.FromSeconds(10)));
        Assert.False(_store.StopDownload());
    }

    [Fact]
    public void DeletingARegionWhileItDownloadsEndsTheDownloadThereAndThen()
    {
        _server.DelayMilliseconds = 100;
        var finished = new List<OfflineDownloadFinished>();
        _store.DownloadFinished += finished.Add;
        Assert.False(_store.StartDownload(new OfflineRegionRequest("Going", Sw, Ne, 10, 16, ["wispwatch"])).Failed);
        // Waits until the download is well under way, so that the deletion meets requests in
        // flight and not an idle store.
        SpinWait.SpinUntil(() => _server.Requests.Count >= 8, TimeSpan.FromSeconds(10));
        _store.DeleteRegion("Going");
        Assert.False(_store.IsDownloading);
        // Checked before any Pump: DeleteRegion itself raises the finished event, and does not
        // return with the download still running.
        Assert.True(Assert.Single(finished).Cancelled);
        Assert.Empty(_store.ListRegions());
        Assert.False(Directory.Exists(Path.Combine(_folder, "Going")));
        // Pumping afterwards must not deliver the same event a second time.
        _store.Pump();
        Assert.Single(finished);
    }

    [Fact]
    public void FailedTilesAreTriedAgainAndTheOnesThatStayMissingAreInTheLog()
    {
        _server.FailFirstAttempts = 1;
        // The tile at the centre of the region, so it is sure to be among the 52 requested.
        var missing = WebMercator.TileAt(new LatLng(54.105, -2.56), 16);
        _server.Missing.Add(missing.ToString());
        var finished = Run(new OfflineRegionRequest("Retry", Sw, Ne, 15, 16, ["wispwatch"]));
        // 52 tiles at zooms 15 and 16, less the missing one.
        Assert.Equal(51, finished.DownloadedTiles);
        Assert.Equal(1, finished.FailedTiles);
        Assert.Equal([$"wispwatch {missing}: HTTP 404 Not Found"], finished.LogLines);
        // Each other tile failed once and succeeded on the second request. The 404 is taken as
        // final and is not tried again, hence the single hit below.
        Assert.All(_server.Hits.Where(h => !h.Key.Contains(missing.ToString())), h => Assert.Equal(2, h.Value));
        Assert.Equal(1, _server.CountFor($"wispwatch/{missing}.png"));
    }

    [Fact]
    public void AStoppedDownloadResumesWithoutFetchingStoredTilesAgain()
    {
        // The delay and two requests at a time stretch 68 tiles over about a second, long enough
        // to stop the download partway.
        _server.DelayMilliseconds = 30;
        _settings.DownloadConcurrency = 2;
        OfflineDownloadFinished? finished = null;
        _store.DownloadFinished += f => finished = f;
        var request = new OfflineRegionRequest("Resume", Sw, Ne, 10, 16, ["wispwatch"]);
        Assert.False(_store.StartDownload(request).Failed);
        SpinWait.SpinUntil(() => _server.Requests.Count >= 20, TimeSpan.FromSeconds(10));
        Assert.True(_store.StopDownload());
        Assert.True(_store.WaitForDownload(TimeSpan.FromSeconds(10)));
        _store.Pump();
        Assert.True(finished!.Cancelled);
        Assert.Contains(finished.LogLines, l => l.StartsWith("Cancelled after", StringComparison.Ordinal));
        int stored = _store.GetTileCount("Resume");
        // The upper limit of 67 proves that it stopped before the end. The lower one is well under
        // the 20 requests waited for, to allow for tiles still in flight or not yet written.
        Assert.InRange(stored, 10, 67);
        // A stop must leave a sound database, since resuming builds on this file.
        Assert.Equal("ok", Sqlite3Shell.Query(FileOf("Resume", "wispwatch"), "PRAGMA integrity_check;"));

        _server.DelayMilliseconds = 0;
        // Taken after the first download has ended, so no late request can blur the comparison
        // below.
        int firstRun = _server.Requests.Count;
        var again = Run(request);
        Assert.Equal(68, _store.GetTileCount("Resume"));
        // With 25 tiles stored, for example, the second run fetches 43.
        Assert.Equal(68 - stored, again.DownloadedTiles);
        // Only the tiles that were not stored are asked for again (those in flight at the stop among them).
        Assert.Equal(firstRun + 68 - stored, _server.Requests.Count);
    }

    [Fact]
    public void RegionNamesAreKeptApartFromPathsAndDeletingARegionRemovesItsFiles()
    {
        // A name that would climb out of the store's folder if it were used as a path.
        var finished = Run(new OfflineRegionRequest("../Town/é", Sw, Ne, 12, 12, ["wispwatch"]));
        Assert.Equal(4, finished.DownloadedTiles);
        Assert.Equal([new OfflineRegionInfo("../Town/é", 4)], _store.ListRegions());
        var dirs = Directory.GetDirectories(_folder);
        Assert.Single(dirs);
        // Dots and slashes are percent-encoded, and é becomes its two UTF-8 bytes, C3 and A9. The
        // whole name is thus one folder directly under the store.
        Assert.Equal("%2E%2E%2FTown%2F%C3%A9", Path.GetFileName(dirs[0]));
        Assert.False(Directory.Exists(Path.Combine(_folder, "..", "Town")));
        // A store opened afresh finds the region under its own name.
        using (var reopened = new MbTilesOfflineStore(_settings, _http, _folder, new MemoryDebugLog()))
            Assert.Equal(4, reopened.GetTileCount("../Town/é"));
        _store.DeleteRegion("../Town/é");
        Assert.Empty(_store.ListRegions());
        Assert.Empty(Directory.GetDirectories(_folder));
        // Deleting a region that does not exist does nothing and does not throw.
        _store.DeleteRegion("never there");
    }

    [Fact]
    public void EstimatesCountOneTilesetAndRegionFoldersAreTakenIn()
    {
        Assert.Equal(68, _store.EstimateTileCount(Sw, Ne, 10, 16));
        // Reversed zooms estimate to 0 and do not throw, in line with the "holds no tiles"
        // refusal.
        Assert.Equal(0, _store.EstimateTileCount(Sw, Ne, 16, 10));
        Run(new OfflineRegionRequest("Shipped", Sw, Ne, 12, 13, ["wispwatch"]));
        var other = Directory.CreateTempSubdirectory("wispwatch-store-").FullName;
        try
        {
            // The second store keeps its own regions in another folder and is only pointed at the
            // first one's, as with regions delivered ready-made.
            var settings = new MapSettings { BaseAddress = _server.BaseAddress, RegionFolders = [_folder] };
            using var second = new MbTilesOfflineStore(settings, _http, other, new MemoryDebugLog());
            // Zooms 12 and 13 have 4 tiles each.
            Assert.Equal(8, second.GetTileCount("Shipped"));
            Assert.NotNull(second.ReadTile("wispwatch", WebMercator.TileAt(new LatLng(54.105, -2.56), 12)));
            // Only wispwatch was downloaded, so the same tile of another tileset gives null.
            Assert.Null(second.ReadTile("terrain", WebMercator.TileAt(new LatLng(54.105, -2.56), 12)));
        }
        finally { Directory.Delete(other, true); }
    }
}
