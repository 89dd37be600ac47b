using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// A listener that accepts a connection only when its <see cref="SocketBudget"/> has a free place, and gives the place
/// back when the server has closed the connection.
/// </summary>
internal sealed class BudgetedListener(IConnectionListener listener, SocketBudget budget) : IConnectionListener
{
    // Unbinding ends an accept that is waiting for a place, as it ends one waiting for a client.
    private readonly CancellationTokenSource _unbound = new();

    public EndPoint EndPoint => listener.EndPoint;

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
        try
        {
            await budget.TakeAsync(either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_unbound.IsCancellationRequested)
        {
            return null;
        }

        ConnectionContext? connection;
        try
        {
            connection = await listener.AcceptAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            budget.Give();
            throw;
        }
        if (connection == null)
        {
            budget.Give();
            return null;
        }
        return new BudgetedConnection(connection, budget);
    }

    public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        await _unbound.CancelAsync().ConfigureAwait(false);
        await listener.UnbindAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await _unbound.CancelAsync().ConfigureAwait(false);
        await listener.DisposeAsync().ConfigureAwait(false);
        _unbound.Dispose();
    }
}
