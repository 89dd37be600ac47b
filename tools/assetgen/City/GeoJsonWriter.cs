/*
 * Turns a finished city plan into GeoJSON text by building one string per feature and joining
 * them. Write picks the properties and the order, Polygon settles the direction of an outline,
 * Ring converts local metres to degrees, and Feature wraps the result with its properties. Numbers
 * go through Num and strings through the JSON serializer.
 */
using System.Text;
using System.Text.Json;
using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen.City;

/// <summary>
/// Writes the town as a GeoJSON feature collection, one feature per line: the river and
/// open spaces first (drawn underneath), then streets, then buildings.
/// </summary>
internal static class GeoJsonWriter
{
    public static string Write(CityPlan city)
    {
        var features = new List<string>
        {
            Polygon(city, city.River.Outline, ("name", city.River.Name), ("kind", "river"), ("width", city.River.Width)),
        };
        features.AddRange(city.OpenSpaces.Select(o => Polygon(city, o.Outline, ("name", o.Name), ("kind", o.Kind))));
        foreach (var s in city.Streets)
        {
            var props = new List<(string, object)> { ("name", s.Name), ("kind", s.Kind), ("width", s.Width) };
            if (s.Bridge) props.Add(("bridge", true));
            features.Add(Feature("LineString", Ring(city, s.Points, close: false), props));
        }
        foreach (var b in city.Buildings)
        {
            var props = new List<(string, object)> { ("id", "b" + b.Id), ("kind", "building"), ("height", b.Height) };
            if (b.Name is not null) props.Add(("name", b.Name));
            // Footprints bypass the direction check in Polygon, so they must already run
            // anticlockwise, as Building expects.
            features.Add(Feature("Polygon", "[" + Ring(city, b.Footprint, close: true) + "]", props));
        }

        var text = new StringBuilder();
        text.Append("{\"type\":\"FeatureCollection\",\"name\":").Append(JsonSerializer.Serialize(city.Name)).Append(",\"features\":[\n");
        text.AppendJoin(",\n", features);
        text.Append("\n]}\n");
        return text.ToString();
    }

    // GeoJSON's outer rings run anticlockwise; the river's widened outline comes out the other way round.
    private static string Polygon(CityPlan city, IReadOnlyList<P2> outline, params (string, object)[] props) =>
        Feature("Polygon", "[" + Ring(city, SignedArea(outline) < 0 ? outline.Reverse().ToList() : outline, close: true) + "]", props);

    /// <summary>
    /// Shoelace sum, positive for anticlockwise rings: (0,0), (1,0), (1,1), (0,1) gives +1. The
    /// remainder joins the last point back to the first.
    /// </summary>
    private static double SignedArea(IReadOnlyList<P2> ring) =>
        Enumerable.Range(0, ring.Count).Sum(i => ring[i].X * ring[(i + 1) % ring.Count].Y - ring[(i + 1) % ring.Count].X * ring[i].Y) / 2;

    private static string Ring(CityPlan city, IReadOnlyList<P2> points, bool close)
    {
        // GeoJSON polygon rings must end on their first position, so four corners give five;
        // street lines stay open.
        var all = close ? points.Append(points[0]) : points;
        return "[" + string.Join(",", all.Select(p =>
        {
            var (lat, lng) = city.Frame.ToLatLng(p);
            // GeoJSON positions put longitude before latitude, the reverse of what ToLatLng
            // returns.
            return "[" + Num.Coord(lng) + "," + Num.Coord(lat) + "]";
        })) + "]";
    }

    private static string Feature(string type, string coordinates, IEnumerable<(string Key, object Value)> props)
    {
        // The switch applies to the value alone, not to the joined text. Only string, bool and
        // double are accepted; an int would throw, so convert it first.
        var properties = string.Join(",", props.Select(p => JsonSerializer.Serialize(p.Key) + ":" + p.Value switch
        {
            string s => JsonSerializer.Serialize(s),
            bool b => b ? "true" : "false",
            double d => Num.Short(d),
            _ => throw new ArgumentException("unsupported property value"),
        }));
        return "{\"type\":\"Feature\",\"properties\":{" + properties + "},\"geometry\":{\"type\":\"" + type + "\",\"coordinates\":" + coordinates + "}}";
    }
}
