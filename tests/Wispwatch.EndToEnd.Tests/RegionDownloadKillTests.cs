/*
 * Runs the real program against a local tile server, kills it during the download three times,
 * then lets a fourth start finish. Every start gets the same maps folder and settings file, so
 * what one start stored is there for the next. Progress is judged from outside the process:
 * StoredTiles reads the tile databases, the server's Hits count requests per path, and both use
 * the same path strings so they can be compared.
 */
using Wispwatch.EndToEnd.Tests.Support;
using Wispwatch.Platform.Map.Tests;
using Xunit.Abstractions;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The home screen's download of the city's region, with the game killed mid-way again and again: every start goes on
/// from the tiles stored before, and none of them is fetched twice.
/// </summary>
public class RegionDownloadKillTests(ITestOutputHelper output)
{
    private const int RegionTiles = 204;
    private static readonly string[] Tilesets = ["terrain", "wispwatch", "streets"];

    [WindowFact]
    public void A_region_download_killed_three_times_resumes_each_time_with_the_tiles_stored_before()
    {
        // The delay keeps the download slow enough for the 100 ms polling to catch it unfinished.
        using var server = new LoopbackTileServer { DelayMilliseconds = 150 };
        var profile = Directory.CreateTempSubdirectory("wispwatch-e2e-resume-").FullName;
        var maps = Path.Combine(profile, "maps");
        var settings = Path.Combine(profile, "settings.json");
        File.WriteAllText(settings, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
        string[] arguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--Map:BaseAddress", server.BaseAddress,
            "--Map:OfflineFolder", maps, "--SettingsFile", settings];
        try
        {
            var stored = new HashSet<string>();
            for (int kill = 1; kill <= 3; kill++)
            {
                // A copy, because the server goes on counting while this start runs.
                var hitsBefore = new Dictionary<string, int>(server.Hits);
                // The scenario waits longer than the 60 s deadline, so the program does not quit
                // by itself; leaving this block disposes the run, which kills the process.
                using (var run = AppRun.Launch(new Dictionary<string, string>(), "wait 120\nquit\n", arguments))
                {
                    // Let this start store a few dozen tiles of its own, then kill it without warning.
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    while (StoredTiles(maps).Count < stored.Count + 25)
                    {
                        Assert.True(DateTime.UtcNow < deadline, $"start {kill} stored no new tiles:\n{run.Output}");
                        Thread.Sleep(100);
                    }
                }

                var now = StoredTiles(maps);
                output.WriteLine($"killed {kill}: {stored.Count} tiles stored before, {now.Count} after");
                Assert.Superset(stored, now);
                // At most 203 tiles, so a start that completed the region does not pass as an
                // interrupted one.
                Assert.InRange(now.Count, stored.Count + 25, RegionTiles - 1);
                // What was stored before this start was not asked for again.
                Assert.All(stored, tile => Assert.Equal(hitsBefore.GetValueOrDefault(tile), server.Hits.GetValueOrDefault(tile)));
                stored = now;
            }

            server.DelayMilliseconds = 0;
            using (var last = AppRun.Launch(new Dictionary<string, string>(), "wait 120\nquit\n", arguments))
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (StoredTiles(maps).Count < RegionTiles)
                {
                    Assert.True(DateTime.UtcNow < deadline, $"the last start did not complete the region:\n{last.Output}");
                    Thread.Sleep(100);
                }
            }
            Assert.Superset(stored, StoredTiles(maps));
            // Hits has one entry per path, so this counts distinct paths, not requests: nothing
            // beyond the region's tiles was asked for.
            Assert.Equal(RegionTiles, server.Hits.Count);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    // The server's path of every tile in the region's files, as "tileset/z/x/y.ext".
    private static HashSet<string> StoredTiles(string maps)
    {
        var tiles = new HashSet<string>();
        foreach (var set in Tilesets)
        {
            var file = Path.Combine(maps, "Quillmoor", set + ".mbtiles");
            if (!File.Exists(file)) continue;
            string rows;
            // A database that cannot be queried yet adds no tiles in this pass; the callers'
            // polling loops read it again.
            try { rows = Sqlite3Shell.Query(file, "SELECT zoom_level || ' ' || tile_column || ' ' || tile_row FROM tiles;"); }
            catch (InvalidOperationException) { continue; } // just being made
            var extension = set == "streets" ? "mvt" : set == "terrain" ? "pngraw" : "png";
            foreach (var row in rows.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = row.Split(' ');
                int z = int.Parse(p[0]), x = int.Parse(p[1]), tms = int.Parse(p[2]);
                // MBTiles counts rows from the south, the server's paths from the north, so the
                // row is flipped: at zoom 3, stored row 2 becomes 8 - 1 - 2 = 5.
                tiles.Add($"{set}/{z}/{x}/{(1 << z) - 1 - tms}.{extension}");
            }
        }
        return tiles;
    }
}
