/*
 * Turns the JSON text of a city configuration into a checked, immutable record, and reports
 * unusable content as a CityDataException that names the configuration path. Parse reads the
 * fields inside one try block, with Zoom and Metres filling in region values that were left out,
 * then checks the centre and the map data names. It opens no file itself: the path serves only the
 * messages, and the map data names are returned as written.
 */
using System.Text.Json;

namespace Wispwatch.City;

/// <summary>
/// The city configuration file: its name, centre, offline region (corners, size and zoom levels), the credit for its map
/// data, and the map data files beside it ("mapData" is one file name or a list of them).
/// </summary>
internal sealed record CityConfig(
    string Name, double CentreLatitude, double CentreLongitude, CityRegion Region, string? Credit, IReadOnlyList<string> MapDataFiles)
{
    /// <summary>The offline region's levels when the configuration gives none.</summary>
    public const int DefaultMinZoom = 10, DefaultMaxZoom = 16;

    public static CityConfig Parse(string configPath, string text)
    {
        // Declared outside the try because the JSON document is disposed when the block ends,
        // while the later checks still need the values.
        string name;
        double lat, lng;
        CityRegion region;
        string? credit;
        var files = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // A missing key or a wrong kind throws by itself; GetString returns null only for a
            // JSON null, so that case is refused here.
            name = root.GetProperty("name").GetString() ?? throw new FormatException("\"name\" is null");
            if (string.IsNullOrWhiteSpace(name)) throw new FormatException("\"name\" is empty");
            var centre = root.GetProperty("centre");
            lat = centre.GetProperty("lat").GetDouble();
            lng = centre.GetProperty("lng").GetDouble();
            var r = root.GetProperty("region");
            var sw = r.GetProperty("southWest");
            var ne = r.GetProperty("northEast");
            // Longitude comes before latitude in each corner: west, south, east, north.
            var bounds = new GeoBounds(sw.GetProperty("lng").GetDouble(), sw.GetProperty("lat").GetDouble(),
                                       ne.GetProperty("lng").GetDouble(), ne.GetProperty("lat").GetDouble());
            // Defaults are filled in before the comparison, so a lone minZoom of 17 meets the
            // default maximum of 16 and is refused.
            int minZoom = Zoom(r, "minZoom", DefaultMinZoom), maxZoom = Zoom(r, "maxZoom", DefaultMaxZoom);
            if (maxZoom < minZoom) throw new FormatException($"region.maxZoom {maxZoom} is below region.minZoom {minZoom}");
            region = new CityRegion(bounds, Metres(r, "southNorthMetres", bounds, southNorth: true), Metres(r, "westEastMetres", bounds, southNorth: false))
            {
                MinZoom = minZoom,
                MaxZoom = maxZoom,
            };
            // The credit is optional: a missing, non-string or empty value becomes null instead of
            // failing the load.
            credit = root.TryGetProperty("attribution", out var a) && a.ValueKind == JsonValueKind.String && a.GetString() is { Length: > 0 } c ? c : null;
            var mapData = root.GetProperty("mapData");
            // An empty list passes here and is refused by the count check below.
            if (mapData.ValueKind == JsonValueKind.Array)
                foreach (var item in mapData.EnumerateArray())
                    files.Add(item.GetString() ?? throw new FormatException("\"mapData\" lists a null"));
            else
                files.Add(mapData.GetString() ?? throw new FormatException("\"mapData\" is null"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentOutOfRangeException)
        {
            throw new CityDataException($"city configuration \"{configPath}\" is not usable: {e.Message}", e);
        }

        // Stated as a negated range so that NaN would fail too; the poles are excluded, longitudes
        // of exactly ±180 are not.
        if (!(lat > -90 && lat < 90 && lng >= -180 && lng <= 180))
            throw new CityDataException($"city configuration \"{configPath}\": centre {lat}, {lng} is not a place on Earth");
        if (files.Count == 0)
            throw new CityDataException($"city configuration \"{configPath}\": mapData names no file");
        // The map data's names come from a file: they may name files beside the configuration, nothing elsewhere.
        foreach (var file in files)
            if (file.Length == 0 || file != Path.GetFileName(file) || file is "." or "..")
                throw new CityDataException($"city configuration \"{configPath}\": mapData \"{file}\" must be a file name beside it");
        return new CityConfig(name, lat, lng, region, credit, files);
    }

    private static int Zoom(JsonElement region, string key, int fallback)
    {
        // Only an absent key gives the fallback; 16.5 or 23 is an error, which Parse wraps.
        if (!region.TryGetProperty(key, out var v)) return fallback;
        return v.TryGetInt32(out var z) && z is >= 0 and <= 22 ? z : throw new FormatException($"region.{key} {v.GetRawText()} is not a zoom level from 0 to 22");
    }

    // The sizes are the maker's own note; without them the corners give them.
    private static double Metres(JsonElement region, string key, GeoBounds bounds, bool southNorth)
    {
        if (region.TryGetProperty(key, out var v)) return v.GetDouble();
        // The frame is centred on the middle of the box, and a side is the difference between its
        // two edges: latitudes 50.00 to 50.02 give roughly 2.2 km.
        var frame = new LocalFrame((bounds.South + bounds.North) / 2, (bounds.West + bounds.East) / 2);
        return southNorth ? frame.NorthOf(bounds.North) - frame.NorthOf(bounds.South) : frame.EastOf(bounds.East) - frame.EastOf(bounds.West);
    }
}
