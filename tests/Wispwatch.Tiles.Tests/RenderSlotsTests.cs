/*
 * Checks the limit on simultaneous tile renders, first on TileCatalog directly and then through
 * the HTTP service. RenderSlots is given a number of slots and a time to wait for one; Take holds
 * a slot until its result is disposed, which lets a test make the catalog busy without a slow
 * render. A request that finds no slot in time throws TileServiceBusyException in the catalog and
 * becomes a 503 over HTTP.
 */
using System.Net;
using Wispwatch.City;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

/// <summary>Many distinct tiles asked for at once: the renders in flight stay bounded, and the rest wait or get a 503.</summary>
public sealed class RenderSlotsTests
{
    [Fact]
    public async Task Many_distinct_tiles_at_once_are_drawn_no_more_than_the_slots_at_a_time()
    {
        // The long wait lets all 24 requests get their turn on two slots; with a short one some
        // would be refused and the test would fail.
        var catalog = new TileCatalog(CityModel.OpenDefault(), 0, new RenderSlots(2, TimeSpan.FromMinutes(2)));
        var style = catalog.Find(TileCatalog.GameStyle)!;
        var centre = Places.MarketSquare(17);
        using var start = new ManualResetEventSlim();
        // LongRunning asks for a thread per request, so the blocking wait on the start signal does
        // not use up the thread pool.
        var requests = Enumerable.Range(0, 24).Select(i => Task.Factory.StartNew(() =>
        {
            start.Wait();
            // Numbers 0 to 23 are laid out five to a row, so no tile repeats: 7 gives column 2,
            // row 1, which is the centre's column and one row above it.
            return catalog.Get(style, new TileId(17, centre.X - 2 + i % 5, centre.Y - 2 + i / 5));
        }, TaskCreationOptions.LongRunning)).ToArray();
        start.Set();

        var tiles = await Task.WhenAll(requests);

        Assert.All(tiles, t => Assert.NotEmpty(t.Bytes));
        // The lower bound of 1 shows that renders did pass through the slots; a peak of 0 would
        // make the upper bound meaningless.
        Assert.InRange(catalog.Renders.Peak, 1, 2);
        Assert.Equal(0, catalog.Renders.InFlight);
    }

    [Fact]
    public void A_tile_that_must_be_drawn_while_every_slot_is_taken_is_refused_and_a_cached_one_is_not()
    {
        var catalog = new TileCatalog(CityModel.OpenDefault(), 1 << 20, new RenderSlots(1, TimeSpan.Zero));
        var style = catalog.Find(TileCatalog.GameStyle)!;
        var centre = Places.MarketSquare(17);
        // Drawn before the slot is taken below, because this first render needs the single slot
        // itself.
        var cached = catalog.Get(style, centre);

        using (catalog.Renders.Take())
        {
            Assert.Throws<TileServiceBusyException>(() => catalog.Get(style, new TileId(17, centre.X + 1, centre.Y)));
            Assert.Same(cached, catalog.Get(style, centre));
            Assert.NotEmpty(catalog.Get(style, Places.Sea(17)).Bytes); // blank ground takes no slot
        }

        // The same tile that was refused above is drawn once the slot is given back, so a refusal
        // leaves nothing behind.
        Assert.NotEmpty(catalog.Get(style, new TileId(17, centre.X + 1, centre.Y)).Bytes);
    }

    [Fact]
    public async Task The_service_answers_503_with_retry_after_while_its_renders_are_busy()
    {
        await using var service = await TileServiceHost.StartAsync(new TileServiceOptions
        {
            Urls = TileServiceOptions.FreeLoopbackUrls, RendersAtOnce = 1, RenderWait = TimeSpan.Zero,
        });
        using var client = new HttpClient { BaseAddress = service.BaseAddress };
        var tile = Places.MarketSquare(17);
        var address = $"wispwatch/{tile.Z}/{tile.X}/{tile.Y}.png";

        // The service runs in the test's own process, so the test can hold the slot that its HTTP
        // request needs.
        using (service.Catalog.Renders.Take())
        {
            using var busy = await client.GetAsync(address);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), busy.Headers.RetryAfter?.Delta);
            Assert.Contains("busy", await busy.Content.ReadAsStringAsync());
        }

        using var served = await client.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
    }
}
