/*
 * Builds the name and value rows that RegionDownloader.RunAsync writes into each tileset's file
 * before it fetches tiles; the one method only computes the list and touches no file.
 */
using System.Globalization;

namespace Wispwatch.Platform.Map;

/// <summary>The <c>metadata</c> rows of a region's file for one tileset, as MBTiles 1.3 lists them.</summary>
internal static class MbTilesMetadata
{
    public static List<KeyValuePair<string, string>> For(OfflineRegionRequest region, MapTileset tileset)
    {
        // At most seven decimals, always with a point: a culture that writes a decimal comma would
        // break the comma-separated "bounds" and "center" values.
        static string F(double d) => d.ToString("0.#######", CultureInfo.InvariantCulture);
        // The two corners may come in either order, so the edges are sorted here.
        double west = Math.Min(region.SouthWest.Longitude, region.NorthEast.Longitude), east = Math.Max(region.SouthWest.Longitude, region.NorthEast.Longitude);
        double south = Math.Min(region.SouthWest.Latitude, region.NorthEast.Latitude), north = Math.Max(region.SouthWest.Latitude, region.NorthEast.Latitude);
        // The middle level, rounded up: levels 10 to 13 give 24 / 2 = 12, and a single level 5
        // gives 11 / 2 = 5.
        int centreZoom = Math.Clamp((region.MinZoom + region.MaxZoom + 1) / 2, region.MinZoom, region.MaxZoom);
        var rows = new List<KeyValuePair<string, string>>
        {
            new("name", region.Name),
            new("format", tileset.Format),
            new("bounds", $"{F(west)},{F(south)},{F(east)},{F(north)}"),
            new("center", $"{F((west + east) / 2)},{F((south + north) / 2)},{centreZoom.ToString(CultureInfo.InvariantCulture)}"),
            new("minzoom", region.MinZoom.ToString(CultureInfo.InvariantCulture)),
            new("maxzoom", region.MaxZoom.ToString(CultureInfo.InvariantCulture)),
            new("attribution", tileset.Attribution),
            new("description", $"{region.Name}: {tileset.Id} tiles for offline use"),
            new("type", tileset.Kind == MapTileKind.Raster ? "baselayer" : "overlay"),
            new("version", "1.3"),
            new("tileset", tileset.Id),
        };
        if (tileset.Format == "pbf")
        {
            // Serialize quotes and escapes each layer id; layers "water" and "road" give
            // {"id":"water","fields":{}},{"id":"road","fields":{}}.
            var layers = string.Join(",", tileset.VectorLayers.Select(l => $"{{\"id\":{System.Text.Json.JsonSerializer.Serialize(l)},\"fields\":{{}}}}"));
            rows.Add(new("json", $"{{\"vector_layers\":[{layers}]}}"));
        }
        return rows;
    }
}
