namespace Wispwatch.Platform;

/// <summary>
/// The map's offline store: named regions whose tiles are downloaded in the background and kept on the device, and read
/// by the map before the network. One download runs at a time. Every call is made on the main thread and answers at
/// once from what the store keeps in memory; the files are written by the download's worker. The notifications are
/// raised on the main thread, between frames.
/// </summary>
public interface IOfflineMapStore
{
    /// <summary>
    /// True while the store checks the files it opened (damaged files and tiles are dropped, and counted in
    /// <see cref="OfflineRegionInfo.DamagedTiles"/>); the counts are final once it is false.
    /// </summary>
    bool IsChecking => false;

    /// <summary>The stored regions with their tile counts, by name (ordinal order).</summary>
    IReadOnlyList<OfflineRegionInfo> ListRegions();

    /// <summary>Tiles stored for the named region (all tilesets); 0 when there is no such region.</summary>
    int GetTileCount(string regionName);

    /// <summary>Deletes the named region and its files; nothing happens when there is none. A download of it running now is stopped first.</summary>
    void DeleteRegion(string regionName);

    /// <summary>Tiles of one tileset covering the rectangle between two corners (any order) at the levels given; 0 for reversed levels.</summary>
    int EstimateTileCount(LatLng cornerA, LatLng cornerB, int minZoom, int maxZoom);

    /// <summary>
    /// Every tile a download of <paramref name="request"/> stores: for each distinct tileset, its tiles over the corners at
    /// the request's levels that the tileset has (levels beyond a tileset's own are not fetched). 0 for an unknown tileset.
    /// A stored region holding this many tiles is complete.
    /// </summary>
    int CountRegionTiles(OfflineRegionRequest request);

    /// <summary>
    /// Starts downloading a region. Refused (with a message, nothing started) when the name is blank, the region holds no
    /// tile, a tileset is unknown, a tileset's source forbids bulk downloads, the estimate is above <see cref="MaximumTiles"/>,
    /// or a download runs already. Tiles already stored in the region are not fetched again, so a download stopped or
    /// killed half-way resumes where it was.
    /// </summary>
    OfflineDownloadStart StartDownload(OfflineRegionRequest request);

    /// <summary>The running download's region name, or null when none runs.</summary>
    string? CurrentDownloadName { get; }

    /// <summary>The running download's tile count at its start (all tiles of the region, stored or not); 0 when none runs.</summary>
    int CurrentDownloadInitialTileCount { get; }

    /// <summary>True while a download runs.</summary>
    bool IsDownloading { get; }

    /// <summary>Stops the running download (its finish notification follows, marked cancelled); false when none runs.</summary>
    bool StopDownload();

    /// <summary>The largest download accepted, in tiles of all tilesets together.</summary>
    int MaximumTiles { get; }

    /// <summary>Raised with the running download's progress, 0 to 1 (a last 1 before the finish).</summary>
    event Action<float>? DownloadProgressChanged;

    /// <summary>Raised once when a download ends, completed, failed in part, or cancelled.</summary>
    event Action<OfflineDownloadFinished>? DownloadFinished;
}
