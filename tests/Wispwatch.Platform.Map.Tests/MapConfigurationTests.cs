using Microsoft.Extensions.Configuration;

namespace Wispwatch.Platform.Map.Tests;

public class MapConfigurationTests
{
    private static MapSettings Read(params (string Key, string Value)[] values) =>
        MapConfiguration.Read(new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build());

    [Fact]
    public void KeysLeftOutKeepTheGamesRegionAndTilesets()
    {
        var s = Read();
        var region = s.GameRegion.ToRequest();
        Assert.Equal("Quillmoor", region.Name);
        Assert.Equal((10, 16), (region.MinZoom, region.MaxZoom));
        Assert.Equal(["terrain", "wispwatch", "streets"], region.Tilesets);
        Assert.Equal(["wispwatch", "imagery", "terrain", "streets"], s.Tilesets.Select(t => t.Id));
        Assert.Equal(45f, s.Pitch);
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("30.5", 30.5f)]
    [InlineData("60", 60f)]
    public void ThePitchOfTheGamesMapIsSetInDegrees(string value, float pitch) => Assert.Equal(pitch, Read(("Pitch", value)).Pitch);

    [Fact]
    public void TheRegionTheServiceAndATilesetAreConfigured()
    {
        var s = Read(("BaseAddress", "http://tiles.example.org/"), ("Region:SouthWest", "54.1, -2.6"), ("Region:NorthEast", "54.2, -2.5"),
            ("Region:MaxZoom", "15"), ("Tilesets:public:UrlTemplate", "https://x.example.org/{z}/{x}/{y}.png"),
            ("Tilesets:public:AllowsBulkDownload", "false"), ("Tilesets:wispwatch:Attribution", "Ours"), ("RegionFolders", "/a; /b"));
        Assert.Equal("http://tiles.example.org", s.BaseAddress);
        Assert.Equal(new LatLng(54.1, -2.6), s.GameRegion.ToRequest().SouthWest);
        Assert.Equal(15, s.GameRegion.MaxZoom);
        Assert.False(s.Find("public")!.AllowsBulkDownload);
        Assert.Equal("https://x.example.org/15/1/2.png", s.Find("public")!.UrlFor(new TileId(15, 1, 2), s.BaseAddress));
        Assert.Equal("Ours", s.Find("wispwatch")!.Attribution);
        Assert.Equal(["/a", "/b"], s.RegionFolders);
    }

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
