namespace Wispwatch.Platform.Map;

/// <summary>
/// One tileset of the map's configuration: where its tiles come from (an XYZ address template with <c>{z}</c>, <c>{x}</c>
/// and <c>{y}</c>, and <c>{base}</c> for the tile service's base address), what they hold, their levels, their attribution,
/// and whether their source allows storing whole regions (public tile servers do not).
/// </summary>
public sealed class MapTileset
{
    /// <summary>The identifier used by regions and screens, e.g. "wispwatch".</summary>
    public string Id { get; set; } = "";
    /// <summary>What the tiles hold.</summary>
    public MapTileKind Kind { get; set; } = MapTileKind.Raster;
    /// <summary>Address template, e.g. "{base}/wispwatch/{z}/{x}/{y}.png".</summary>
    public string UrlTemplate { get; set; } = "";
    /// <summary>The MBTiles format name of the tiles: "png", "jpg" or "pbf".</summary>
    public string Format { get; set; } = "png";
    /// <summary>Lowest level served, [0, 22].</summary>
    public int MinZoom { get; set; }
    /// <summary>Highest level served, [MinZoom, 22]; the map draws deeper zooms by enlarging these tiles.</summary>
    public int MaxZoom { get; set; } = 18;
    /// <summary>Attribution text shown while the tileset is drawn.</summary>
    public string Attribution { get; set; } = "";
    /// <summary>False when the source's terms forbid bulk downloads; region downloads of it are then refused.</summary>
    public bool AllowsBulkDownload { get; set; } = true;

    /// <summary>For vector tilesets: the names of the layers its tiles hold (written into stored files' metadata).</summary>
    public List<string> VectorLayers { get; set; } = new();

    /// <summary>The address of one tile, with the base address put in (its trailing slash dropped).</summary>
    public string UrlFor(TileId tile, string baseAddress) => UrlTemplate
        .Replace("{base}", baseAddress.TrimEnd('/'), StringComparison.Ordinal)
        .Replace("{z}", tile.Z.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", tile.X.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", tile.Y.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
