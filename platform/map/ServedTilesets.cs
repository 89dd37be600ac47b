using System.Text.Json;

namespace Wispwatch.Platform.Map;

/// <summary>
/// The tilesets as the tile service itself describes them: its list of TileJSON documents (<c>GET {base}/tilesets</c>:
/// ids, tile addresses, zooms, attribution, format, whether regions may be stored, vector layers). The map takes them
/// over its built-in list, so what the service declares is what the map shows and stores.
/// </summary>
public static class ServedTilesets
{
    /// <summary>The path of the list, below the service's base address.</summary>
    public const string ListPath = "tilesets";

    /// <summary>
    /// The tilesets of a list document (<c>{"tilesets": [TileJSON, …]}</c>); a document without a name, an http(s) tile
    /// address with {z}, {x} and {y}, zooms within 0–22 or a known format is left out. Null when the bytes are not such
    /// a list at all.
    /// </summary>
    public static IReadOnlyList<MapTileset>? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("tilesets", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return null;
            var sets = new List<MapTileset>();
            foreach (var entry in list.EnumerateArray())
                if (Tileset(entry) is { } set && !sets.Exists(s => s.Id == set.Id))
                    sets.Add(set);
            return sets;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Puts the served tilesets into <paramref name="settings"/>: each replaces the built-in one of its id, and ids the
    /// map did not know are added. Do this before <see cref="MapConfiguration.Read(Microsoft.Extensions.Configuration.IConfiguration, MapSettings)"/>
    /// reads the configuration over the settings, so that a tileset's configured keys still win.
    /// </summary>
    /// <returns>The ids taken from the service.</returns>
    public static IReadOnlyList<string> Apply(MapSettings settings, IReadOnlyList<MapTileset> served)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(served);
        foreach (var set in served)
        {
            int i = settings.Tilesets.FindIndex(t => t.Id == set.Id);
            if (i >= 0) settings.Tilesets[i] = set;
            else settings.Tilesets.Add(set);
        }
        return served.Select(t => t.Id).ToList();
    }

    private static MapTileset? Tileset(JsonElement doc)
    {
        if (doc.ValueKind != JsonValueKind.Object) return null;
        string? name = Text(doc, "name"), format = Text(doc, "format");
        string? template = doc.TryGetProperty("tiles", out var tiles) && tiles.ValueKind == JsonValueKind.Array && tiles.GetArrayLength() > 0
            && tiles[0].ValueKind == JsonValueKind.String ? tiles[0].GetString() : null;
        if (string.IsNullOrWhiteSpace(name) || template is null || !IsTileAddress(template)) return null;
        (MapTileKind Kind, string Format)? kind = format switch
        {
            "png" => (MapTileKind.Raster, "png"),
            "jpg" or "jpeg" => (MapTileKind.Raster, "jpg"),
            "pngraw" => (MapTileKind.TerrainRgb, "png"),
            "mvt" or "pbf" => (MapTileKind.Vector, "pbf"),
            _ => null,
        };
        if (kind is null) return null;
        if (!Zoom(doc, "minzoom", 0, out int min) || !Zoom(doc, "maxzoom", 22, out int max) || max < min) return null;
        var set = new MapTileset
        {
            Id = name,
            Kind = kind.Value.Kind,
            Format = kind.Value.Format,
            UrlTemplate = template,
            MinZoom = min,
            MaxZoom = max,
            Attribution = Text(doc, "attribution") ?? "",
            // A source that does not say it allows storing regions is taken not to.
            AllowsBulkDownload = doc.TryGetProperty("bulkDownload", out var bulk) && bulk.ValueKind == JsonValueKind.True,
        };
        if (doc.TryGetProperty("vector_layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
            foreach (var layer in layers.EnumerateArray())
                if (layer.ValueKind == JsonValueKind.Object && Text(layer, "id") is { Length: > 0 } id)
                    set.VectorLayers.Add(id);
        return set;
    }

    private static bool IsTileAddress(string template) =>
        Uri.TryCreate(template.Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0"), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && template.Contains("{z}", StringComparison.Ordinal) && template.Contains("{x}", StringComparison.Ordinal) && template.Contains("{y}", StringComparison.Ordinal);

    private static string? Text(JsonElement doc, string name) =>
        doc.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // A zoom left out takes its default; one that is not a whole number from 0 to 22 makes the document unusable.
    private static bool Zoom(JsonElement doc, string name, int absent, out int zoom)
    {
        zoom = absent;
        if (!doc.TryGetProperty(name, out var v)) return true;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out zoom) && zoom is >= 0 and <= 22;
    }
}
