namespace Wispwatch.Services.Tiles;

/// <summary>
/// The most recently used tiles, held up to a number of bytes: adding past the cap drops the least recently used ones.
/// Safe for many threads; every operation takes one short lock.
/// </summary>
public sealed class TileCache
{
    private readonly object _gate = new();
    private readonly Dictionary<(string Tileset, TileId Tile), LinkedListNode<Entry>> _index = new();
    private readonly LinkedList<Entry> _order = new();

    /// <param name="capacityBytes">Most bytes of tile data kept; 0 keeps nothing.</param>
    public TileCache(long capacityBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacityBytes);
        CapacityBytes = capacityBytes;
    }

    public long CapacityBytes { get; }

    /// <summary>Bytes of tile data held now, never above <see cref="CapacityBytes"/>.</summary>
    public long SizeBytes
    {
        get { lock (_gate) return _size; }
    }

    public int Count
    {
        get { lock (_gate) return _index.Count; }
    }

    private long _size;

    public bool TryGet(string tileset, TileId tile, out RenderedTile rendered)
    {
        lock (_gate)
        {
            if (_index.TryGetValue((tileset, tile), out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                rendered = node.Value.Tile;
                return true;
            }
        }

        rendered = null!;
        return false;
    }

    /// <summary>Keeps a tile as the most recent one; a tile larger than the whole cap is not kept.</summary>
    public void Add(string tileset, TileId tile, RenderedTile rendered)
    {
        long size = rendered.Bytes.Length;
        if (size > CapacityBytes)
            return;
        lock (_gate)
        {
            var key = (tileset, tile);
            if (_index.Remove(key, out var old))
            {
                _order.Remove(old);
                _size -= old.Value.Tile.Bytes.Length;
            }

            while (_size + size > CapacityBytes && _order.Last is { } last)
            {
                _order.RemoveLast();
                _index.Remove(last.Value.Key);
                _size -= last.Value.Tile.Bytes.Length;
            }

            _index[key] = _order.AddFirst(new Entry(key, rendered));
            _size += size;
        }
    }

    private sealed record Entry((string Tileset, TileId Tile) Key, RenderedTile Tile);
}
