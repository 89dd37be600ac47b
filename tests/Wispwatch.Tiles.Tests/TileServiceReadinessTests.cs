/*
 * Checks the tile service's start in its two steps: ListenAsync opens the port, LoadAsync then
 * loads the city into the same app. In between, requests get a 503 with a retry time. A second
 * test checks that the optional warm-up has filled the cache by the time StartAsync returns.
 */
using System.Net;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class TileServiceReadinessTests
{
    [Fact]
    public async Task A_listening_service_answers_503_until_its_city_is_loaded_and_200_on_healthz_after()
    {
        var options = TileServiceOptions.InProcess();
        var (app, state) = await TileServiceHost.ListenAsync(options, null, default);
        // Exactly one closing slash is kept, so the relative paths below are added to the address.
        var address = new Uri(app.Urls.First().TrimEnd('/') + "/");
        using var client = new HttpClient { BaseAddress = address };
        var tile = Places.MarketSquare(16);
        var tilePath = $"wispwatch/{tile.Z}/{tile.X}/{tile.Y}.png";

        foreach (var path in new[] { "healthz", tilePath, "tilesets", "wispwatch.json" })
        {
            using var early = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, early.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), early.Headers.RetryAfter?.Delta);
            Assert.Contains("loading its city", await early.Content.ReadAsStringAsync());
        }

        // App and state are handed on from ListenAsync, so the client's address stays good across
        // the load.
        await using var service = await TileServiceHost.LoadAsync(app, state, options, default);

        using var health = await client.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.True(health.Headers.CacheControl?.NoStore);
        using var ready = await client.GetAsync(tilePath);
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
    }

    [Fact]
    public async Task Warming_up_draws_the_tiles_around_the_centre_into_the_cache()
    {
        await using var service = await TileServiceHost.StartAsync(new TileServiceOptions { Urls = TileServiceOptions.FreeLoopbackUrls, WarmUp = true });
        var catalog = service.Catalog;
        var centre = WebMercator.TileAt(new LatLng(catalog.City.CentreLatitude, catalog.City.CentreLongitude), 16);

        // TryGetReady is asked because Get would draw a missing tile and hide a warm-up that did
        // nothing.
        Assert.True(catalog.TryGetReady(catalog.Find(TileCatalog.GameStyle)!, centre, out _));
        Assert.True(catalog.TryGetReady(catalog.Find(TileCatalog.Streets)!, centre, out _));
    }
}
