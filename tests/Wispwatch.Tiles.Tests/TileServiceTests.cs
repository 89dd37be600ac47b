/*
 * Sends real HTTP requests to a tile service and checks formats, error answers, entity tags, blank
 * tiles, the tileset documents, parallel use and HEAD. TileServiceFixture starts one service and
 * one client that the tests here share; the parallel test also starts a service of its own. Since
 * the shared service keeps its catalog between tests, a test must not count on a tile being drawn
 * for the first time. Expected tiles and zoom ranges come from Places and from the service's
 * catalog.
 */
using System.Net;
using System.Text.Json;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using SkiaSharp;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class TileServiceTests(TileServiceFixture fixture) : IClassFixture<TileServiceFixture>
{
    /// <summary>
    /// Belongs to the fixture, which disposes it after the last test of the class; a test must not
    /// dispose it. Its base address lets the tests use relative paths.
    /// </summary>
    private readonly HttpClient _client = fixture.Client;

    [Theory]
    [InlineData("wispwatch", 17, "png", "image/png")]
    [InlineData("wispwatch", 13, "png", "image/png")]
    [InlineData("imagery", 16, "png", "image/png")]
    [InlineData("terrain", 15, "pngraw", "image/png")]
    [InlineData("streets", 16, "mvt", "application/x-protobuf")]
    public async Task Each_tileset_serves_its_format_with_an_entity_tag_and_a_cache_lifetime(string tileset, int z, string ext, string type)
    {
        // A tile in the middle of the town, so that the vector tile has layers to find.
        var tile = Places.MarketSquare(z);
        using var response = await _client.GetAsync($"{tileset}/{tile.Z}/{tile.X}/{tile.Y}.{ext}");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(response.Headers.ETag);
        // A strong tag promises identical bytes, which the comparisons of tags in other tests
        // build on.
        Assert.False(response.Headers.ETag!.IsWeak);
        Assert.Equal(TimeSpan.FromHours(1), response.Headers.CacheControl?.MaxAge);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // The content type alone proves little, so the body is decoded as well: a vector tile must
        // have layers, and a picture must measure 256 by 256.
        if (ext == "mvt")
        {
            var decoded = new MapboxTileReader().Read(new MemoryStream(bytes), new NetTopologySuite.IO.VectorTiles.Tiles.Tile(tile.X, tile.Y, tile.Z));
            Assert.NotEmpty(decoded.Layers);
        }
        else
        {
            using var bitmap = SKBitmap.Decode(bytes);
            Assert.Equal(256, bitmap.Width);
            Assert.Equal(256, bitmap.Height);
        }
    }

    [Theory]
    [InlineData("wispwatch", "png")]
    [InlineData("imagery", "png")]
    [InlineData("terrain", "pngraw")]
    [InlineData("streets", "mvt")]
    public async Task Every_tile_of_the_shallowest_zooms_and_the_town_at_every_zoom_is_served(string tileset, string ext)
    {
        // Zooms 0 to 2 are asked for in full, 1 + 4 + 16 = 21 tiles. Deeper zooms have too many,
        // so each gives only its Market Square tile.
        var tiles = new List<TileId>();
        for (int z = 0; z <= 2; z++)
        for (int x = 0; x < 1 << z; x++)
        for (int y = 0; y < 1 << z; y++)
            tiles.Add(new TileId(z, x, y));
        // The depth differs by tileset. Terrain ends at zoom 16, which adds 14 tiles and makes 35
        // in all.
        var tilesetMax = fixture.Service.Catalog.Find(tileset)!.MaxZoom;
        for (int z = 3; z <= tilesetMax; z++)
            tiles.Add(Places.MarketSquare(z));

        foreach (var tile in tiles)
        {
            using var response = await _client.GetAsync($"{tileset}/{tile.Z}/{tile.X}/{tile.Y}.{ext}");
            // True with a message instead of Equal, so that a failure names the tile.
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{tileset} {tile}: {(int)response.StatusCode}");
        }
    }

    /// <summary>
    /// A number that cannot be read, or that lies outside the grid, is a 400: zoom 3 has columns 0
    /// to 7, so 8 is refused, and 99999999999 does not fit an int. A valid zoom which the tileset
    /// lacks is a 404, so terrain 17 differs from zoom 31. Tileset names are case-sensitive, and a
    /// wrong or missing extension is answered with the right address pattern.
    /// </summary>
    [Theory]
    [InlineData("wispwatch/16/abc/1.png", 400, "whole numbers")]
    [InlineData("wispwatch/16/1/-2.png", 400, "whole numbers")]
    [InlineData("wispwatch/16/1/1e3.png", 400, "whole numbers")]
    [InlineData("wispwatch/99999999999/0/0.png", 400, "whole numbers")]
    [InlineData("wispwatch/3/8/0.png", 400, "from 0 to 7")]
    [InlineData("wispwatch/3/0/8.png", 400, "from 0 to 7")]
    [InlineData("wispwatch/31/0/0.png", 400, "outside 0–30")]
    [InlineData("terrain/17/0/0.pngraw", 404, "zooms 0–16")]
    [InlineData("wispwatch/21/0/0.png", 404, "zooms 0–20")]
    [InlineData("moon/1/0/0.png", 404, "no such tileset")]
    [InlineData("WISPWATCH/1/0/0.png", 404, "no such tileset")]
    [InlineData("wispwatch/1/0/0.mvt", 404, "/wispwatch/{z}/{x}/{y}.png")]
    [InlineData("wispwatch/1/0/0", 404, "/wispwatch/{z}/{x}/{y}.png")]
    [InlineData("moon.json", 404, "no such tileset")]
    [InlineData("wispwatch", 404, "no such path")]
    [InlineData("a/b/c/d/e/f.png", 404, "no such path")]
    public async Task Bad_numbers_are_a_400_and_unknown_things_a_404_with_a_one_line_reason(string path, int status, string reason)
    {
        // GetAsync does not throw on an error status, so the body can still be read.
        using var response = await _client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains(reason, body);
        // One closing line break is allowed for; any other would split the text into more than one
        // piece.
        Assert.Single(body.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public async Task A_matching_entity_tag_is_answered_304_without_a_body_and_another_tag_gets_the_tile()
    {
        var tile = Places.MarketSquare(16);
        var path = $"wispwatch/{tile.Z}/{tile.X}/{tile.Y}.png";
        using var first = await _client.GetAsync(path);
        // Tag is the value with its quotes but without a weak mark, so it can be put straight into
        // a header.
        var etag = first.Headers.ETag!.Tag;

        // Four ways to match: the tag itself, the same tag marked weak, a list that contains it,
        // and a star, which matches whatever exists. If-None-Match compares weakly, so the W/
        // prefix must not prevent a match.
        foreach (var sent in new[] { etag, "W/" + etag, "\"other\", " + etag, "*" })
        {
            // A request message can be sent only once, so each round makes a new one.
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // Added without validation so that the header goes out exactly as written.
            request.Headers.TryAddWithoutValidation("If-None-Match", sent);
            using var again = await _client.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Equal(etag, again.Headers.ETag!.Tag);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        }

        // No tag in this header matches, so the whole tile must come again, with the same bytes as
        // the first time.
        using var stale = new HttpRequestMessage(HttpMethod.Get, path);
        stale.Headers.TryAddWithoutValidation("If-None-Match", "\"other\"");
        using var fresh = await _client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.Equal(await first.Content.ReadAsByteArrayAsync(), await fresh.Content.ReadAsByteArrayAsync());

        // Without this check, a service giving every tile the same tag would pass.
        var neighbour = $"wispwatch/{tile.Z}/{tile.X + 1}/{tile.Y}.png";
        using var other = await _client.GetAsync(neighbour);
        Assert.NotEqual(etag, other.Headers.ETag!.Tag);
    }

    [Fact]
    public async Task Far_from_the_city_every_tile_is_the_same_blank_tile_of_one_colour()
    {
        // Two zooms, so that the sameness cannot come from the address.
        var a = Places.Sea(16);
        var b = Places.Sea(12);
        using var first = await _client.GetAsync($"wispwatch/{a.Z}/{a.X}/{a.Y}.png");
        using var second = await _client.GetAsync($"wispwatch/{b.Z}/{b.X}/{b.Y}.png");
        using var vector = await _client.GetAsync($"streets/{a.Z}/{a.X}/{a.Y}.mvt");

        // Equal strong tags stand for equal bytes, so decoding the first picture is enough.
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);
        using var bitmap = SKBitmap.Decode(await first.Content.ReadAsByteArrayAsync());
        // Compares four sample points, corners and middle among them, with the top left pixel.
        Assert.All(new[] { (0, 0), (128, 128), (255, 255), (3, 200) }, p => Assert.Equal(bitmap.GetPixel(0, 0), bitmap.GetPixel(p.Item1, p.Item2)));
        var decoded = new MapboxTileReader().Read(await vector.Content.ReadAsStreamAsync(), new NetTopologySuite.IO.VectorTiles.Tiles.Tile(a.X, a.Y, a.Z));
        // An empty vector tile is still a valid answer; it simply decodes to no layers.
        Assert.Empty(decoded.Layers);
    }

    [Fact]
    public async Task The_tileset_list_and_documents_describe_every_tileset_with_a_working_address()
    {
        using var list = JsonDocument.Parse(await _client.GetStringAsync("tilesets"));
        var sets = list.RootElement.GetProperty("tilesets").EnumerateArray().ToList();

        // The order of the list is checked too, not only its members.
        Assert.Equal(["wispwatch", "imagery", "terrain", "streets"], sets.Select(s => s.GetProperty("name").GetString()));
        foreach (var name in new[] { "wispwatch", "imagery", "terrain", "streets" })
        {
            using var doc = JsonDocument.Parse(await _client.GetStringAsync(name + ".json"));
            var root = doc.RootElement;
            Assert.Equal("3.0.0", root.GetProperty("tilejson").GetString());
            Assert.Contains("Wispwatch", root.GetProperty("attribution").GetString());
            // Bounds run west, south, east, north, so longitude is tested against items 0 and 2
            // and latitude against 1 and 3.
            var bounds = root.GetProperty("bounds").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            Assert.InRange(Places.MarketSquareLongitude, bounds[0], bounds[2]);
            Assert.InRange(Places.MarketSquareLatitude, bounds[1], bounds[3]);
            var template = root.GetProperty("tiles")[0].GetString()!;
            Assert.StartsWith(fixture.Service.BaseAddress.AbsoluteUri, template);
            // The document and the service's own TemplateOf must agree, so code inside the process
            // and clients outside use the same address.
            Assert.Equal(fixture.Service.TemplateOf(name), template);
            // Uses the deepest zoom the document promises, which would fail if maxzoom were set
            // too high.
            var tile = Places.MarketSquare(root.GetProperty("maxzoom").GetInt32());
            // Fills in the template as a map client would. The result is a full address, so the
            // client's base address plays no part.
            using var response = await _client.GetAsync(template.Replace("{z}", tile.Z.ToString()).Replace("{x}", tile.X.ToString()).Replace("{y}", tile.Y.ToString()));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        using var streets = JsonDocument.Parse(await _client.GetStringAsync("streets.json"));
        Assert.Equal(["streets", "buildings", "water", "areas"],
            streets.RootElement.GetProperty("vector_layers").EnumerateArray().Select(l => l.GetProperty("id").GetString()));
    }

    [Fact]
    public async Task Many_clients_at_once_get_the_same_bytes_as_one_client_alone()
    {
        // Sixteen different tiles, four from each tileset, so that the different renderers work
        // side by side.
        var tiles = Enumerable.Range(0, 4).SelectMany(i => new[]
        {
            $"wispwatch/17/{Places.MarketSquare(17).X + i}/{Places.MarketSquare(17).Y}.png",
            $"imagery/16/{Places.MarketSquare(16).X}/{Places.MarketSquare(16).Y + i}.png",
            $"terrain/15/{Places.MarketSquare(15).X - i}/{Places.MarketSquare(15).Y}.pngraw",
            $"streets/16/{Places.MarketSquare(16).X + i}/{Places.MarketSquare(16).Y + 1}.mvt",
        }).ToList();
        // A service of its own, so that every tile is drawn while the others are asked for.
        await using var service = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());
        // As many at once as the service handles at once (a map client asks for far fewer).
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 32 }) { BaseAddress = service.BaseAddress };

        // The list is repeated four times, making 64 requests with each tile asked for four times.
        // With 32 connections at most, the rest wait inside the client instead of being turned
        // away by the service.
        var requests = Enumerable.Range(0, 4).SelectMany(_ => tiles).Select(async path =>
        {
            using var response = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            return (path, bytes: await response.Content.ReadAsByteArrayAsync());
        });
        // The query is lazy; the requests start here, when WhenAll runs through it.
        var results = await Task.WhenAll(requests);

        foreach (var path in tiles)
        {
            // The comparison bytes come from the fixture's service, so this also shows that two
            // separate services draw a tile identically.
            var alone = await _client.GetByteArrayAsync(path);
            // Checks the four answers for this path.
            Assert.All(results.Where(r => r.path == path), r => Assert.Equal(alone, r.bytes));
        }
    }

    [Fact]
    public async Task Head_answers_like_get_without_the_body()
    {
        var tile = Places.MarketSquare(15);
        using var get = await _client.GetAsync($"wispwatch/{tile.Z}/{tile.X}/{tile.Y}.png");
        // HttpClient has no short method for HEAD, so the request is built by hand.
        using var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, $"wispwatch/{tile.Z}/{tile.X}/{tile.Y}.png"));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // The same tag lets a client check its stored copy without fetching the tile.
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }
}
