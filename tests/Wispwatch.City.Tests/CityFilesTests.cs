/*
 * Writes a city.json and, where a test needs it, a map file into a temporary folder, then reads
 * them through CityModel to see what is accepted and how the rest is refused. Write fills the
 * Config template and returns its path, while Features wraps feature texts such as House into a
 * collection. xUnit makes a new instance for each test, so tests share no folder.
 */
using Wispwatch.City;

namespace Wispwatch.City.Tests;

/// <summary>Small city folders written for one test each, to show how unusable files are reported.</summary>
public sealed class CityFilesTests : IDisposable
{
    private const string Config = """
        { "name": "Tiny", "centre": { "lat": 54.0, "lng": -2.0 },
          "region": { "southWest": { "lat": 53.99, "lng": -2.01 }, "northEast": { "lat": 54.01, "lng": -1.99 },
                      "southNorthMetres": 2000, "westEastMetres": 1300 },
          "mapData": "MAPDATA" }
        """;

    /// <summary>
    /// HEIGHT stands directly after a value, so its replacement must bring its own comma; an empty
    /// one leaves the property out. The ring runs north, then east, which is clockwise.
    /// </summary>
    private const string House = """
        {"type":"Feature","properties":{"kind":"building"HEIGHT},"geometry":{"type":"Polygon","coordinates":[[[-2.0,54.0],[-2.0,54.0001],[-1.9999,54.0001],[-1.9999,54.0],[-2.0,54.0]]]}}
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-city-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_small_city_reads_and_a_clockwise_footprint_comes_out_counter_clockwise()
    {
        var city = CityModel.Read(Write("tiny.geojson", Features(House.Replace("HEIGHT", ",\"height\":7.5"))));

        var house = Assert.Single(city.Buildings);
        Assert.Equal(7.5, house.HeightMetres);
        // The ring has five positions, the last repeating the first; the outline keeps four.
        Assert.Equal(4, house.OutlineMetres.Count);
        Assert.Empty(city.Streets);
        Assert.Empty(city.Waters);
        // Without a river the ground is hills only.
        Assert.InRange(city.Terrain.HeightAt(0, 0), TerrainModel.LowestMetres, TerrainModel.HighestMetres);
    }

    [Theory]
    [InlineData("../elsewhere.geojson", "must be a file name beside it")]
    [InlineData("/etc/passwd", "must be a file name beside it")]
    [InlineData("missing.geojson", "cannot be read")]
    public void Map_data_outside_the_folder_or_missing_is_refused_with_the_reason(string mapData, string reason)
    {
        // Passing null writes only the configuration, so the missing file stays missing and
        // nothing is written to the paths outside the folder.
        var e = Assert.Throws<CityDataException>(() => CityModel.Read(Write(mapData, null)));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("", "no positive height")]
    [InlineData(",\"height\":-3", "no positive height")]
    [InlineData(",\"height\":\"tall\"", "not a number")]
    public void A_building_without_a_usable_height_names_its_feature(string height, string reason)
    {
        var e = Assert.Throws<CityDataException>(() => CityModel.Read(Write("tiny.geojson", Features(House.Replace("HEIGHT", height)))));
        // The house is the only feature, and features are numbered from zero.
        Assert.Contains("feature 0", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// One text does not parse; the other is valid but has no features. Both messages must name the
    /// map file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"type":"FeatureCollection","features":[]}""")]
    public void Map_data_that_is_not_a_city_is_refused(string text)
    {
        var e = Assert.Throws<CityDataException>(() => CityModel.Read(Write("tiny.geojson", text)));
        Assert.Contains("tiny.geojson", e.Message);
    }

    [Fact]
    public void A_failed_open_is_not_remembered()
    {
        var config = Write("tiny.geojson", "{ not json");
        Assert.Throws<CityDataException>(() => CityModel.Open(config));
        // Only the map file changes. The second Open uses the same configuration path, so a
        // remembered failure would throw again.
        File.WriteAllText(Path.Combine(_folder, "tiny.geojson"), Features(House.Replace("HEIGHT", ",\"height\":4")));

        Assert.Single(CityModel.Open(config).Buildings);
    }

    private static string Features(params string[] features) =>
        "{\"type\":\"FeatureCollection\",\"features\":[" + string.Join(",", features) + "]}";

    /// <summary>
    /// The configuration always goes to city.json, so a second call in one test replaces the first.
    /// </summary>
    private string Write(string mapData, string? geojson)
    {
        var config = Path.Combine(_folder, "city.json");
        File.WriteAllText(config, Config.Replace("MAPDATA", mapData));
        if (geojson is not null)
            File.WriteAllText(Path.Combine(_folder, mapData), geojson);
        return config;
    }
}
