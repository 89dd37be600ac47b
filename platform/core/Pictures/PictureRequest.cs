namespace Wispwatch.Platform;

/// <summary>
/// A picture on its way: read and decoded on a worker, uploaded to the GPU under the host's per-frame budget (where the
/// host draws on one), and then done — all seen from the main thread, where <see cref="IsDone"/> turns true at the
/// start of a frame. A routine can yield it to wait; <see cref="Completed"/> tells a component without one.
/// <para>Dispose the request when the picture is no longer wanted: a named picture loses one holder (its texture lives on
/// while others hold it, then waits in the pipeline's byte-capped cache of unused pictures), a decoded one has its
/// texture disposed, and one still on its way is cancelled.</para>
/// </summary>
public sealed class PictureRequest : IYieldInstruction, IDisposable
{
    private readonly PicturePipeline.Job _job;
    private Action<PictureRequest>? _completed;

    internal PictureRequest(PicturePipeline.Job job)
    {
        _job = job;
        Name = job.Name;
        job.Requests.Add(this);
    }

    /// <summary>The resource name or the name given to the decode.</summary>
    public string Name { get; }

    /// <summary>True once the picture is ready (or failed); set on the main thread only.</summary>
    public bool IsDone => _job.IsDone;

    /// <summary>The picture once done, or null (still on its way, failed, or released).</summary>
    public Texture? Texture => IsReleased ? null : _job.Texture;

    /// <summary>Why the picture could not be had (missing resource, unreadable bytes), or null.</summary>
    public string? Error => _job.Error;

    /// <summary>True once disposed.</summary>
    public bool IsReleased { get; private set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone && !IsReleased;

    /// <summary>
    /// Called once on the main thread when the request is done (failed ones too); subscribing to a request that is
    /// already done calls the handler at once. A released request calls nobody.
    /// </summary>
    public event Action<PictureRequest> Completed
    {
        add
        {
            if (IsReleased) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (IsReleased) return;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>Lets the picture go (see the type's remarks); safe to call more than once.</summary>
    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        _completed = null;
        _job.Release(this);
    }
}
