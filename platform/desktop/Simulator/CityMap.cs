using System.Text.Json;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The demo city's streets, buildings, parks and water for the simulator's mini map, read from GeoJSON (a FeatureCollection
/// of Point, LineString, Polygon and their Multi forms). A feature's kind comes from its first property among
/// "kind", "type", "class", "highway", "building", "landuse", "leisure", "natural", "waterway"; shapes are filled, lines are not.
/// </summary>
public sealed class CityMap
{
    private static readonly string[] KindKeys = ["kind", "type", "class", "highway", "building", "landuse", "leisure", "natural", "waterway"];

    private CityMap(IReadOnlyList<CityFeature> features) => Features = features;

    /// <summary>The features in file order (drawn in that order).</summary>
    public IReadOnlyList<CityFeature> Features { get; }

    /// <summary>Reads a GeoJSON file.</summary>
    /// <exception cref="FormatException">The text is not GeoJSON this reader understands; the message says where.</exception>
    public static CityMap Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"the city map is not JSON: {e.Message}", e); }
        using (doc)
        {
            var features = new List<CityFeature>();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the city map is not a GeoJSON object");
            if (root.TryGetProperty("features", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var f in list.EnumerateArray()) Read(f, i++, features);
            }
            else Read(root, 0, features);
            return new CityMap(features);
        }
    }

    private static void Read(JsonElement feature, int index, List<CityFeature> into)
    {
        if (feature.ValueKind != JsonValueKind.Object || !feature.TryGetProperty("geometry", out var g) || g.ValueKind != JsonValueKind.Object) return;
        string kind = "other";
        string? name = null;
        double? width = null;
        if (feature.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Object)
        {
            foreach (var key in KindKeys)
                if (props.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String) { kind = key is "building" ? "building" : v.GetString()!; break; }
            if (props.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
            if (props.TryGetProperty("width", out var wd) && wd.ValueKind == JsonValueKind.Number && wd.GetDouble() > 0) width = wd.GetDouble();
        }
        try
        {
            var type = g.GetProperty("type").GetString();
            var c = g.GetProperty("coordinates");
            switch (type)
            {
                case "Point": into.Add(new CityFeature(kind, false, [[Point(c)]], name)); break;
                case "MultiPoint": into.Add(new CityFeature(kind, false, c.EnumerateArray().Select(p => (IReadOnlyList<(double, double)>)[Point(p)]).ToList(), name)); break;
                case "LineString": into.Add(new CityFeature(kind, false, [Line(c)], name, width)); break;
                case "MultiLineString": into.Add(new CityFeature(kind, false, c.EnumerateArray().Select(Line).ToList(), name, width)); break;
                case "Polygon": into.Add(new CityFeature(kind, true, c.EnumerateArray().Select(Line).ToList(), name)); break;
                case "MultiPolygon":
                    foreach (var poly in c.EnumerateArray()) into.Add(new CityFeature(kind, true, poly.EnumerateArray().Select(Line).ToList(), name));
                    break;
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new FormatException($"the city map's feature {index} has a geometry this reader cannot use: {e.Message}", e);
        }
    }

    private static IReadOnlyList<(double, double)> Line(JsonElement points) => points.EnumerateArray().Select(Point).ToList();

    // GeoJSON writes longitude first.
    private static (double Lat, double Lng) Point(JsonElement p) => (p[1].GetDouble(), p[0].GetDouble());
}
