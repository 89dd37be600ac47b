/*
 * Damages .mbtiles files between two openings of a MbTilesOfflineStore and checks what the second
 * opening makes of them. StoreTheCity downloads the region from a loopback server and closes the
 * store, the test then changes the file on disk, and Open starts a new store and waits for its
 * check to end. The region is then listed with the tiles that survived and the number lost, and
 * downloading it again fills the gap. The last test damages nothing: it narrows the zooms of a
 * stored region instead. The tests share the count of 68 tiles, which is what the City request
 * covers in its one tileset.
 */
using Microsoft.Data.Sqlite;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

/// <summary>Store files damaged on the device: found when the store opens, dropped, and downloaded again.</summary>
public sealed class OfflineStoreDamageTests : IDisposable
{
    private static readonly LatLng Sw = new(54.0982551, -2.5768728);
    private static readonly LatLng Ne = new(54.1117449, -2.5431272);
    /// <summary>
    /// Zooms 10 to 16 of this box hold 68 tiles: 1, 1, 4, 4 and 6 for zooms 10 to 14, and 52 for
    /// zooms 15 and 16 together. Changing the corners or the zooms changes the counts expected
    /// below.
    /// </summary>
    private static readonly OfflineRegionRequest City = new("Quillmoor", Sw, Ne, 10, 16, ["wispwatch"]);
    private readonly LoopbackTileServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-store-").FullName;
    private readonly HttpService _http = new();
    private readonly MapSettings _settings;

    public OfflineStoreDamageTests() => _settings = new MapSettings { BaseAddress = _server.BaseAddress, MaximumDownloadTiles = 500 };

    /// <summary>
    /// The folder goes last. Each test closes its own store through a using declaration, so its
    /// files are no longer open by then.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, true);
    }

    private string FileOf(string tileset) => Path.Combine(_folder, "Quillmoor", tileset + ".mbtiles");

    /// <summary>
    /// The check goes on after the constructor has returned, so counts and log lines are settled
    /// only once IsChecking is false. Tests pass their own log when they need to read what the
    /// check wrote.
    /// </summary>
    private MbTilesOfflineStore Open(MemoryDebugLog? log = null)
    {
        var store = new MbTilesOfflineStore(_settings, _http, _folder, log ?? new MemoryDebugLog());
        Assert.True(SpinWait.SpinUntil(() => !store.IsChecking, TimeSpan.FromSeconds(20)), "the store's check did not end");
        return store;
    }

    /// <summary>
    /// Runs one download to its end. The handler is attached before the start so the event cannot
    /// be missed, and the result is read only after Pump, once the wait is over.
    /// </summary>
    private static OfflineDownloadFinished Run(MbTilesOfflineStore store, OfflineRegionRequest request)
    {
        OfflineDownloadFinished? finished = null;
        store.DownloadFinished += f => finished = f;
        var start = store.StartDownload(request);
        Assert.False(start.Failed, start.Message);
        Assert.True(store.WaitForDownload(TimeSpan.FromSeconds(30)));
        store.Pump();
        return finished!;
    }

    private void StoreTheCity()
    {
        // The store must be closed before a test changes its file, hence the using.
        using var store = Open();
        Assert.Equal(68, Run(store, City).DownloadedTiles);
    }

    private static void Change(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the store opens it or the folder is deleted.
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Tiles_that_do_not_decode_are_dropped_on_opening_and_only_they_are_downloaded_again()
    {
        StoreTheCity();
        // Twenty pictures overwritten with noise: the database itself stays sound, so only decoding finds them.
        Change(FileOf("wispwatch"), "UPDATE tiles SET tile_data = randomblob(400) WHERE rowid IN (SELECT rowid FROM tiles ORDER BY rowid LIMIT 20);");
        var log = new MemoryDebugLog();

        using var store = Open(log);

        // 68 stored less 20 dropped leaves 48, and the 20 are reported as damaged.
        Assert.Equal([new OfflineRegionInfo("Quillmoor", 48, 20)], store.ListRegions());
        Assert.Contains(log.Lines, l => l.Contains("20 tiles of \"Quillmoor\" (wispwatch) are damaged"));
        int before = _server.Requests.Count;
        var again = Run(store, City);
        Assert.Equal(20, again.DownloadedTiles);
        // The server's own request count shows that the 48 sound tiles were not fetched a second
        // time.
        Assert.Equal(before + 20, _server.Requests.Count);
        // Once the gap is filled the damage count returns to 0.
        Assert.Equal([new OfflineRegionInfo("Quillmoor", 68, 0)], store.ListRegions());
    }

    [Fact]
    public void A_file_sqlite_finds_damaged_is_deleted_on_opening_and_downloaded_again()
    {
        StoreTheCity();
        var file = FileOf("wispwatch");
        // Scribble over the pages after the first: the page structure is what the quick check reads.
        var bytes = File.ReadAllBytes(file);
        // Makes sure there are pages behind the first one to damage.
        Assert.True(bytes.Length > 3 * 4096);
        // The fixed seed gives the same noise on each run. The first 4096 bytes stay intact
        // because they hold the SQLite header, so the file still passes for a database.
        new Random(7).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
        File.WriteAllBytes(file, bytes);
        var log = new MemoryDebugLog();

        using var store = Open(log);

        var region = Assert.Single(store.ListRegions());
        // All 68 tiles are gone with the file, yet the region is still listed, so a user can see
        // that it has to be downloaded again.
        Assert.Equal(0, region.TileCount);
        Assert.True(region.DamagedTiles > 0);
        Assert.Contains(log.Lines, l => l.Contains(file) && l.Contains("damaged"));
        Assert.Equal(68, Run(store, City).DownloadedTiles);
        Assert.Equal("ok", Sqlite3Shell.Query(file, "PRAGMA integrity_check;"));
    }

    [Fact]
    public void A_sound_store_opens_with_nothing_dropped()
    {
        StoreTheCity();
        var log = new MemoryDebugLog();
        using var store = Open(log);
        Assert.Equal([new OfflineRegionInfo("Quillmoor", 68, 0)], store.ListRegions());
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
    }

    [Fact]
    public void Resuming_under_the_same_name_with_another_framing_keeps_the_shared_tiles_and_drops_the_others()
    {
        using var store = Open();
        Assert.Equal(68, Run(store, City).DownloadedTiles);
        int before = _server.Requests.Count;

        // Zooms 12 to 14 hold 4 + 4 + 6 = 14 tiles, all of them stored already, so nothing is
        // fetched and the other 54 are removed.
        var narrower = Run(store, City with { MinZoom = 12, MaxZoom = 14 });

        Assert.Equal(0, narrower.DownloadedTiles);
        Assert.Equal(before, _server.Requests.Count);
        int expected = store.EstimateTileCount(Sw, Ne, 12, 14);
        Assert.Equal(expected, store.GetTileCount("Quillmoor"));
        // Counts the rows in the file itself, which shows that the tiles were deleted there and
        // not merely left out of the store's own count.
        Assert.Equal(expected.ToString(), Sqlite3Shell.Query(FileOf("wispwatch"), "SELECT COUNT(*) FROM tiles;"));
    }
}
