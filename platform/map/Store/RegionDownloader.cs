using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Wispwatch.Platform.Map;

/// <summary>
/// Downloads one region into its folder, one MBTiles file per tileset, on worker threads: every tile of the rectangle and
/// levels that the file does not hold yet is fetched once (a failed fetch is tried again a few times), and written in
/// batches; stored tiles outside the rectangle and levels are removed. Each tileset is asked only for the levels it has
/// (<see cref="ZoomsOf"/>), so a request above a tileset's deepest zoom stores what there is instead of failing. Used by the offline store and by the region builder; knows nothing of frames or screens.
/// </summary>
internal sealed class RegionDownloader
{
    private readonly MapSettings _settings;
    private readonly IHttpService _http;

    public RegionDownloader(MapSettings settings, IHttpService http)
    {
        _settings = settings;
        _http = http;
    }

    /// <summary>Called after each tile (stored, skipped as stored already, or failed) with the tiles handled and the total; from worker threads.</summary>
    public Action<int, int>? Progress { get; set; }

    /// <summary>Called with the tileset and the running count of stored tiles after each batch is committed; from worker threads.</summary>
    public Action<string, int>? Stored { get; set; }

    /// <summary>Called before a file is sealed at the end, so that readers of it can let go.</summary>
    public Action<string>? BeforeSeal { get; set; }

    /// <summary>
    /// The levels of <paramref name="request"/> that <paramref name="set"/> has tiles at (its own zoom range cuts the
    /// request's), or null when it has none of them.
    /// </summary>
    public static (int Min, int Max)? ZoomsOf(OfflineRegionRequest request, MapTileset set)
    {
        int min = Math.Max(request.MinZoom, set.MinZoom), max = Math.Min(Math.Min(request.MaxZoom, set.MaxZoom), 22);
        return max < min ? null : (min, max);
    }

    /// <summary>Tiles the request fetches, all its tilesets together, each within its own zoom range; unknown tilesets count 0.</summary>
    public static long TileCount(OfflineRegionRequest request, MapSettings settings)
    {
        long total = 0;
        foreach (var id in request.Tilesets.Distinct())
            if (settings.Find(id) is { } set && ZoomsOf(request, set) is { } z)
                total += WebMercator.TileCount(request.SouthWest, request.NorthEast, z.Min, z.Max);
        return total;
    }

    /// <summary>One line per tileset whose zoom range cuts the request's, saying which levels are left out; empty when none is.</summary>
    public static IReadOnlyList<string> ZoomsLeftOut(OfflineRegionRequest request, MapSettings settings)
    {
        var lines = new List<string>();
        foreach (var id in request.Tilesets.Distinct())
        {
            if (settings.Find(id) is not { } set) continue;
            var z = ZoomsOf(request, set);
            if (z is { } k && k.Min == request.MinZoom && k.Max == request.MaxZoom) continue;
            lines.Add(z is { } has
                ? $"{id} has tiles at zooms {set.MinZoom}–{set.MaxZoom} only: its zooms {has.Min}–{has.Max} are stored"
                : $"{id} has tiles at zooms {set.MinZoom}–{set.MaxZoom} only: none of {request.MinZoom}–{request.MaxZoom} is stored");
        }
        return lines;
    }

    /// <summary>The file of a tileset in a region folder.</summary>
    public static string FileFor(string regionFolder, string tilesetId) => Path.Combine(regionFolder, tilesetId + ".mbtiles");

