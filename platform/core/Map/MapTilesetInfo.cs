namespace Wispwatch.Platform;

/// <summary>A configured tileset as screens see it.</summary>
/// <param name="Id">Its identifier ("wispwatch", "imagery", "terrain", "streets").</param>
/// <param name="Kind">What its tiles hold.</param>
/// <param name="Attribution">Text the map shows when it is drawn ("" when none).</param>
public readonly record struct MapTilesetInfo(string Id, MapTileKind Kind, string Attribution);
