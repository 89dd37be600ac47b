/*
 * Writes a small town to a temporary folder and checks what the city reader makes of its
 * OpenStreetMap tags, whether they are plain properties or packed into other_tags. Most tests go
 * through Read, which puts two map files and a configuration side by side, hands only the
 * configuration's path to CityModel.Read and returns the model for comparison with values worked
 * out from the constants. The refusal test writes its own altered configuration instead. Two tests
 * also check the shared Quillmoor model, whose credit and unknown-kinds report differ from
 * Elmbury's.
 */
using Wispwatch.City;

namespace Wispwatch.City.Tests;

/// <summary>A town as GDAL's OpenStreetMap driver writes it: a "lines" and a "multipolygons" file named by one configuration.</summary>
public sealed class OsmCityTests : IDisposable
{
    /// <summary>
    /// The exact spelling and spacing of the mapData list matter: the refusal test swaps that text
    /// by string replacement, and Replace returns the string unchanged when it finds no match.
    /// </summary>
    private const string Config = """
        { "name": "Elmbury", "centre": { "lat": 51.75, "lng": -1.26 },
          "region": { "southWest": { "lat": 51.747, "lng": -1.266 }, "northEast": { "lat": 51.754, "lng": -1.252 }, "minZoom": 12, "maxZoom": 17 },
          "attribution": "© OpenStreetMap contributors",
          "mapData": ["lines.geojson", "areas.geojson"] }
        """;

    // As ogr2ogr writes them: a "crs" member, every value a string, the rarer tags packed into other_tags.
    private const string Lines = """
        { "type": "FeatureCollection", "name": "lines", "crs": { "type": "name", "properties": { "name": "urn:ogc:def:crs:OGC:1.3:CRS84" } },
        "features": [
        { "type": "Feature", "properties": { "osm_id": "1000", "name": "High Street", "highway": "primary", "z_order": 7 }, "geometry": { "type": "LineString", "coordinates": [ [ -1.264, 51.75 ], [ -1.256, 51.75 ] ] } },
        { "type": "Feature", "properties": { "osm_id": "1001", "name": "Mill Lane", "highway": "living_street", "other_tags": "\"bridge\"=>\"yes\",\"width\"=>\"5 m\"" }, "geometry": { "type": "LineString", "coordinates": [ [ -1.26, 51.748 ], [ -1.26, 51.752 ] ] } },
        { "type": "Feature", "properties": { "osm_id": "1002", "name": "Elm Brook", "waterway": "stream" }, "geometry": { "type": "LineString", "coordinates": [ [ -1.265, 51.749 ], [ -1.255, 51.749 ] ] } },
        { "type": "Feature", "properties": { "osm_id": "1003", "railway": "rail" }, "geometry": { "type": "LineString", "coordinates": [ [ -1.265, 51.753 ], [ -1.255, 51.753 ] ] } }
        ] }
        """;

