namespace Wispwatch.Services.Tiles;

/// <summary>
/// Bounds the tiles drawn at once. A render holds its surfaces, paths and encoder buffers until it is done, so the
/// service's memory follows the renders in flight; with a fixed number of them it stays within the cache plus a small
/// fixed amount per slot. A render that finds every slot taken waits its turn, up to a limit.
/// </summary>
public sealed class RenderSlots
{
    private readonly SemaphoreSlim _free;
    private int _inFlight;
    private int _peak;

    /// <param name="count">Renders at once, at least 1 (about the number of processor cores is right).</param>
    /// <param name="longestWait">How long a render waits for a slot before it is refused; zero refuses at once.</param>
    public RenderSlots(int count, TimeSpan longestWait)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(longestWait, TimeSpan.Zero);
        Count = count;
        LongestWait = longestWait;
        _free = new SemaphoreSlim(count, count);
    }

    /// <summary>Renders allowed at once.</summary>
    public int Count { get; }

    /// <summary>How long a render waits for a free slot.</summary>
    public TimeSpan LongestWait { get; }

    /// <summary>Renders going on now, never above <see cref="Count"/>.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The most renders that were ever going on at once.</summary>
    public int Peak => Volatile.Read(ref _peak);

    /// <summary>Takes a slot (waiting up to <see cref="LongestWait"/>); dispose the result to give it back.</summary>
    /// <exception cref="TileServiceBusyException">No slot came free in time.</exception>
    public Slot Take()
    {
        if (!_free.Wait(LongestWait))
            throw new TileServiceBusyException($"all {Count} tile renders are busy; ask again shortly");
        int now = Interlocked.Increment(ref _inFlight);
        for (int peak = Volatile.Read(ref _peak); now > peak; peak = Volatile.Read(ref _peak))
            if (Interlocked.CompareExchange(ref _peak, now, peak) == peak) break;
        return new Slot(this);
    }

    private void Give()
    {
        Interlocked.Decrement(ref _inFlight);
        _free.Release();
    }

    /// <summary>A taken slot; disposing it gives it back (once).</summary>
    public sealed class Slot : IDisposable
    {
        private RenderSlots? _owner;

        internal Slot(RenderSlots owner) => _owner = owner;

        public void Dispose() => Interlocked.Exchange(ref _owner, null)?.Give();
    }
}
