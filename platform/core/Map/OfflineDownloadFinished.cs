namespace Wispwatch.Platform;

/// <summary>How a download ended (also a cancelled one).</summary>
/// <param name="RegionName">The region's name.</param>
/// <param name="DownloadedTiles">Tiles fetched and stored by this download (tiles already stored are not fetched again and not counted).</param>
/// <param name="FailedTiles">Tiles that could not be fetched after the retries.</param>
/// <param name="LogLines">One line per failed tile (tileset, tile and the last error), then a line if the download was cancelled.</param>
/// <param name="Cancelled">True when the download was stopped before its end.</param>
public sealed record OfflineDownloadFinished(string RegionName, int DownloadedTiles, int FailedTiles, IReadOnlyList<string> LogLines, bool Cancelled);
