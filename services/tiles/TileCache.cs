using System.Collections.Concurrent;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The most recently used tiles, held up to a number of bytes: adding past the cap drops the least recently used ones.
/// Safe for many threads. A hit takes no lock and writes to nothing shared (one dictionary read, and the tile's own
/// stamp at most once between two adds), so the many clients of a busy event asking for the same few hundred tiles on
/// every core do not queue behind each other or pass one counter between the cores; adding takes one lock.
/// </summary>
public sealed class TileCache
{
    // Adding past the cap drops tiles down to this share of it, so that a full cache sorts its tiles once per few adds
    // rather than at every one.
    private const double EvictTo = 0.875;

    private readonly object _gate = new();
    private readonly ConcurrentDictionary<(string Tileset, TileId Tile), Entry> _index = new();
    private long _clock;
    private long _size;

    /// <param name="capacityBytes">Most bytes of tile data kept; 0 keeps nothing.</param>
    public TileCache(long capacityBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacityBytes);
        CapacityBytes = capacityBytes;
    }

    public long CapacityBytes { get; }

    /// <summary>Bytes of tile data held now, never above <see cref="CapacityBytes"/>.</summary>
    public long SizeBytes => Interlocked.Read(ref _size);

    public int Count => _index.Count;

    public bool TryGet(string tileset, TileId tile, out RenderedTile rendered)
    {
        if (_index.TryGetValue((tileset, tile), out var entry))
        {
            // The clock moves only when a tile is added, which is also the only time tiles are dropped: tiles used
            // since the last add are all more recent than any before it, which is all that dropping needs. A plain
            // store, and only when the stamp changes, so that a tile hit on every core stays in every core's cache.
            long now = Volatile.Read(ref _clock);
            if (entry.LastUse != now)
                entry.LastUse = now;
            rendered = entry.Tile;
            return true;
        }

        rendered = null!;
        return false;
    }

    /// <summary>Keeps a tile as the most recent one; a tile larger than the whole cap is not kept.</summary>
    public void Add(string tileset, TileId tile, RenderedTile rendered)
    {
        ArgumentNullException.ThrowIfNull(rendered);
        long size = rendered.Bytes.Length;
        if (size > CapacityBytes)
            return;
        lock (_gate)
        {
            var key = (tileset, tile);
            if (_index.TryRemove(key, out var old))
                Interlocked.Add(ref _size, -old.Tile.Bytes.Length);
            if (_size + size > CapacityBytes)
                Evict(Math.Min((long)(CapacityBytes * EvictTo), CapacityBytes - size));
            _index[key] = new Entry(rendered) { LastUse = Interlocked.Increment(ref _clock) };
            // Past the new tile's stamp, so that a tile used from now on counts as more recent than it.
            Interlocked.Increment(ref _clock);
            Interlocked.Add(ref _size, size);
        }
    }

    // Under the lock: drops the least recently used tiles until at most target bytes are held.
    private void Evict(long target)
    {
        var byAge = _index.ToArray();
        Array.Sort(byAge, (a, b) => a.Value.LastUse.CompareTo(b.Value.LastUse));
        foreach (var (key, entry) in byAge)
        {
            if (_size <= target)
                break;
            if (_index.TryRemove(key, out _))
                Interlocked.Add(ref _size, -entry.Tile.Bytes.Length);
        }
    }

    private sealed class Entry(RenderedTile tile)
    {
        public RenderedTile Tile { get; } = tile;

        public long LastUse;
    }
}
