using System.Collections.Concurrent;

namespace Wispwatch.Platform;

/// <summary>
/// Loads pictures without holding up the frame: files are read and decoded on worker threads (at most
/// <see cref="MaxParallelDecodes"/> at once), decoded pictures are uploaded at the start of a frame within
/// <see cref="UploadBudgetBytes"/> (so a burst of map tiles spreads over frames instead of stalling one), and only then
/// are their requests done. One pipeline per host (<see cref="EngineHost.Pictures"/>); everything but the workers runs on
/// the main thread.
/// <para>Lifetimes: a named picture (<see cref="Load"/>) is shared by every request for that name and lives while one
/// of them is held; released, it waits in a cache of unused pictures capped at <see cref="UnusedCacheBytes"/>, the
/// least recently released leaving first (its texture disposed, so the GPU copy goes too). A decoded picture
/// (<see cref="Decode"/>) belongs to its request: disposing the request disposes the texture.</para>
/// </summary>
public sealed class PicturePipeline : IDisposable
{
    private readonly IResourceStore _resources;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, Job> _named = new(StringComparer.Ordinal);
    private readonly LinkedList<Job> _unused = new();
    private readonly object _gate = new();
    private readonly Queue<Job> _waiting = new();
    private readonly ConcurrentQueue<Job> _decoded = new();
    private readonly Queue<Job> _toUpload = new();
    private readonly List<Job> _finishing = new();
    private int _running;
    private int _inFlight;
    private long _unusedBytes;
    private bool _disposed;

