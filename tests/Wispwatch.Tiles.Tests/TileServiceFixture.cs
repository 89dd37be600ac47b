using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

/// <summary>One tile service of the demo city on a free loopback port for all tests of a class.</summary>
public sealed class TileServiceFixture : IAsyncLifetime
{
    public RunningTileService Service { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Service = await TileServiceHost.StartAsync(TileServiceOptions.InProcess());
        Client = new HttpClient { BaseAddress = Service.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Service.DisposeAsync();
    }
}
