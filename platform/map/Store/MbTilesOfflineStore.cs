namespace Wispwatch.Platform.Map;

/// <summary>
/// The offline store on the device: one folder per region under <see cref="RootFolder"/> (the region's name made safe
/// for a path), one MBTiles file per tileset in it. What the store answers on the main thread comes from memory; the
/// files are scanned once at start, then written by the download worker and read by the map's tile workers.
/// <para>Opening checks every file: one that SQLite's quick check finds damaged (or that is no tile database) is deleted
/// at once, and a worker then decodes every stored picture tile and drops those that fail (<see cref="IsChecking"/>
/// while it runs). What was dropped is counted in the region's <see cref="OfflineRegionInfo.DamagedTiles"/>, so that the
/// game downloads it again; a download resumes, fetching only the tiles a file lacks.</para>
/// </summary>
public sealed class MbTilesOfflineStore : IOfflineMapStore, IDisposable
{
    private readonly MapSettings _settings;
    private readonly IHttpService _http;
    private readonly IDebugLog _log;
    private readonly object _gate = new();
    private readonly SortedDictionary<string, Region> _regions = new(StringComparer.Ordinal);
    private Running? _running;
    private float _progress = -1f;
    private bool _progressChanged;
    private OfflineDownloadFinished? _finished;
    private readonly CancellationTokenSource _stopCheck = new();
    private readonly Task _check;

    private sealed class Region(string name, string folder)
    {
        public string Name { get; } = name;
        public string Folder { get; } = folder;
        public Dictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, MbTilesFile?> Readers { get; } = new(StringComparer.Ordinal);
        public int Damaged { get; set; }
        public int Total { get { int n = 0; foreach (var c in Counts.Values) n += c; return n; } }
    }

    /// <summary>
    /// InitialTileCount is the whole size of the request, including tiles that were already stored.
    /// </summary>
    private sealed record Running(string Name, int InitialTileCount, CancellationTokenSource Cancel, Task Task);

    /// <summary>Opens the store in <paramref name="rootFolder"/> (created when missing), first copying in the regions of the configured region folders that it lacks.</summary>
    public MbTilesOfflineStore(MapSettings settings, IHttpService http, string rootFolder, IDebugLog log)
    {
        _settings = settings;
        _http = http;
        _log = log;
        RootFolder = Path.GetFullPath(rootFolder);
        Directory.CreateDirectory(RootFolder);
        foreach (var extra in settings.RegionFolders) ImportRegions(extra);
        foreach (var dir in Directory.EnumerateDirectories(RootFolder))
        {
            var name = RegionFolderName.Decode(Path.GetFileName(dir));
            if (name == null) continue;
            var region = new Region(name, dir);
            foreach (var file in Directory.EnumerateFiles(dir, "*.mbtiles"))
            {
                int? count = SoundFileTileCount(file, out var problem);
                if (count is { } n) { region.Counts[Path.GetFileNameWithoutExtension(file)] = n; continue; }
                _log.Warning($"Map: the offline file {file} is damaged ({problem}); it was deleted and is downloaded again");
                DeleteFile(file);
                region.Damaged++;
            }
            _regions[name] = region;
        }
        _check = Task.Run(() => DropUndecodableTiles(_stopCheck.Token));
    }

    /// <inheritdoc />
    public bool IsChecking => !_check.IsCompleted;