    /// <summary>Runs the download; returns how it went. Cancellation ends it early with <see cref="OfflineDownloadFinished.Cancelled"/> set.</summary>
    public async Task<OfflineDownloadFinished> RunAsync(OfflineRegionRequest request, string regionFolder, CancellationToken cancellation)
    {
        var log = new ConcurrentQueue<string>();
        int total = 0, handled = 0, downloaded = 0, failed = 0;
        var jobs = new List<(MapTileset Set, MbTilesFile File, List<TileId> Missing)>();
        try
        {
            foreach (var id in request.Tilesets)
            {
                var set = _settings.Find(id) ?? throw new InvalidOperationException($"the tileset \"{id}\" is not configured");
                var file = MbTilesFile.OpenWrite(FileFor(regionFolder, id));
                file.WriteMetadata(MbTilesMetadata.For(ZoomsOf(request, set) is { } levels ? request with { MinZoom = levels.Min, MaxZoom = levels.Max } : request, set));
                var have = file.StoredTiles();
                var missing = new List<TileId>();
                var zooms = ZoomsOf(request, set);
                var ranges = zooms is { } z ? WebMercator.TileRanges(request.SouthWest, request.NorthEast, z.Min, z.Max) : [];
                foreach (var r in ranges)
                    for (int x = r.MinX; x <= r.MaxX; x++)
                        for (int y = r.MinY; y <= r.MaxY; y++)
                        {
                            total++;
                            var t = new TileId(r.Z, x, y);
                            if (have.Remove(t)) handled++;
                            else missing.Add(t);
                        }
                // A region holds its own rectangle and levels only: tiles of an earlier, other framing under the same
                // name go, the rest are kept and not fetched again.
                if (have.Count > 0) file.DeleteTiles(have);
                jobs.Add((set, file, missing));
            }
            Progress?.Invoke(handled, total);

            var work = jobs.SelectMany((j, i) => j.Missing.Select(t => (Job: i, Tile: t))).ToList();
            var pending = new int[jobs.Count];
            var lastCommit = new long[jobs.Count];
            var stored = new int[jobs.Count];
            for (int i = 0; i < jobs.Count; i++) stored[i] = jobs[i].File.CountTiles();
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, _settings.DownloadConcurrency), CancellationToken = cancellation };
            try
            {
                await Parallel.ForEachAsync(work, options, async (item, ct) =>
                {
                    var (set, file, _) = jobs[item.Job];
                    var (data, error) = await FetchWithRetries(set, item.Tile, ct).ConfigureAwait(false);
                    if (data != null)
                    {
                        lock (file)
                        {
                            file.BeginBatch();
                            file.WriteTile(item.Tile, data);
                            stored[item.Job]++;
                            // Committed often enough that a kill loses at most a moment's work, seldom enough to stay fast.
                            long now = Environment.TickCount64;
                            if (++pending[item.Job] >= 32 || now - lastCommit[item.Job] > 200)
                            {
                                file.CommitBatch();
                                pending[item.Job] = 0;
                                lastCommit[item.Job] = now;
                                Stored?.Invoke(set.Id, stored[item.Job]);
                            }
                        }
                        Interlocked.Increment(ref downloaded);
                    }
                    else
                    {
                        Interlocked.Increment(ref failed);
                        log.Enqueue($"{set.Id} {item.Tile}: {error}");
                    }
                    Progress?.Invoke(Interlocked.Increment(ref handled), total);
                }).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
            }
            for (int i = 0; i < jobs.Count; i++)
            {
                lock (jobs[i].File)
                {
                    jobs[i].File.CommitBatch();
                    Stored?.Invoke(jobs[i].Set.Id, stored[i]);
                }
            }
            bool cancelled = cancellation.IsCancellationRequested;
            if (!cancelled)
            {
                foreach (var j in jobs)
                {
                    BeforeSeal?.Invoke(j.Set.Id);
                    try { j.File.Seal(); }
                    catch (SqliteException) { /* a reader still has it open: the file stays in write-ahead mode, which readers handle */ }
                }
            }
            var lines = log.ToList();
            if (cancelled) lines.Add($"Cancelled after {handled} of {total} tiles.");
            return new OfflineDownloadFinished(request.Name, downloaded, failed, lines, cancelled);
        }
        finally
        {
            foreach (var j in jobs) j.File.Dispose();
        }
    }

    private async Task<(byte[]? Data, string Error)> FetchWithRetries(MapTileset set, TileId tile, CancellationToken ct)
    {
        string url = set.UrlFor(tile, _settings.BaseAddress);
        string error = "";
        int attempts = Math.Max(1, _settings.DownloadAttempts);
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            var reply = await _http.FetchAsync(new HttpFetchRequest(url, _settings.UserAgent), ct).ConfigureAwait(false);
            if (reply.IsSuccess) return (reply.Body, "");
            error = reply.Error ?? $"HTTP {reply.StatusCode}";
            // A missing or refused tile will not appear by asking again; a dropped connection or a busy server may.
            if (reply.StatusCode is >= 400 and < 500 and not 408 and not 429) break;
            if (attempt < attempts) await Task.Delay(100 * attempt, ct).ConfigureAwait(false);
        }
        return (null, error);
    }
}
