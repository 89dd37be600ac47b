using System.Collections.Concurrent;

namespace Wispwatch.Platform.Map;

/// <summary>
/// The tiles of one tileset for the maps of a host: asked for on the main thread, read from the offline store first and
/// otherwise fetched through the seam's HTTP (a few at a time, with the program's User-Agent, revalidated by ETag once
/// their Cache-Control time has run out), decoded on worker threads, and handed back to the main thread a few per frame.
/// Decoded tiles are kept in memory most recently used first under a byte cap. The main-thread calls allocate nothing
/// once the tiles asked for are in memory.
/// </summary>
internal sealed class TileSource : IDisposable
{
    private const double MissingRetrySeconds = 30;
    private const double FailedRetrySeconds = 2;
    private const double MinimumFreshSeconds = 5;
    private const double DefaultFreshSeconds = 3600;
    // A queued tile that no map has wanted for this many frames is dropped instead of fetched.
    private const int StaleFrames = 30;

    private readonly MapTileset _set;
    private readonly MapSettings _settings;
    private readonly IHttpService _http;
    private readonly MbTilesOfflineStore? _store;
    private readonly IDebugLog _log;
    private readonly Func<double> _clock;
    private readonly Dictionary<TileId, TileEntry> _entries = new();
    private readonly LinkedList<TileEntry> _recency = new();
    // Newest wanted first. A stack under a lock rather than a concurrent one: a concurrent stack allocates a node for
    // every push, and a tile that failed is pushed again from the main thread every few seconds while it is wanted.
    private readonly Stack<TileEntry> _queue = new();
    private readonly ConcurrentQueue<Completion> _done = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;
    private volatile int _frame;
    private int _busy;
    private bool _saidDecodeError;

    private enum Outcome { Decoded, NotModified, Missing, Failed, Undecodable, Offline, Dropped }

    private readonly record struct Completion(TileEntry Entry, Outcome Outcome, byte[]? Rgba, int Width, int Height, float[]? Heights, string? ETag, TimeSpan? MaxAge, bool FromStore, string? Error, bool Revalidation);