    // The tile count of a file SQLite finds sound, or null with the reason.
    private static int? SoundFileTileCount(string file, out string problem)
    {
        problem = "not a tile database";
        try
        {
            using var f = MbTilesFile.OpenRead(file);
            if (f == null) return null;
            problem = f.QuickCheck();
            return problem == "ok" ? f.CountTiles() : null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void DeleteFile(string file)
    {
        foreach (var part in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            try { File.Delete(part); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    // On a worker: every picture tile that does not decode is removed from its file, so the next download fetches it.
    private void DropUndecodableTiles(CancellationToken stop)
    {
        (Region Region, string Set)[] files;
        lock (_gate) files = _regions.Values.SelectMany(r => r.Counts.Keys.Select(set => (r, set))).ToArray();
        foreach (var (region, set) in files)
        {
            if (stop.IsCancellationRequested) return;
            var kind = _settings.Find(set)?.Kind;
            if (kind is not (MapTileKind.Raster or MapTileKind.TerrainRgb)) continue;
            var path = RegionDownloader.FileFor(region.Folder, set);
            try
            {
                var damaged = new List<TileId>();
                using (var f = MbTilesFile.OpenRead(path))
                {
                    if (f == null) continue;
                    foreach (var (tile, data) in f.EnumerateTiles())
                    {
                        if (stop.IsCancellationRequested) return;
                        if (!Decodes(data)) damaged.Add(tile);
                    }
                }
                if (damaged.Count == 0) continue;
                int removed;
                using (var f = MbTilesFile.OpenChange(path)) removed = f?.DeleteTiles(damaged) ?? 0;
                lock (_gate)
                {
                    region.Counts[set] = Math.Max(0, region.Counts.GetValueOrDefault(set) - removed);
                    region.Damaged += removed;
                }
                _log.Warning($"Map: {removed} tiles of \"{region.Name}\" ({set}) are damaged; they were dropped and are downloaded again");
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                _log.Warning($"Map: the offline file {path} could not be checked: {e.Message}");
            }
        }
    }

    private static bool Decodes(byte[] data)
    {
        try
        {
            PictureCodec.Decode(data);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>
    /// Drops a stored tile that the map found it cannot use (it does not decode), so the next download of its region
    /// fetches it again. Thread-safe; meant for the map's tile workers.
    /// </summary>
    public void DropDamagedTile(string tilesetId, TileId tile)
    {
        Region[] regions;
        lock (_gate) regions = _regions.Values.Where(r => r.Counts.GetValueOrDefault(tilesetId) > 0).ToArray();
        foreach (var region in regions)
        {
            int removed;
            try
            {
                using var f = MbTilesFile.OpenChange(RegionDownloader.FileFor(region.Folder, tilesetId));
                removed = f?.DeleteTiles([tile]) ?? 0;
            }
            catch (Microsoft.Data.Sqlite.SqliteException) { continue; }
            if (removed == 0) continue;
            lock (_gate)
            {
                region.Counts[tilesetId] = Math.Max(0, region.Counts.GetValueOrDefault(tilesetId) - removed);
                region.Damaged += removed;
            }
            _log.Warning($"Map: the stored tile {tilesetId} {tile} of \"{region.Name}\" is damaged; it was dropped and is downloaded again");
        }
    }

    /// <summary>The folder holding the regions.</summary>
    public string RootFolder { get; }

    /// <inheritdoc />
    public int MaximumTiles => _settings.MaximumDownloadTiles;

    /// <inheritdoc />
    public event Action<float>? DownloadProgressChanged;
    /// <inheritdoc />
    public event Action<OfflineDownloadFinished>? DownloadFinished;

    /// <inheritdoc />
    public IReadOnlyList<OfflineRegionInfo> ListRegions()
    {
        lock (_gate) return _regions.Values.Select(r => new OfflineRegionInfo(r.Name, r.Total, r.Damaged)).ToList();
    }

    /// <inheritdoc />
    public int GetTileCount(string regionName)
    {
        lock (_gate) return _regions.TryGetValue(regionName, out var r) ? r.Total : 0;
    }

    /// <inheritdoc />
    public void DeleteRegion(string regionName)
    {
        Running? running;
        // Only a download of this very region is stopped; one for another region carries on.
        lock (_gate) running = _running?.Name == regionName ? _running : null;
        if (running != null)
        {
            running.Cancel.Cancel();
            // Waits outside the lock, because the task's last step takes it to clear the running
            // download.
            try { running.Task.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
            // Told now, on the caller's (main) thread: a notification left for the next frame would arrive after a download
            // started meanwhile and be taken for its end.
            Pump();
        }
        Region? region;
        lock (_gate)
        {
            // Taken out of the index first, so new ReadTile calls no longer find the region while
            // its files go.
            if (!_regions.Remove(regionName, out region)) return;
            // Some platforms refuse to delete a file that is still open.
            CloseReaders(region);
        }
        try
        {
            Directory.Delete(region.Folder, recursive: true);
        }
        catch (IOException e)
        {
            // The region has already left the index, so a failure here only leaves files on disk;
            // those would be scanned again at the next start.
            _log.Warning($"Map: the files of the offline region \"{regionName}\" could not all be deleted: {e.Message}");
        }
    }

    /// <inheritdoc />
    public int CountRegionTiles(OfflineRegionRequest request) => (int)Math.Min(int.MaxValue, RegionDownloader.TileCount(request, _settings));

    /// <inheritdoc />
    public int EstimateTileCount(LatLng cornerA, LatLng cornerB, int minZoom, int maxZoom) =>
        (int)Math.Min(int.MaxValue, WebMercator.TileCount(cornerA, cornerB, Math.Clamp(minZoom, 0, 22), Math.Clamp(maxZoom, -1, 22)));

    /// <inheritdoc />
    public string? CurrentDownloadName { get { lock (_gate) return _running?.Name; } }

    /// <inheritdoc />
    public int CurrentDownloadInitialTileCount { get { lock (_gate) return _running?.InitialTileCount ?? 0; } }

    /// <inheritdoc />
    public bool IsDownloading { get { lock (_gate) return _running != null; } }

    /// <inheritdoc />
    public OfflineDownloadStart StartDownload(OfflineRegionRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (RegionFolderName.Problem(request.Name) is { } badName) return OfflineDownloadStart.Refused(badName);
        foreach (var id in request.Tilesets)
        {
            var set = _settings.Find(id);
            if (set == null) return OfflineDownloadStart.Refused($"The tileset \"{id}\" is not configured.");
            if (!set.AllowsBulkDownload) return OfflineDownloadStart.Refused($"The tile source of \"{id}\" does not allow downloading regions for offline use.");
            if (!IsSafeFileName(id)) return OfflineDownloadStart.Refused($"The tileset name \"{id}\" cannot be used as a file name.");
        }
        long total = RegionDownloader.TileCount(request, _settings);
        if (total == 0) return OfflineDownloadStart.Refused("The region holds no tiles: frame an area on the map, choose the zoom levels and switch on at least one tile kind.");
        if (total > MaximumTiles) return OfflineDownloadStart.Refused($"The region holds {total} tiles, more than the {MaximumTiles} allowed for one download.");
        var tilesets = request.Tilesets.Distinct().ToArray();
        var req = request with { Tilesets = tilesets };
        lock (_gate)
        {
            if (_running != null) return OfflineDownloadStart.Refused($"The download of \"{_running.Name}\" is still running.");
            if (!_regions.TryGetValue(req.Name, out var region))
            {
                region = new Region(req.Name, Path.Combine(RootFolder, RegionFolderName.Encode(req.Name)));
                _regions[req.Name] = region;
            }
            var cancel = new CancellationTokenSource();
            var downloader = new RegionDownloader(_settings, _http)
            {
                Progress = (done, all) => ReportProgress(all == 0 ? 1f : (float)done / all),
                Stored = (set, count) => { lock (_gate) region.Counts[set] = count; },
                BeforeSeal = set => { lock (_gate) if (region.Readers.Remove(set, out var f)) f?.Dispose(); },
            };
            _progress = 0f;
            _progressChanged = true;
            var task = Task.Run(async () =>
            {
                OfflineDownloadFinished result;
                try
                {
                    result = await downloader.RunAsync(req, region.Folder, cancel.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    result = new OfflineDownloadFinished(req.Name, 0, 0, [$"The download stopped: {e.Message}"], cancel.IsCancellationRequested);
                }
                lock (_gate)
                {
                    _finished = result;
                    _running = null;
                    if (!result.Cancelled && result.FailedTiles == 0) region.Damaged = 0;
                }
                // Hundreds of tiles were fetched, decoded and written (and drawn, by a tile service in this process):
                // their garbage would otherwise stay resident for as long as the game rests.
                UnusedMemory.Release();
            });
            _running = new Running(req.Name, (int)total, cancel, task);
        }
        _log.Log($"Map: downloading the offline region \"{req.Name}\": {total} tiles of {string.Join(", ", tilesets)}");
        foreach (var line in RegionDownloader.ZoomsLeftOut(req, _settings)) _log.Log($"Map: {line}");
        return OfflineDownloadStart.Started;
    }

    /// <inheritdoc />
    public bool StopDownload()
    {
        Running? running;
        lock (_gate) running = _running;
        if (running == null) return false;
        // Only asks for the end; the download counts as running until its task has wound up.
        running.Cancel.Cancel();
        return true;
    }

    /// <summary>Waits until the running download (if any) has ended; for tools and tests. True when none runs any more.</summary>
    public bool WaitForDownload(TimeSpan timeout)
    {
        Running? running;
        lock (_gate) running = _running;
        // Waits without the lock for the same reason as DeleteRegion. The end is still announced
        // only by Pump.
        return running == null || running.Task.Wait(timeout);
    }

    /// <summary>Raises the notifications that arrived since the last call; call on the main thread between frames. Allocates nothing when nothing arrived.</summary>
    public void Pump()
    {
        float progress = -1f;
        OfflineDownloadFinished? finished;
        // Takes the values and clears them in one step, then raises the events after the lock is
        // released, so a slow handler does not hold up the workers. Several reports between two
        // calls collapse into the latest.
        lock (_gate)
        {
            if (_progressChanged) { progress = _progress; _progressChanged = false; }
            finished = _finished;
            _finished = null;
        }
        if (progress >= 0f) DownloadProgressChanged?.Invoke(progress);
        if (finished != null)
        {
            _log.Log($"Map: the download of \"{finished.RegionName}\" ended: {finished.DownloadedTiles} tiles stored, {finished.FailedTiles} failed{(finished.Cancelled ? ", cancelled" : "")}");
            DownloadFinished?.Invoke(finished);
        }
    }

    /// <summary>
    /// The stored bytes of a tile of a tileset from any region, or null. Thread-safe; meant for the map's tile workers.
    /// </summary>
    public byte[]? ReadTile(string tilesetId, TileId tile)
    {
        Region[] regions;
        // A snapshot, so files are read without blocking the index. If several regions hold the
        // tile, the first by name answers.
        lock (_gate) regions = _regions.Values.Where(r => r.Counts.GetValueOrDefault(tilesetId) > 0).ToArray();
        foreach (var region in regions)
        {
            MbTilesFile? file;
            lock (_gate)
            {
                // True with a null file when an earlier attempt to open it failed.
                if (!region.Readers.TryGetValue(tilesetId, out file))
                {
                    file = MbTilesFile.OpenRead(RegionDownloader.FileFor(region.Folder, tilesetId));
                    region.Readers[tilesetId] = file;
                }
            }
            if (file == null) continue;
            byte[]? data;
            // One connection serves one thread at a time.
            lock (file)
            {
                // The file may be closed by a deletion or a seal between the lookup and this read;
                // that counts as a miss and the next region is tried.
                try { data = file.ReadTile(tile); }
                catch (Microsoft.Data.Sqlite.SqliteException) { data = null; }
                catch (ObjectDisposedException) { data = null; }
            }
            if (data != null) return data;
        }
        return null;
    }

    private void ReportProgress(float value)
    {
        lock (_gate)
        {
            // Workers can report out of order: 0.5 arriving after 0.6 is dropped, so the bar never
            // runs backwards. A value of 1 always passes.
            if (value <= _progress && _progress >= 0f && value < 1f) return;
            _progress = value;
            _progressChanged = true;
        }
    }

    private void ImportRegions(string folder)
    {
        if (!Directory.Exists(folder)) { _log.Warning($"Map: the region folder {folder} does not exist"); return; }
        foreach (var dir in Directory.EnumerateDirectories(folder))
        {
            var name = RegionFolderName.Decode(Path.GetFileName(dir));
            if (name == null || !Directory.EnumerateFiles(dir, "*.mbtiles").Any()) continue;
            var target = Path.Combine(RootFolder, RegionFolderName.Encode(name));
            // A region already in the store wins over the copy in a region folder, and an earlier
            // region folder over a later one.
            if (Directory.Exists(target)) continue;
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(dir, "*.mbtiles")) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            _log.Log($"Map: the offline region \"{name}\" was taken from {dir}");
        }
    }

    /// <summary>
    /// Callers hold _gate. Taking each file's lock inside it cannot deadlock, because ReadTile lets
    /// go of _gate before it locks a file.
    /// </summary>
    private static void CloseReaders(Region region)
    {
        foreach (var f in region.Readers.Values)
        {
            if (f == null) continue;
            // Waits for a read in progress to finish before closing the connection.
            lock (f) f.Dispose();
        }
        region.Readers.Clear();
    }

    /// <summary>
    /// Dots and separators are refused along with the empty id: "streets-2" passes, "a/b" and "a.b"
    /// do not.
    /// </summary>
    private static bool IsSafeFileName(string id) => id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <inheritdoc />
    public void Dispose()
    {
        _stopCheck.Cancel();
        try { _check.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
        StopDownload();
        WaitForDownload(TimeSpan.FromSeconds(10));
        lock (_gate) foreach (var r in _regions.Values) CloseReaders(r);
    }
}
