using System.Globalization;
using System.Text;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// Elmbury, a small invented town as an OpenStreetMap extract: four named streets, buildings with levels (one with a
/// height), a pond, a park and a car park (a kind the city reader does not know), turned into the city's GeoJSON with
/// GDAL's ogr2ogr and described by a city configuration, as an organiser would make them.
/// </summary>
public static class InventedTown
{
    public const string Name = "Elmbury";
    public const double CentreLatitude = 51.75, CentreLongitude = -1.26;

    /// <summary>A standing place south of High Street, facing north at a row of shops (the four-storey one straight ahead).</summary>
    public const double ShopsLatitude = 51.74985, ShopsLongitude = -1.2618;

    /// <summary>Writes elmbury.osm, lines.geojson, areas.geojson and elmbury.json into <paramref name="folder"/>; returns the configuration's path.</summary>
    public static string Write(string folder)
    {
        var osm = Path.Combine(folder, "elmbury.osm");
        File.WriteAllText(osm, Extract());
        foreach (var (file, layer) in new[] { ("lines.geojson", "lines"), ("areas.geojson", "multipolygons") })
        {
            var (code, output) = PeerProgram.Run("ogr2ogr", "-f", "GeoJSON", Path.Combine(folder, file), osm, layer);
            Assert.True(code == 0, $"ogr2ogr {layer}: {output}");
        }
        var config = Path.Combine(folder, "elmbury.json");
        File.WriteAllText(config, """
            {
              "name": "Elmbury",
              "centre": { "lat": 51.7500, "lng": -1.2600 },
              "region": {
                "southWest": { "lat": 51.7470, "lng": -1.2660 },
                "northEast": { "lat": 51.7540, "lng": -1.2520 },
                "minZoom": 12,
                "maxZoom": 17
              },
              "attribution": "© OpenStreetMap contributors",
              "mapData": ["lines.geojson", "areas.geojson"]
            }
            """);
        return config;
    }

    private static string Extract()
    {
        var nodes = new StringBuilder();
        var ways = new StringBuilder();
        int nextNode = 1, nextWay = 1000;
        void Way((double Lat, double Lng)[] points, bool closed, params (string K, string V)[] tags)
        {
            var refs = new List<int>();
            foreach (var (lat, lng) in points)
            {
                nodes.Append(CultureInfo.InvariantCulture, $"  <node id=\"{nextNode}\" version=\"1\" lat=\"{lat:0.0000000}\" lon=\"{lng:0.0000000}\"/>\n");
                refs.Add(nextNode++);
            }
            if (closed) refs.Add(refs[0]);
            ways.Append(CultureInfo.InvariantCulture, $"  <way id=\"{nextWay++}\" version=\"1\">\n");
            foreach (var r in refs) ways.Append(CultureInfo.InvariantCulture, $"    <nd ref=\"{r}\"/>\n");
            foreach (var (k, v) in tags) ways.Append($"    <tag k=\"{k}\" v=\"{v}\"/>\n");
            ways.Append("  </way>\n");
        }
        void Area(double south, double west, double north, double east, params (string, string)[] tags) =>
            Way([(south, west), (south, east), (north, east), (north, west)], true, tags);

        Way([(51.7500, -1.2640), (51.7500, -1.2600), (51.7500, -1.2560)], false, ("highway", "primary"), ("name", "High Street"));
        Way([(51.7480, -1.2600), (51.7500, -1.2600), (51.7520, -1.2600)], false, ("highway", "residential"), ("name", "Mill Lane"));
        Way([(51.7500, -1.2560), (51.7530, -1.2530)], false, ("highway", "secondary"), ("name", "Station Road"));
        Way([(51.7510, -1.2625), (51.7522, -1.2612)], false, ("highway", "footway"), ("name", "Church Walk"));
        double[] north = [-1.2632, -1.2626, -1.2620, -1.2592, -1.2586];
        for (int i = 0; i < north.Length; i++)
            Area(51.75012, north[i], 51.75032, north[i] + 0.0005, ("building", "yes"), ("building:levels", (2 + i % 3).ToString(CultureInfo.InvariantCulture)));
        Area(51.74968, -1.2630, 51.74988, -1.2624, ("building", "retail"), ("height", "12"));
        Area(51.74968, -1.2622, 51.74988, -1.2616, ("building", "house"));
        Area(51.74968, -1.2590, 51.74988, -1.2584, ("building", "house"));
        Area(51.7488, -1.2618, 51.7491, -1.2612, ("natural", "water"), ("name", "Elm Pond"));
        Area(51.7505, -1.2595, 51.7515, -1.2575, ("leisure", "park"), ("name", "Elm Green"));
        Area(51.7485, -1.2580, 51.7488, -1.2575, ("amenity", "parking"));
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<osm version=\"0.6\" generator=\"wispwatch tests\">\n" + nodes + ways + "</osm>\n";
    }
}