    public TileSource(MapTileset set, MapSettings settings, IHttpService http, MbTilesOfflineStore? store, IDebugLog log, Func<double>? clock = null)
    {
        _set = set;
        _settings = settings;
        _http = http;
        _store = store;
        _log = log;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed.TotalSeconds);
        _workers = new Task[Math.Max(1, settings.MaxConcurrentFetches)];
        for (int i = 0; i < _workers.Length; i++) _workers[i] = Task.Run(WorkLoop);
    }

    public MapTileset Tileset => _set;
    /// <summary>Bytes of decoded tiles in memory.</summary>
    public long CachedBytes { get; private set; }
    /// <summary>Decoded tiles in memory.</summary>
    public int CachedTiles => _recency.Count;
    /// <summary>Tiles fetched over the network so far (not from the store, not 304s).</summary>
    public int NetworkFetches => Volatile.Read(ref _networkFetches);
    private int _networkFetches;
    /// <summary>Revalidations answered 304.</summary>
    public int NotModifiedAnswers { get; private set; }
    /// <summary>The byte cap of decoded tiles; settable for tests and tools.</summary>
    public long ByteCap { get; set; }

    /// <summary>Starts a new frame: what is wanted from now on counts for it.</summary>
    public void BeginFrame(int frame) => _frame = frame;

    /// <summary>
    /// Says the map needs a tile now: queues it when new (or when its retry time has come), queues a revalidation when a
    /// network tile's freshness has run out. Main thread.
    /// </summary>
    public void Want(TileId id)
    {
        if (!_entries.TryGetValue(id, out var e))
        {
            e = new TileEntry(id);
            _entries[id] = e;
            Enqueue(e);
        }
        e.LastWantedFrame = _frame;
        switch (e.State)
        {
            case TileState.Missing or TileState.Failed when _clock() >= e.RetryAt:
                e.State = TileState.Queued;
                Enqueue(e);
                break;
            case TileState.Ready when !e.Revalidating && _clock() >= e.FreshUntil:
                e.Revalidating = true;
                Enqueue(e);
                break;
        }
    }

    /// <summary>The tile when it is in memory (marking it as just used), else false. Main thread; does not ask for it.</summary>
    public bool TryGetReady(TileId id, out TileEntry entry)
    {
        if (_entries.TryGetValue(id, out entry!) && entry.State == TileState.Ready)
        {
            if (entry.Node.List != null && _recency.First != entry.Node)
            {
                _recency.Remove(entry.Node);
                _recency.AddFirst(entry.Node);
            }
            entry.LastWantedFrame = Math.Max(entry.LastWantedFrame, _frame);
            return true;
        }
        return false;
    }

    /// <summary>The state of a tile, or null when it was never asked for (or forgotten).</summary>
    public TileState? StateOf(TileId id) => _entries.TryGetValue(id, out var e) ? e.State : null;

    /// <summary>
    /// Takes up to <paramref name="budget"/> decoded tiles from the workers into memory (each becomes a texture to upload),
    /// calling <paramref name="arrived"/> for each, and settles the other answers. Main thread. Returns the tiles taken in.
    /// </summary>
    public int Drain(int budget, Action<TileId>? arrived)
    {
        int taken = 0;
        while (taken < budget && _done.TryDequeue(out var c))
        {
            var e = c.Entry;
            double now = _clock();
            if (c.Revalidation) e.Revalidating = false;
            switch (c.Outcome)
            {
                case Outcome.Decoded:
                    long bytes = c.Rgba != null ? c.Rgba.LongLength : (c.Heights?.LongLength ?? 0) * 4;
                    if (e.State == TileState.Ready) CachedBytes -= e.Bytes;
                    if (c.Rgba != null)
                    {
                        if (e.Texture != null && e.Texture.Width == c.Width && e.Texture.Height == c.Height) e.Texture.SetPixels(c.Width, c.Height, c.Rgba);
                        // A tile is only shown: the drawing target's copy may be the only one.
                        else e.Texture = new Texture(c.Width, c.Height, c.Rgba, $"{_set.Id}/{e.Id}") { PixelsMayLeave = true };
                    }
                    else
                    {
                        e.Heights = c.Heights;
                        e.HeightSize = c.Width;
                    }
                    e.Bytes = bytes;
                    e.ETag = c.ETag;
                    e.FreshUntil = c.FromStore ? double.PositiveInfinity : now + Fresh(c.MaxAge);
                    e.State = TileState.Ready;
                    CachedBytes += bytes;
                    if (e.Node.List == null) _recency.AddFirst(e.Node);
                    taken++;
                    arrived?.Invoke(e.Id);
                    break;
                case Outcome.NotModified:
                    NotModifiedAnswers++;
                    e.FreshUntil = now + Fresh(c.MaxAge);
                    break;
                case Outcome.Missing:
                    if (e.State != TileState.Ready) { e.State = TileState.Missing; e.RetryAt = now + MissingRetrySeconds; }
                    else e.FreshUntil = now + MissingRetrySeconds;
                    break;
                case Outcome.Offline:
                    if (e.State != TileState.Ready) { e.State = TileState.Failed; e.RetryAt = now + FailedRetrySeconds; }
                    else e.FreshUntil = now + FailedRetrySeconds;
                    break;
                case Outcome.Undecodable:
                    if (!_saidDecodeError)
                    {
                        _saidDecodeError = true;
                        _log.Warning($"Map: a tile could not be decoded (further ones are not reported): {c.Error}");
                    }
                    if (e.State != TileState.Ready) { e.State = TileState.Missing; e.RetryAt = now + MissingRetrySeconds; }
                    break;
                case Outcome.Failed:
                    if (e.State != TileState.Ready) { e.State = TileState.Failed; e.RetryAt = now + FailedRetrySeconds; }
                    else e.FreshUntil = now + FailedRetrySeconds;
                    break;
                case Outcome.Dropped:
                    if (e.State != TileState.Ready) _entries.Remove(e.Id);
                    break;
            }
        }
        Evict();
        if ((_frame & 127) == 0) ForgetUnwanted();
        return taken;
    }

    private static double Fresh(TimeSpan? maxAge) => Math.Max(MinimumFreshSeconds, maxAge?.TotalSeconds ?? DefaultFreshSeconds);

    private void Evict()
    {
        long cap = ByteCap > 0 ? ByteCap : _settings.MemoryCacheBytes;
        // Tiles drawn in this frame stay, even above the cap: dropping them would only fetch them again at once.
        while (CachedBytes > cap && _recency.Last is { } last && last.Value.LastWantedFrame < _frame)
        {
            var e = last.Value;
            _recency.RemoveLast();
            CachedBytes -= e.Bytes;
            _entries.Remove(e.Id);
            // Freed now rather than when the collector finds it: the window drops its GPU copy with it.
            e.Texture?.Dispose();
            e.Texture = null;
            e.Heights = null;
        }
    }

    private void ForgetUnwanted()
    {
        // A dictionary may drop entries while it is walked, so the sweep needs no list of its own that grows mid-play.
        foreach (var (id, e) in _entries)
            if (e.State is TileState.Missing or TileState.Failed && _frame - e.LastWantedFrame > 600) _entries.Remove(id);
    }

    private void Enqueue(TileEntry e)
    {
        lock (_queue) _queue.Push(e);
        _work.Release();
    }

    private bool QueueIsEmpty
    {
        get { lock (_queue) return _queue.Count == 0; }
    }

    private async Task WorkLoop()
    {
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested)
        {
            // No token on the wait: a waiter that can be cancelled makes the releasing thread, the game's, allocate for
            // every tile it asks for while a worker waits. Disposing wakes the workers with releases of their own instead.
            await _work.WaitAsync().ConfigureAwait(false);
            if (ct.IsCancellationRequested) return;
            TileEntry? e;
            lock (_queue)
                if (!_queue.TryPop(out e)) continue;
            Interlocked.Increment(ref _busy);
            try { await Process(e, ct).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            finally { Interlocked.Decrement(ref _busy); }
        }
    }

    private async Task Process(TileEntry e, CancellationToken ct)
    {
        {
            bool revalidation = e.Revalidating;
            if (!revalidation && _frame - e.LastWantedFrame > StaleFrames)
            {
                _done.Enqueue(new Completion(e, Outcome.Dropped, null, 0, 0, null, null, null, false, null, false));
                return;
            }
            try
            {
                _done.Enqueue(await Load(e, revalidation, ct).ConfigureAwait(false));
            }
            catch (OperationCanceledException) { throw; }
            catch (Exception ex)
            {
                _done.Enqueue(new Completion(e, Outcome.Failed, null, 0, 0, null, null, null, false, ex.Message, revalidation));
            }
        }
    }

    private async Task<Completion> Load(TileEntry e, bool revalidation, CancellationToken ct)
    {
        byte[]? data = revalidation ? null : _store?.ReadTile(_set.Id, e.Id);
        bool fromStore = data != null;
        string? etag = null;
        TimeSpan? maxAge = null;
        if (data == null)
        {
            if (!_http.IsOnline) return new Completion(e, Outcome.Offline, null, 0, 0, null, null, null, false, null, revalidation);
            var reply = await _http.FetchAsync(new HttpFetchRequest(_set.UrlFor(e.Id, _settings.BaseAddress), _settings.UserAgent, revalidation ? e.ETag : null), ct).ConfigureAwait(false);
            if (reply.NotModified) return new Completion(e, Outcome.NotModified, null, 0, 0, null, reply.ETag, reply.MaxAge, false, null, revalidation);
            if (reply.StatusCode is 404 or 204 || (reply.IsSuccess && reply.Body.Length == 0))
                return new Completion(e, Outcome.Missing, null, 0, 0, null, null, null, false, null, revalidation);
            if (!reply.IsSuccess)
                return new Completion(e, _http.IsOnline ? Outcome.Failed : Outcome.Offline, null, 0, 0, null, null, null, false, reply.Error, revalidation);
            Interlocked.Increment(ref _networkFetches);
            data = reply.Body;
            etag = reply.ETag;
            maxAge = reply.MaxAge;
        }
        string name = $"{_set.Id}/{e.Id}";
        try
        {
            if (_set.Kind == MapTileKind.TerrainRgb)
            {
                var (heights, size) = TileDecoder.DecodeTerrain(data, name);
                return new Completion(e, Outcome.Decoded, null, size, size, heights, etag, maxAge, fromStore, null, revalidation);
            }
            var (rgba, w, h) = TileDecoder.DecodeRgba(data, name);
            return new Completion(e, Outcome.Decoded, rgba, w, h, null, etag, maxAge, fromStore, null, revalidation);
        }
        catch (InvalidDataException bad)
        {
            if (fromStore && _store != null)
            {
                // A damaged copy on the device: drop it (the region's next download fetches it again) and ask the network.
                _store.DropDamagedTile(_set.Id, e.Id);
                if (_store.ReadTile(_set.Id, e.Id) == null) return await Load(e, revalidation, ct).ConfigureAwait(false);
            }
            return new Completion(e, Outcome.Undecodable, null, 0, 0, null, null, null, fromStore, bad.Message, revalidation);
        }
    }

    /// <summary>True when no tile waits for a worker or for the main thread (for tests and benchmarks).</summary>
    public bool IsIdle => QueueIsEmpty && _done.IsEmpty && Volatile.Read(ref _busy) == 0;

    public void Dispose()
    {
        _stop.Cancel();
        _work.Release(_workers.Length);
        try { Task.WaitAll(_workers, TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
        _work.Dispose();
    }
}