    /// <summary>
    /// The tests assert on these ids, tags and counts, so a feature added here changes their
    /// expected lists. Another parking area, for instance, would make the unknown-kinds report say
    /// 4 features and amenity=parking (3). Each ring ends on the corner it starts from, as GeoJSON
    /// requires.
    /// </summary>
    private const string Areas = """
        { "type": "FeatureCollection", "name": "multipolygons", "features": [
        { "type": "Feature", "properties": { "osm_way_id": "2000", "building": "yes", "other_tags": "\"building:levels\"=>\"4\"" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2632, 51.75012 ], [ -1.2627, 51.75012 ], [ -1.2627, 51.75032 ], [ -1.2632, 51.75032 ], [ -1.2632, 51.75012 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2001", "name": "Corn Exchange", "building": "retail", "other_tags": "\"height\"=>\"12.5 m\",\"building:levels\"=>\"2\"" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2622, 51.75012 ], [ -1.2617, 51.75012 ], [ -1.2617, 51.75032 ], [ -1.2622, 51.75032 ], [ -1.2622, 51.75012 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2002", "building": "house" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2612, 51.75012 ], [ -1.2607, 51.75012 ], [ -1.2607, 51.75032 ], [ -1.2612, 51.75032 ], [ -1.2612, 51.75012 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2003", "name": "Elm Pond", "natural": "water" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2618, 51.7488 ], [ -1.2612, 51.7488 ], [ -1.2612, 51.7491 ], [ -1.2618, 51.7491 ], [ -1.2618, 51.7488 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2004", "landuse": "reservoir" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2538, 51.7488 ], [ -1.2532, 51.7488 ], [ -1.2532, 51.7491 ], [ -1.2538, 51.7491 ], [ -1.2538, 51.7488 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2005", "name": "Elm Green", "leisure": "park" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2595, 51.7505 ], [ -1.2575, 51.7505 ], [ -1.2575, 51.7515 ], [ -1.2595, 51.7515 ], [ -1.2595, 51.7505 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2006", "natural": "wood" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.2565, 51.7505 ], [ -1.2555, 51.7505 ], [ -1.2555, 51.7515 ], [ -1.2565, 51.7515 ], [ -1.2565, 51.7505 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2007", "amenity": "parking" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.258, 51.7485 ], [ -1.2575, 51.7485 ], [ -1.2575, 51.7488 ], [ -1.258, 51.7488 ], [ -1.258, 51.7485 ] ] ] ] } },
        { "type": "Feature", "properties": { "osm_way_id": "2008", "amenity": "parking" }, "geometry": { "type": "MultiPolygon", "coordinates": [ [ [ [ -1.257, 51.7485 ], [ -1.2565, 51.7485 ], [ -1.2565, 51.7488 ], [ -1.257, 51.7488 ], [ -1.257, 51.7485 ] ] ] ] } }
        ] }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and cannot read files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-osm-city-").FullName;

    /// <summary>
    /// The folder still holds the written files, and a delete that is not recursive throws on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// All three files must exist before the model is read, because the reader gets only the
    /// configuration's path and finds the map files by the names listed there.
    /// </summary>
    private CityModel Read(string lines = Lines, string areas = Areas)
    {
        File.WriteAllText(Path.Combine(_folder, "lines.geojson"), lines);
        File.WriteAllText(Path.Combine(_folder, "areas.geojson"), areas);
        File.WriteAllText(Path.Combine(_folder, "elmbury.json"), Config);
        return CityModel.Read(Path.Combine(_folder, "elmbury.json"));
    }

    [Fact]
    public void Streets_keep_their_names_kinds_widths_and_bridges()
    {
        var city = Read();
        // The names are compared unsorted, so streets must come out in file order. The list also
        // shows that the stream and the railway, which share the file, do not become streets.
        Assert.Equal(["High Street", "Mill Lane"], city.Streets.Select(s => s.Name));
        var high = city.Streets[0];
        // High Street carries no width tag, so 14 m is what the reader falls back on for it.
        Assert.Equal((StreetKind.Primary, 14.0, false), (high.Kind, high.WidthMetres, high.IsBridge));
        var lane = city.Streets[1];
        // Mill Lane's bridge and width exist only inside other_tags, so this fails if that packed
        // string is not taken apart. The width "5 m" must lose its unit to become 5.0, and
        // living_street has to map to Residential.
        Assert.Equal((StreetKind.Residential, 5.0, true), (lane.Kind, lane.WidthMetres, lane.IsBridge));
    }

    [Fact]
    public void Buildings_are_as_tall_as_their_height_else_their_levels_else_two_storeys()
    {
        var heights = Read().Buildings.Select(b => (b.Id, b.Name, b.HeightMetres)).ToList();
        // A level counts as 3 m: 4 levels give 12.0, and the house with neither tag gets two
        // storeys, 6.0. The Corn Exchange has both tags, and its height of 12.5 m wins over the 6
        // m its 2 levels would give. A building without a name has null here, not an empty string.
        Assert.Equal([("2000", null, 12.0), ("2001", "Corn Exchange", 12.5), ("2002", null, 6.0)], heights);
    }

    [Fact]
    public void Ponds_reservoirs_and_streams_are_water_and_parks_and_woods_are_green()
    {
        var city = Read();
        // The empty name is the reservoir, which is tagged by landuse and has no name; unlike
        // buildings, unnamed waters carry an empty string. Sorting keeps the check free of the
        // order in which the two files are read.
        Assert.Equal(["", "Elm Brook", "Elm Pond"], city.Waters.Select(w => w.Name).Order());
        // The stream's centre line becomes its surface: 3 m wide along its 690 m.
        var brook = city.Waters.Single(w => w.Name == "Elm Brook");
        // Shape is in degrees, so its area is scaled by the square metres in one square degree.
        // The brook spans 0.01 degrees of longitude, about 690 m at this latitude, which at 3 m
        // wide is 2070 square metres; the bounds allow a tenth either way, 1863 to 2277.
        Assert.InRange(brook.Shape.Area * LocalFrameMetres2(city), 0.9 * 3 * 690, 1.1 * 3 * 690);
        // The unnamed entry is the wood, which shares the Park kind with Elm Green. Tuples sort by
        // name first, so the empty name leads.
        Assert.Equal([("", AreaKind.Park), ("Elm Green", AreaKind.Park)], city.Areas.Select(a => (a.Name, a.Kind)).Order());
    }

    [Fact]
    public void Features_of_unknown_kinds_are_counted_and_said_once_in_one_line()
    {
        var city = Read();
        // Kinds are grouped by tag and value, so the two parking areas make one entry. The railway
        // stands last although it is in the first file listed.
        Assert.Equal([new("amenity=parking", 2), new("railway=rail", 1)], city.UnknownKinds);
        Assert.Equal("3 features of unknown kinds: amenity=parking (2), railway=rail (1)", city.UnknownKindsReport);
        // The city's own GeoJSON holds no kind the reader does not know.
        Assert.Null(Quillmoor.Model.UnknownKindsReport);
    }

    /// <summary>
    /// The corners lie 0.007 degrees of latitude apart, which at about 111 km a degree is some 779
    /// m, inside the 770 to 790 allowed below.
    /// </summary>
    [Fact]
    public void The_configuration_gives_the_region_levels_and_the_credit_shown_with_the_tiles()
    {
        var city = Read();
        Assert.Equal((12, 17), (city.Region.MinZoom, city.Region.MaxZoom));
        Assert.Equal("© Wispwatch · map of Elmbury · © OpenStreetMap contributors", city.AttributionFor("map"));
        // Without sizes in the configuration its corners give them.
        Assert.InRange(city.Region.SouthNorthMetres, 770, 790);
        Assert.Equal("© Wispwatch · heights of Quillmoor by the Quillmoor town survey", Quillmoor.Model.AttributionFor("heights"));
    }

    [Theory]
    [InlineData("[]", "names no file")]
    [InlineData("[\"lines.geojson\", \"../x.geojson\"]", "must be a file name beside it")]
    public void A_map_data_list_that_names_nothing_or_leaves_the_folder_is_refused(string mapData, string reason)
    {
        // The areas file is not written, and neither is x.geojson, so the expected reasons concern
        // the list itself and not a file that cannot be found.
        File.WriteAllText(Path.Combine(_folder, "lines.geojson"), Lines);
        File.WriteAllText(Path.Combine(_folder, "bad.json"), Config.Replace("[\"lines.geojson\", \"areas.geojson\"]", mapData));
        var e = Assert.Throws<CityDataException>(() => CityModel.Read(Path.Combine(_folder, "bad.json")));
        Assert.Contains(reason, e.Message);
    }

    // Square metres per square degree at the city's latitude.
    private static double LocalFrameMetres2(CityModel city) =>
        city.Frame.EastOf(city.CentreLongitude + 1) * city.Frame.NorthOf(city.CentreLatitude + 1);
}
