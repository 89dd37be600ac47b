using Microsoft.AspNetCore.Builder;

namespace Wispwatch.Services.Tiles;

/// <summary>A tile service that is listening; disposing it stops it and frees its port.</summary>
public sealed class RunningTileService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningTileService(WebApplication app, Uri baseAddress, TileCatalog catalog)
    {
        _app = app;
        BaseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        Catalog = catalog;
    }

    /// <summary>The address the service is bound to, ending in '/', e.g. http://127.0.0.1:41233/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The tilesets and their cache.</summary>
    public TileCatalog Catalog { get; }

    /// <summary>The full tile address template of a tileset, e.g. http://127.0.0.1:41233/wispwatch/{z}/{x}/{y}.png.</summary>
    public string TemplateOf(string tileset) =>
        BaseAddress.AbsoluteUri + (Catalog.Find(tileset) ?? throw new ArgumentException($"no tileset \"{tileset}\"", nameof(tileset))).RelativeTemplate;

    /// <summary>Completes when the service stops, whoever stops it.</summary>
    public Task Stopped => _app.WaitForShutdownAsync();

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
