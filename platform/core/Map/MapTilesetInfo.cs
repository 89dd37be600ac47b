namespace Wispwatch.Platform;

/// <summary>A configured tileset as screens see it.</summary>
/// <param name="Id">Its identifier ("wispwatch", "imagery", "terrain", "streets").</param>
/// <param name="Kind">What its tiles hold.</param>
/// <param name="Attribution">Text the map shows when it is drawn ("" when none).</param>
/// <param name="MinZoom">Its lowest level, [0, 22].</param>
/// <param name="MaxZoom">Its deepest level, [MinZoom, 22]; a region asks it for no deeper tiles.</param>
public readonly record struct MapTilesetInfo(string Id, MapTileKind Kind, string Attribution, int MinZoom = 0, int MaxZoom = 22);
