/*
 * Checks how ServedTilesets reads the list of tilesets that a tile service declares, and how that
 * list combines with the built-in tilesets and the configuration. Parse turns the JSON bytes into
 * MapTileset objects, leaving out entries it cannot use and returning null when there is no list
 * at all. Apply then puts the result into a MapSettings, and MapConfiguration.Read goes over it
 * last, so configured keys win. The last test starts the real tile service in process and compares
 * its list with the built-in one, so a change to either side has to be made on both.
 */
using System.Text;
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Platform.Map.Tests;

public sealed class ServedTilesetsTests
{
    private static IReadOnlyList<MapTileset>? Parse(string json) => ServedTilesets.Parse(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_list_gives_each_tilesets_address_zooms_kind_attribution_and_layers()
    {
        var sets = Parse("""
            {"tilesets": [
              {"name": "base", "tiles": ["https://t.example.org/base/{z}/{x}/{y}.png"], "minzoom": 2, "maxzoom": 18, "format": "png",
               "attribution": "© Base", "bulkDownload": true},
              {"name": "heights", "tiles": ["http://t.example.org/h/{z}/{x}/{y}.pngraw"], "maxzoom": 14, "format": "pngraw"},
              {"name": "lines", "tiles": ["http://t.example.org/l/{z}/{x}/{y}.mvt"], "format": "mvt", "vector_layers": [{"id": "roads"}, {"id": "water"}]}
            ]}
            """)!;

        Assert.Equal(["base", "heights", "lines"], sets.Select(s => s.Id));
        var first = sets[0];
        Assert.Equal((MapTileKind.Raster, "png", 2, 18, "© Base", true), (first.Kind, first.Format, first.MinZoom, first.MaxZoom, first.Attribution, first.AllowsBulkDownload));
        // The served address is complete, so the base address given here is ignored.
        Assert.Equal("https://t.example.org/base/3/4/5.png", first.UrlFor(new TileId(3, 4, 5), "http://ignored.example.org"));
        // "pngraw" becomes terrain heights in png format. Where the entry is silent, the lowest
        // zoom is 0 and bulk download is not allowed.
        Assert.Equal((MapTileKind.TerrainRgb, "png", 0, 14, false), (sets[1].Kind, sets[1].Format, sets[1].MinZoom, sets[1].MaxZoom, sets[1].AllowsBulkDownload));
        // The service's "mvt" is known to the map as "pbf", the name the stored files use too.
        Assert.Equal((MapTileKind.Vector, "pbf"), (sets[2].Kind, sets[2].Format));
        Assert.Equal(["roads", "water"], sets[2].VectorLayers);
    }

    /// <summary>
    /// In order: no name, an address that is not http, a template without {y}, no address, an
    /// unknown format, zooms the wrong way round, a zoom that is text, and an entry that is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("""{"tiles": ["http://t.example.org/{z}/{x}/{y}.png"], "format": "png"}""")]
    [InlineData("""{"name": "a", "tiles": ["file:///etc/{z}/{x}/{y}.png"], "format": "png"}""")]
    [InlineData("""{"name": "a", "tiles": ["http://t.example.org/{z}/{x}.png"], "format": "png"}""")]
    [InlineData("""{"name": "a", "tiles": [], "format": "png"}""")]
    [InlineData("""{"name": "a", "tiles": ["http://t.example.org/{z}/{x}/{y}.webp"], "format": "webp"}""")]
    [InlineData("""{"name": "a", "tiles": ["http://t.example.org/{z}/{x}/{y}.png"], "format": "png", "minzoom": 9, "maxzoom": 3}""")]
    [InlineData("""{"name": "a", "tiles": ["http://t.example.org/{z}/{x}/{y}.png"], "format": "png", "maxzoom": "high"}""")]
    [InlineData("""7""")]
    public void A_document_that_cannot_be_used_is_left_out_and_the_others_kept(string bad)
    {
        // The bad entry stands first, so the good one is found only if reading goes on past it.
        var sets = Parse($$"""{"tilesets": [{{bad}}, {"name": "good", "tiles": ["http://t.example.org/{z}/{x}/{y}.png"], "format": "png"}]}""")!;

        Assert.Equal(["good"], sets.Select(s => s.Id));
    }

    /// <summary>
    /// Null tells a caller that no list was received. A wrong root, a missing or wrongly typed
    /// "tilesets" and broken JSON all end the same way, without an exception.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("""{"tilesets": {}}""")]
    [InlineData("not json")]
    public void Bytes_that_are_not_a_list_give_nothing(string json) => Assert.Null(Parse(json));

    [Fact]
    public void Served_tilesets_replace_the_built_in_ones_and_the_configuration_still_wins()
    {
        var served = Parse("""
            {"tilesets": [
              {"name": "wispwatch", "tiles": ["http://t.example.org/wispwatch/{z}/{x}/{y}.png"], "maxzoom": 19, "format": "png", "attribution": "© Served"},
              {"name": "night", "tiles": ["http://t.example.org/night/{z}/{x}/{y}.png"], "format": "png"}
            ]}
            """)!;
        var configuration = new ConfigurationBuilder().AddInMemoryCollection([new("Tilesets:night:Attribution", "© Configured")]).Build();

        var start = new MapSettings();
        // Apply has to come before Read: the configuration names "night", which exists only once
        // the served list is in the settings.
        ServedTilesets.Apply(start, served);
        var s = MapConfiguration.Read(configuration, start);

        // A served tileset takes the place of the built-in one with the same id, a new one is
        // added at the end, and built-in ones that are not served stay.
        Assert.Equal(["wispwatch", "imagery", "terrain", "streets", "night"], s.Tilesets.Select(t => t.Id));
        Assert.Equal(("© Served", 19), (s.Find("wispwatch")!.Attribution, s.Find("wispwatch")!.MaxZoom));
        Assert.Equal("© Configured", s.Find("night")!.Attribution);
    }

    [Fact]
    public async Task What_the_game_s_tile_service_declares_is_what_the_map_knows_of_its_tilesets()
    {
        // The map's built-in list stands in while no service has declared its own (a service elsewhere, or none yet):
        // it must say what the game's service says.
        await using var service = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());
        using var client = new HttpClient { BaseAddress = service.BaseAddress };
        // AbsoluteUri ends in a slash, which is trimmed because the addresses are built as base,
        // slash, path.
        var settings = new MapSettings { BaseAddress = service.BaseAddress.AbsoluteUri.TrimEnd('/') };

        var served = ServedTilesets.Parse(await client.GetByteArrayAsync(ServedTilesets.ListPath));

        var city = service.Catalog.City;
        var bounds = city.Region.Bounds;
        var withCity = new MapSettings();
        // The built-in list gets its credits from the service's own city, so that both sides speak
        // of the same place when attributions are compared.
        withCity.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
        var builtIn = withCity.Tilesets;
        // Must come before the loop: Zip stops at the shorter list and pairs by position, so a
        // missing or moved tileset would otherwise be skipped or compared with the wrong one.
        Assert.Equal(builtIn.Select(t => t.Id), served!.Select(t => t.Id));
        foreach (var (mine, theirs) in builtIn.Zip(served!))
        {
            Assert.Equal((mine.Kind, mine.Format, mine.MinZoom, mine.MaxZoom, mine.Attribution, mine.AllowsBulkDownload),
                (theirs.Kind, theirs.Format, theirs.MinZoom, theirs.MaxZoom, theirs.Attribution, theirs.AllowsBulkDownload));
            Assert.Equal(mine.VectorLayers, theirs.VectorLayers);
            // The built-in template is filled with the service's address while the served one
            // already contains it, so comparing a finished address checks both path and host.
            Assert.Equal(mine.UrlFor(new TileId(16, 32345, 21034), settings.BaseAddress), theirs.UrlFor(new TileId(16, 32345, 21034), settings.BaseAddress));
        }
    }
}
