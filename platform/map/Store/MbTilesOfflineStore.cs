namespace Wispwatch.Platform.Map;

/// <summary>
/// The offline store on the device: one folder per region under <see cref="RootFolder"/> (the region's name made safe
/// for a path), one MBTiles file per tileset in it. What the store answers on the main thread comes from memory; the
/// files are scanned once at start, then written by the download worker and read by the map's tile workers.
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

    private sealed class Region(string name, string folder)
    {
        public string Name { get; } = name;
        public string Folder { get; } = folder;
        public Dictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, MbTilesFile?> Readers { get; } = new(StringComparer.Ordinal);
        public int Total { get { int n = 0; foreach (var c in Counts.Values) n += c; return n; } }
    }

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
                using var f = MbTilesFile.OpenRead(file);
                if (f == null) { _log.Warning($"Map: the offline file {file} cannot be read and is left out"); continue; }
                region.Counts[Path.GetFileNameWithoutExtension(file)] = f.CountTiles();
            }
            _regions[name] = region;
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
        lock (_gate) return _regions.Values.Select(r => new OfflineRegionInfo(r.Name, r.Total)).ToList();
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
        lock (_gate) running = _running?.Name == regionName ? _running : null;
        if (running != null)
        {
            running.Cancel.Cancel();
            try { running.Task.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
            // Told now, on the caller's (main) thread: a notification left for the next frame would arrive after a download
            // started meanwhile and be taken for its end.
            Pump();
        }
        Region? region;
        lock (_gate)
        {
            if (!_regions.Remove(regionName, out region)) return;
            CloseReaders(region);
        }
        try
        {
            Directory.Delete(region.Folder, recursive: true);
        }
        catch (IOException e)
        {
            _log.Warning($"Map: the files of the offline region \"{regionName}\" could not all be deleted: {e.Message}");
        }
    }

    /// <inheritdoc />
    public int CountRegionTiles(OfflineRegionRequest request) => (int)Math.Min(int.MaxValue, RegionDownloader.CountTiles(_settings, request));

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
        if (string.IsNullOrWhiteSpace(request.Name)) return OfflineDownloadStart.Refused("A region needs a name.");
        foreach (var id in request.Tilesets)
        {
            var set = _settings.Find(id);
            if (set == null) return OfflineDownloadStart.Refused($"The tileset \"{id}\" is not configured.");
            if (!set.AllowsBulkDownload) return OfflineDownloadStart.Refused($"The tile source of \"{id}\" does not allow downloading regions for offline use.");
            if (!IsSafeFileName(id)) return OfflineDownloadStart.Refused($"The tileset name \"{id}\" cannot be used as a file name.");
        }
        long total = RegionDownloader.CountTiles(_settings, request);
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
                }
            });
            _running = new Running(req.Name, (int)total, cancel, task);
        }
        _log.Log($"Map: downloading the offline region \"{req.Name}\": {total} tiles of {string.Join(", ", tilesets)}");
        return OfflineDownloadStart.Started;
    }

    /// <inheritdoc />
    public bool StopDownload()
    {
        Running? running;
        lock (_gate) running = _running;
        if (running == null) return false;
        running.Cancel.Cancel();
        return true;
    }

    /// <summary>Waits until the running download (if any) has ended; for tools and tests. True when none runs any more.</summary>
    public bool WaitForDownload(TimeSpan timeout)
    {
        Running? running;
        lock (_gate) running = _running;
        return running == null || running.Task.Wait(timeout);
    }

    /// <summary>Raises the notifications that arrived since the last call; call on the main thread between frames. Allocates nothing when nothing arrived.</summary>
    public void Pump()
    {
        float progress = -1f;
        OfflineDownloadFinished? finished;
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
        lock (_gate) regions = _regions.Values.Where(r => r.Counts.GetValueOrDefault(tilesetId) > 0).ToArray();
        foreach (var region in regions)
        {
            MbTilesFile? file;
            lock (_gate)
            {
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
            if (Directory.Exists(target)) continue;
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(dir, "*.mbtiles")) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            _log.Log($"Map: the offline region \"{name}\" was taken from {dir}");
        }
    }

    private static void CloseReaders(Region region)
    {
        foreach (var f in region.Readers.Values)
        {
            if (f == null) continue;
            lock (f) f.Dispose();
        }
        region.Readers.Clear();
    }

    private static bool IsSafeFileName(string id) => id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <inheritdoc />
    public void Dispose()
    {
        StopDownload();
        WaitForDownload(TimeSpan.FromSeconds(10));
        lock (_gate) foreach (var r in _regions.Values) CloseReaders(r);
    }
}
