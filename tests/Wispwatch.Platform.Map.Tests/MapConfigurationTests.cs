/*
 * Checks how MapConfiguration.Read turns configuration keys into MapSettings. A test either reads
 * a handful of in-memory keys through the Read helper, or first fills a MapSettings with a city by
 * UseCity and passes it in as the starting point. Keys that are present overwrite that start, and
 * keys that are absent leave it as it was. A value that cannot be used ends in a FormatException
 * whose message begins with the key.
 */
using Microsoft.Extensions.Configuration;

namespace Wispwatch.Platform.Map.Tests;

public class MapConfigurationTests
{
    /// <summary>
    /// Builds a configuration from the given pairs alone and reads it without a city, so whatever a
    /// test does not name falls back to the defaults. Keys are written without the "Map:" prefix
    /// that error messages carry.
    /// </summary>
    private static MapSettings Read(params (string Key, string Value)[] values) =>
        MapConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build());

    [Fact]
    public void KeysLeftOutKeepTheCitysRegionHomeAndAttributions()
    {
        var city = new MapSettings();
        // The arguments after the name are the centre, the south-west corner, the north-east
        // corner and the lowest and highest zoom. The function receives a word for the kind of
        // data and returns the credit for it.
        city.UseCity("Elmbury", new LatLng(51.75, -1.26), new LatLng(51.74, -1.27), new LatLng(51.76, -1.25), 12, 17, what => $"{what} of Elmbury");
        var s = MapConfiguration.Read(new ConfigurationBuilder().Build(), city);
        var region = s.GameRegion.ToRequest();
        Assert.Equal("Elmbury", region.Name);
        Assert.Equal((new LatLng(51.74, -1.27), new LatLng(51.76, -1.25)), (region.SouthWest, region.NorthEast));
        Assert.Equal((12, 17), (region.MinZoom, region.MaxZoom));
        Assert.Equal(["terrain", "wispwatch", "streets"], region.Tilesets);
        Assert.Equal((51.75, -1.26), (s.HomeLatitude, s.HomeLongitude));
        Assert.Equal(["wispwatch", "imagery", "terrain", "streets"], s.Tilesets.Select(t => t.Id));
        // Expected in the order of the ids above: wispwatch and streets both ask the function for
        // "map", imagery for "imagery" and terrain for "heights".
        Assert.Equal(["map of Elmbury", "imagery of Elmbury", "heights of Elmbury", "map of Elmbury"], s.Tilesets.Select(t => t.Attribution));
    }

    [Fact]
    public void TheMapsOwnRegionKeysWinOverTheCitys()
    {
        var city = new MapSettings();
        city.UseCity("Elmbury", new LatLng(51.75, -1.26), new LatLng(51.74, -1.27), new LatLng(51.76, -1.25), 12, 17, what => what);
        var s = MapConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection([new("Region:MaxZoom", "15")]).Build(), city);
        // Only MaxZoom is configured, so 15 replaces the city's 17 while the city's 12 stays: keys
        // win one by one, not as a whole region.
        Assert.Equal((12, 15), (s.GameRegion.MinZoom, s.GameRegion.MaxZoom));
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("30.5", 30.5f)]
    [InlineData("60", 60f)]
    public void ThePitchOfTheGamesMapIsSetInDegrees(string value, float pitch) => Assert.Equal(pitch, Read(("Pitch", value)).Pitch);

    [Fact]
    public void TheGamesMapLeansBackFortyFiveDegreesUnlessToldOtherwise() => Assert.Equal(45f, Read().Pitch);

    [Fact]
    public void TheRegionTheServiceAndATilesetAreConfigured()
    {
        var s = Read(("BaseAddress", "http://tiles.example.org/"), ("Region:SouthWest", "54.1, -2.6"), ("Region:NorthEast", "54.2, -2.5"),
            ("Region:MaxZoom", "15"), ("Tilesets:public:UrlTemplate", "https://x.example.org/{z}/{x}/{y}.png"),
            ("Tilesets:public:AllowsBulkDownload", "false"), ("Tilesets:wispwatch:Attribution", "Ours"), ("RegionFolders", "/a; /b"));
        // The trailing slash is dropped, so a template that continues with "/" after the base does
        // not end up with two.
        Assert.Equal("http://tiles.example.org", s.BaseAddress);
        Assert.Equal(new LatLng(54.1, -2.6), s.GameRegion.ToRequest().SouthWest);
        Assert.Equal(15, s.GameRegion.MaxZoom);
        Assert.False(s.Find("public")!.AllowsBulkDownload);
        // This template names its own host, so the base address passed in has no effect on the
        // result.
        Assert.Equal("https://x.example.org/15/1/2.png", s.Find("public")!.UrlFor(new TileId(15, 1, 2), s.BaseAddress));
        Assert.Equal("Ours", s.Find("wispwatch")!.Attribution);
        // The list is split at the semicolon and the space after it is trimmed.
        Assert.Equal(["/a", "/b"], s.RegionFolders);
    }

    /// <summary>
    /// The rows cover text of the wrong form ("54.1" is half a coordinate, "lots" is no number) and
    /// well-formed numbers out of range (latitude 91 is past the pole, pitch 75 is too steep
    /// although 60 is accepted above).
    /// </summary>
    [Theory]
    [InlineData("BaseAddress", "file:///etc/passwd", "Map:BaseAddress")]
    [InlineData("Region:SouthWest", "54.1", "Map:Region:SouthWest")]
    [InlineData("Region:NorthEast", "91, 0", "Map:Region:NorthEast")]
    [InlineData("Region:MinZoom", "23", "Map:Region:MinZoom")]
    [InlineData("MaximumDownloadTiles", "lots", "Map:MaximumDownloadTiles")]
    [InlineData("Tilesets:wispwatch:AllowsBulkDownload", "maybe", "Map:Tilesets:wispwatch:AllowsBulkDownload")]
    [InlineData("Pitch", "75", "Map:Pitch")]
    [InlineData("Pitch", "steep", "Map:Pitch")]
    public void AValueThatCannotBeUsedIsRefusedByItsKey(string key, string value, string named)
    {
        var e = Assert.Throws<FormatException>(() => Read((key, value)));
        Assert.StartsWith(named, e.Message);
    }
}