    /// <summary>A pipeline reading named pictures from <paramref name="resources"/> and reporting failures to <paramref name="log"/>.</summary>
    public PicturePipeline(IResourceStore resources, IDebugLog log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>The drawing target's uploader, or null for a host that does not draw (pictures are done once decoded).</summary>
    public IPictureUploader? Uploader { get; set; }

    /// <summary>Bytes of decoded pixels uploaded per frame at most (at least one picture goes each frame); default 8 MB.</summary>
    public long UploadBudgetBytes { get; set; } = 8L << 20;

    /// <summary>Decodes running at once, 1 to 16; default half the processors, at most 4.</summary>
    public int MaxParallelDecodes
    {
        get => _maxParallel;
        set => _maxParallel = Math.Clamp(value, 1, 16);
    }
    private int _maxParallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Bytes of released named pictures kept for a quick return; default 32 MB. Lowering it trims at once.</summary>
    public long UnusedCacheBytes
    {
        get => _unusedCap;
        set { _unusedCap = Math.Max(0, value); Trim(); }
    }
    private long _unusedCap = 32L << 20;

    /// <summary>Requests started and not yet done (waiting, decoding or waiting for upload).</summary>
    public int InFlight => _inFlight;

    /// <summary>Named pictures known: held, on their way, or waiting in the unused cache.</summary>
    public int NamedCount => _named.Count;

    /// <summary>Bytes of the released named pictures in the unused cache.</summary>
    public long UnusedBytes => _unusedBytes;

    /// <summary>
    /// The picture resource <paramref name="name"/> ("Thumbnails/oldmill"). Asking again for a name that is held or
    /// cached gives the same texture (done at once when it already is). A missing or unreadable picture ends done with
    /// <see cref="PictureRequest.Error"/> set and is logged; a refused name throws <see cref="ArgumentException"/> at once.
    /// </summary>
    public PictureRequest Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_named.TryGetValue(name, out var job))
        {
            if (job.UnusedNode is { } node)
            {
                _unused.Remove(node);
                _unusedBytes -= job.Texture?.ByteSize ?? 0;
                job.UnusedNode = null;
            }
        }
        else
        {
            job = new Job(this, name, null);
            _named[name] = job;
            Enqueue(job);
        }
        job.Holders++;
        job.Abandoned = false;
        return new PictureRequest(job);
    }

    /// <summary>
    /// Decodes an encoded picture (PNG, JPEG …; an HTTP body, a stored tile) on a worker. The texture belongs to the
    /// request: dispose the request to free it. Bytes that are no picture end done with <see cref="PictureRequest.Error"/> set.
    /// The array must not change until the request is done.
    /// </summary>
    public PictureRequest Decode(byte[] encoded, string name = "")
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var job = new Job(this, name ?? "", encoded) { Holders = 1 };
        Enqueue(job);
        return new PictureRequest(job);
    }

    /// <summary>
    /// Blocks until every decode started so far has finished or <paramref name="timeout"/> has passed; true when all have.
    /// For hosts with a fixed time step that want a request made in one frame to be done in the next.
    /// </summary>
    public bool WaitForDecodes(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running > 0 || _waiting.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>
    /// The pipeline's share of a frame, on the main thread: decoded pictures are uploaded within the budget, their
    /// requests become done and their handlers are called. The host calls it before the frame's updates.
    /// </summary>
    public void BeginFrame()
    {
        if (_disposed) return;
        while (_decoded.TryDequeue(out var job)) _toUpload.Enqueue(job);
        long spent = 0;
        _finishing.Clear();
        while (_toUpload.Count > 0)
        {
            var job = _toUpload.Peek();
            if (job.Texture is { } texture && !job.Abandoned && Uploader != null)
            {
                long bytes = texture.ByteSize;
                if (spent > 0 && spent + bytes > UploadBudgetBytes) break;
                try { Uploader.Upload(texture); }
                catch (Exception e) when (e is not OutOfMemoryException) { _log.Error($"picture \"{job.Name}\" could not be uploaded: {e.Message}"); }
                spent += bytes;
            }
            _toUpload.Dequeue();
            _finishing.Add(job);
        }
        foreach (var job in _finishing) Finish(job);
        _finishing.Clear();
        StartWaiting();
    }

    private void Finish(Job job)
    {
        job.IsDone = true;
        _inFlight--;
        if (job.Error != null) _log.Error(job.Error);
        if (job.Abandoned)
        {
            // Nobody wants it any more: a decode's texture goes at once; a named picture waits in the unused cache.
            if (job.Bytes != null) job.Texture?.Dispose();
            else Unused(job);
            return;
        }
        foreach (var request in job.Requests.ToArray())
        {
            try { request.Complete(); }
            catch (Exception e) when (e is not OutOfMemoryException) { _log.Error($"a handler of picture \"{job.Name}\" failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    internal void Released(Job job, PictureRequest request)
    {
        job.Requests.Remove(request);
        if (--job.Holders > 0 || _disposed) return;
        if (job.Bytes != null)
        {
            if (job.IsDone) job.Texture?.Dispose();
            else job.Abandoned = true;
            return;
        }
        if (!job.IsDone) { job.Abandoned = true; return; }
        Unused(job);
    }

    private void Unused(Job job)
    {
        if (job.Texture == null)
        {
            // A failed picture is not kept, so a later request tries again (the file may have been added).
            _named.Remove(job.Name);
            return;
        }
        job.UnusedNode = _unused.AddLast(job);
        _unusedBytes += job.Texture.ByteSize;
        Trim();
    }

    private void Trim()
    {
        while (_unusedBytes > _unusedCap && _unused.First is { } oldest)
        {
            var job = oldest.Value;
            _unused.RemoveFirst();
            job.UnusedNode = null;
            _unusedBytes -= job.Texture?.ByteSize ?? 0;
            _named.Remove(job.Name);
            job.Texture?.Dispose();
        }
    }

    private void Enqueue(Job job)
    {
        _inFlight++;
        lock (_gate) _waiting.Enqueue(job);
        StartWaiting();
    }

    private void StartWaiting()
    {
        lock (_gate)
        {
            while (_running < _maxParallel && _waiting.Count > 0)
            {
                var job = _waiting.Dequeue();
                _running++;
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.pipeline.Work(state.job), (pipeline: this, job), preferLocal: false);
            }
        }
    }

    private void Work(Job job)
    {
        while (true)
        {
            if (!job.Abandoned || job.Bytes == null) Decode(job);
            _decoded.Enqueue(job);
            lock (_gate)
            {
                if (_disposed || _waiting.Count == 0)
                {
                    _running--;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _waiting.Dequeue();
            }
        }
    }

    private void Decode(Job job)
    {
        try
        {
            var bytes = job.Bytes ?? _resources.LoadBytes(job.Name, ResourceKind.Picture);
            if (bytes == null) job.Error = $"picture \"{job.Name}\" could not be loaded: there is no such picture";
            else job.Texture = PictureCodec.Decode(bytes, job.Name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            job.Error = $"picture \"{job.Name}\" could not be loaded: {e.Message}";
        }
    }

    /// <summary>Cancels what is waiting and disposes every picture the pipeline still owns.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        lock (_gate)
        {
            _disposed = true;
            _waiting.Clear();
        }
        foreach (var job in _named.Values) job.Texture?.Dispose();
        _named.Clear();
        _unused.Clear();
        _unusedBytes = 0;
    }

    /// <summary>One picture's way through the pipeline, shared by the requests for it.</summary>
    internal sealed class Job(PicturePipeline owner, string name, byte[]? bytes)
    {
        public string Name { get; } = name;
        /// <summary>The encoded bytes of a decode; null for a named picture read from the resources.</summary>
        public byte[]? Bytes { get; } = bytes;
        // Written by the worker before the job is queued as decoded, read on the main thread after it was dequeued.
        public Texture? Texture;
        public string? Error;
        public bool IsDone;
        public volatile bool Abandoned;
        public int Holders;
        public LinkedListNode<Job>? UnusedNode;
        public readonly List<PictureRequest> Requests = new();

        public void Release(PictureRequest request) => owner.Released(this, request);
    }
}
