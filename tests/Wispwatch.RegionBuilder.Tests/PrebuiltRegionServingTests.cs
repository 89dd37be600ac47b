/*
 * Checks that tiles which the region builder stored on disk are served from its files by a tile
 * service. Before each test case the setup starts one tile service in this process as the source,
 * then runs the builder as a child process, which copies the market square's zoom 16 tiles from it
 * into a temporary folder. The test then starts a second service over that folder and compares its
 * answers with the source's. The source stays up until teardown, because the tests still ask it
 * for the expected bytes.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.RegionBuilder.Tests;

/// <summary>A region built by the region builder from the game's tile service, then served by another tile service.</summary>
public sealed class PrebuiltRegionServingTests : IAsyncLifetime
{
    /// <summary>
    /// Has to lie inside the box given to the builder, 54.104 to 54.106 north and -2.562 to -2.558
    /// east, or the tiles looked up here would not be in the region.
    /// </summary>
    private static readonly LatLng MarketSquare = new(54.10538, -2.55914);
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-prebuilt-").FullName;
    private RunningTileService _source = null!;
    private HttpClient _sourceClient = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case and awaits this before the test body, so every
    /// case gets its own folder and its own build.
    /// </summary>
    public async Task InitializeAsync()
    {
        _source = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());
        _sourceClient = new HttpClient { BaseAddress = _source.BaseAddress };
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "regionbuilder.dll"), _out, "--service", _source.BaseAddress.AbsoluteUri,
                     "--name", "Market", "--sw", "54.104, -2.562", "--ne", "54.106, -2.558", "--min-zoom", "16", "--max-zoom", "16",
                     "--kinds", "wispwatch,streets",
                 })
            psi.ArgumentList.Add(a);
        using var builder = Process.Start(psi)!;
        // Both pipes are drained while the builder runs. A pipe that nobody reads fills up and
        // would block the child until the wait below times out.
        var output = builder.StandardOutput.ReadToEndAsync();
        var error = builder.StandardError.ReadToEndAsync();
        Assert.True(builder.WaitForExit(60_000), "the builder did not end");
        Assert.True(builder.ExitCode == 0, output.Result + error.Result);
    }

    public async Task DisposeAsync()
    {
        _sourceClient.Dispose();
        await _source.DisposeAsync();
        // Pooled SQLite connections keep their files open in this process, which can stop the
        // folder from being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_out, true);
    }

    /// <summary>
    /// Addresses use the row counted from the north (Y), while the region file is keyed by TmsY.
    /// </summary>
    private static string PathOf(string tileset, TileId tile, string extension) => $"{tileset}/{tile.Z}/{tile.X}/{tile.Y}.{extension}";

    /// <summary>
    /// The caller owns the returned service and must dispose it before the folder is deleted.
    /// </summary>
    private async Task<RunningTileService> ServeRegion(bool renderMissing) =>
        await TileServiceHost.StartAsync(new ConfigurationBuilder().AddInMemoryCollection(
        [
            // The builder's output folder: the region's own folder lies inside it.
            new("Regions", _out),
            new("RenderMissing", renderMissing ? "true" : "false"),
        ]).Build());

    [Fact]
    public async Task A_tile_changed_in_the_region_file_is_served_as_stored_and_a_tile_outside_it_is_drawn()
    {
        var changed = WebMercator.TileAt(MarketSquare, 16);
        var neighbour = new TileId(16, changed.X + 1, changed.Y);
        // The neighbour's picture serves as a replacement that is a real tile, yet not the one
        // drawn for the changed place, so an answer with these bytes must come from the file.
        var stored = await _sourceClient.GetByteArrayAsync(PathOf("wispwatch", neighbour, "png"));
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_out, "Market", "wispwatch.mbtiles")};Pooling=False"))
        {
            db.Open();
            using var update = db.CreateCommand();
            update.CommandText = "UPDATE tiles SET tile_data = $d WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y;";
            update.Parameters.AddWithValue("$d", stored);
            update.Parameters.AddWithValue("$z", changed.Z);
            update.Parameters.AddWithValue("$x", changed.X);
            // MBTiles counts rows from the south: at zoom 16 row y is stored as 65535 - y.
            update.Parameters.AddWithValue("$y", changed.TmsY);
            // Exactly one row proves that the builder stored this tile and that the key is right;
            // with none changed, the checks below would mean nothing.
            Assert.Equal(1, update.ExecuteNonQuery());
        }

        // Started only after the file is changed, so no earlier answer can be in the service's
        // memory.
        await using var service = await ServeRegion(renderMissing: true);
        using var client = new HttpClient { BaseAddress = service.BaseAddress };

        for (int i = 0; i < 2; i++) // the first answer reads the file, the second comes from memory
        {
            using var response = await client.GetAsync(PathOf("wispwatch", changed, "png"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(stored, await response.Content.ReadAsByteArrayAsync());
            Assert.Equal(new RenderedTile(stored).ETag, response.Headers.ETag!.Tag);
        }

        var vector = WebMercator.TileAt(MarketSquare, 16);
        Assert.Equal(await _sourceClient.GetByteArrayAsync(PathOf("streets", vector, "mvt")), await client.GetByteArrayAsync(PathOf("streets", vector, "mvt")));
        // Only zoom 16 was built, so the zoom 17 tile must be drawn on request, and byte for byte
        // as the source draws it.
        var deeper = WebMercator.TileAt(MarketSquare, 17);
        Assert.Equal(await _sourceClient.GetByteArrayAsync(PathOf("wispwatch", deeper, "png")), await client.GetByteArrayAsync(PathOf("wispwatch", deeper, "png")));
    }

    [Theory]
    [InlineData("wispwatch", 17, "png", HttpStatusCode.NotFound)]
    [InlineData("imagery", 16, "png", HttpStatusCode.NotFound)]
    [InlineData("streets", 16, "mvt", HttpStatusCode.OK)]
    [InlineData("wispwatch", 16, "png", HttpStatusCode.OK)]
    public async Task Without_rendering_only_the_tiles_of_the_region_are_served(string tileset, int z, string extension, HttpStatusCode expected)
    {
        // With rendering off, zoom 17 and imagery are refused because the builder was told
        // neither; the other two cases were stored.
        await using var service = await ServeRegion(renderMissing: false);
        using var client = new HttpClient { BaseAddress = service.BaseAddress };

        using var response = await client.GetAsync(PathOf(tileset, WebMercator.TileAt(MarketSquare, z), extension));

        Assert.Equal(expected, response.StatusCode);
        // The text tells this refusal from a 404 for an unknown address.
        if (expected == HttpStatusCode.NotFound)
            Assert.Contains("none of the prebuilt regions", await response.Content.ReadAsStringAsync());
    }
}
