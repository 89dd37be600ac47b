namespace Wispwatch.Platform.Map;

/// <summary>One tile of a tile source: its state, its decoded content and what is known for revalidating it.</summary>
internal sealed class TileEntry
{
    public TileEntry(TileId id)
    {
        Id = id;
        Node = new LinkedListNode<TileEntry>(this);
    }

    public TileId Id { get; }
    /// <summary>Written by the main thread only (workers report through the completion queue).</summary>
    public TileState State { get; set; } = TileState.Queued;
    /// <summary>The picture of a raster tile, once ready.</summary>
    public Texture? Texture { get; set; }
    /// <summary>The heights of a terrain tile in metres, row-major from the north-west, <see cref="HeightSize"/> square.</summary>
    public float[]? Heights { get; set; }
    public int HeightSize { get; set; }
    /// <summary>Bytes the decoded content holds in memory.</summary>
    public long Bytes { get; set; }
    public string? ETag { get; set; }
    /// <summary>Clock seconds after which the tile is asked about again while it is used; infinity for tiles of the offline store.</summary>
    public double FreshUntil { get; set; }
    public double RetryAt { get; set; }
    public bool Revalidating { get; set; }
    /// <summary>The frame the map last needed it in (read by workers to drop requests nobody wants any more).</summary>
    public volatile int LastWantedFrame;
    /// <summary>Its place in the recency list while ready.</summary>
    public LinkedListNode<TileEntry> Node { get; }
}
