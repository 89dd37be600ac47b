namespace Wispwatch.Platform.Map;

/// <summary>Where a tile of a tile source stands.</summary>
internal enum TileState
{
    /// <summary>Waiting for a worker.</summary>
    Queued,
    /// <summary>A worker fetches or decodes it.</summary>
    Loading,
    /// <summary>Decoded and in memory.</summary>
    Ready,
    /// <summary>The source has no such tile (empty answer, 404); asked again after a while.</summary>
    Missing,
    /// <summary>Could not be had (network off or failing, undecodable); asked again after a short while.</summary>
    Failed,
}
