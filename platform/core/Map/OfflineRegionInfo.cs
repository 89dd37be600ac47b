namespace Wispwatch.Platform;

/// <summary>A stored region as the offline store lists it.</summary>
/// <param name="Name">The region's name as it was given.</param>
/// <param name="TileCount">Tiles stored for it, all tilesets together.</param>
public readonly record struct OfflineRegionInfo(string Name, int TileCount);
