namespace Wispwatch.Platform;

/// <summary>
/// A region to store for offline use: the rectangle between two corners (any order), the zoom levels from
/// <paramref name="MinZoom"/> to <paramref name="MaxZoom"/> inclusive, and the tilesets to fetch (identifiers of the map's
/// tileset configuration, such as "wispwatch", "terrain" or "streets").
/// </summary>
/// <param name="Name">The region's name; any text that is not blank (it is never used as a path as it stands).</param>
/// <param name="SouthWest">One corner.</param>
/// <param name="NorthEast">The opposite corner.</param>
/// <param name="MinZoom">Lowest level, [0, 22].</param>
/// <param name="MaxZoom">Highest level, [MinZoom, 22].</param>
/// <param name="Tilesets">The tilesets to store; none gives an empty region, which is refused.</param>
public sealed record OfflineRegionRequest(string Name, LatLng SouthWest, LatLng NorthEast, int MinZoom, int MaxZoom, IReadOnlyList<string> Tilesets);
