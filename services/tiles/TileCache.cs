using System.Collections.Concurrent;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The most recently used tiles, held up to a number of bytes: adding past the cap drops the least recently used ones.
/// Safe for many threads. A hit takes no lock (one dictionary read and one counter step), so the many clients of a busy
/// event asking for the same few hundred tiles do not queue behind each other; adding takes one lock.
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
            // A plain store: two readers racing to stamp the same tile both leave it among the most recent.
            entry.LastUse = Interlocked.Increment(ref _clock);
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
