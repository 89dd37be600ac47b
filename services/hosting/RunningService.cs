using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// A service that is listening; disposing it stops it and frees its port. Stopping is done once, however often and
/// from however many threads it is asked for, so an app that stops its services on the way out and a caller that
/// disposes them as well do not stop them twice.
/// </summary>
public abstract class RunningService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    /// <param name="app">The started app; this object owns it from now on.</param>
    protected RunningService(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        _app = app;
    }

    /// <summary>Completes when the service stops, whoever stops it.</summary>
    public Task Stopped => _app.WaitForShutdownAsync();

    /// <summary>Stops listening and frees the app; the second and later calls return at once.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }
}
