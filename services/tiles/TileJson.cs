/*
 * Describes the catalog's tilesets to map clients as JSON. List calls For once per tileset, in
 * catalog order, and For adds the layer descriptions when the tiles are vector ones. Each call
 * builds new nodes and keeps nothing, which matters because a JSON node can have only one parent.
 */
using System.Text.Json.Nodes;

namespace Wispwatch.Services.Tiles;

/// <summary>The discovery document of a tileset (TileJSON 3.0.0), with the tile address built on a base address.</summary>
public static class TileJson
{
    /// <summary>The zoom clients are told to open the city at.</summary>
    public const int CentreZoom = 15;

    /// <summary>The list of every tileset's document, as <c>GET /tilesets</c> answers it: <c>{"tilesets": [...]}</c>.</summary>
    public static JsonObject List(TileCatalog catalog, Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return new JsonObject { ["tilesets"] = new JsonArray(catalog.Tilesets.Select(t => (JsonNode)For(t, catalog, baseAddress)).ToArray()) };
    }

    /// <summary>
    /// The template is resolved as a relative address, so a base path must end in '/': otherwise
    /// its last segment is replaced. Uri escapes the braces of {z}, {x} and {y}, and the two
    /// Replace calls restore them for clients to fill in. Positions are written longitude first.
    /// </summary>
    public static JsonObject For(Tileset tileset, TileCatalog catalog, Uri baseAddress)
    {
        var city = catalog.City;
        var bounds = city.DataBounds;
        var doc = new JsonObject
        {
            ["tilejson"] = "3.0.0",
            ["name"] = tileset.Name,
            ["description"] = tileset.Description,
            ["version"] = "1.0.0",
            ["attribution"] = catalog.AttributionOf(tileset),
            ["scheme"] = "xyz",
            ["tiles"] = new JsonArray(new Uri(baseAddress, tileset.RelativeTemplate).ToString().Replace("%7B", "{").Replace("%7D", "}")),
            ["minzoom"] = tileset.MinZoom,
            ["maxzoom"] = tileset.MaxZoom,
            ["bounds"] = new JsonArray(Round(bounds.West), Round(bounds.South), Round(bounds.East), Round(bounds.North)),
            ["center"] = new JsonArray(Round(city.CentreLongitude), Round(city.CentreLatitude), CentreZoom),
            ["format"] = tileset.Extension,
            ["tileSize"] = 256,
            // The service is the game's own: offline stores may copy whole regions of it.
            ["bulkDownload"] = true,
        };
        if (tileset.Format == TileFormat.Mvt)
        {
            // The buildings layer takes its first zoom from the renderer's constant, but the
            // catalog's description of this tileset states that zoom in words, so change both
            // together.
            doc["vector_layers"] = new JsonArray(
                Layer("streets", tileset, 0, ("name", "String"), ("kind", "primary, secondary, residential or footway"), ("width", "Number: metres"), ("bridge", "Boolean: true on a bridge")),
                Layer("buildings", tileset, VectorTileRenderer.BuildingsFromZoom, ("height", "Number: metres"), ("name", "String"), ("id", "String")),
                Layer("water", tileset, 0, ("name", "String")),
                Layer("areas", tileset, 0, ("name", "String"), ("kind", "park, square or cemetery")));
        }

        return doc;
    }

    /// <summary>
    /// Each layer ends at the tileset's own deepest zoom; only the first zoom varies. A field name
    /// given twice would keep the last description.
    /// </summary>
    private static JsonObject Layer(string id, Tileset tileset, int minZoom, params (string Name, string Description)[] fields)
    {
        var f = new JsonObject();
        foreach (var (name, description) in fields)
            f[name] = description;
        return new JsonObject { ["id"] = id, ["fields"] = f, ["minzoom"] = minZoom, ["maxzoom"] = tileset.MaxZoom };
    }

    /// <summary>
    /// Seven decimals of a degree are about 1 cm on the ground: 13.40495412 becomes 13.4049541.
    /// </summary>
    private static double Round(double degrees) => Math.Round(degrees, 7);
}
