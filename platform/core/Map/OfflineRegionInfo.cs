namespace Wispwatch.Platform;

/// <summary>A stored region as the offline store lists it.</summary>
/// <param name="Name">The region's name as it was given.</param>
/// <param name="TileCount">Tiles stored for it, all tilesets together.</param>
/// <param name="DamagedTiles">Tiles of it that the store found damaged since it opened (and dropped, so that a download
/// fetches them again); 0 for a sound region. A download of the region that ends sets it back to 0.</param>
public readonly record struct OfflineRegionInfo(string Name, int TileCount, int DamagedTiles = 0);
