using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// Binds listeners through the server's own transport and holds each to a <see cref="SocketBudget"/> of
/// <paramref name="sockets"/> places, so no flood of connections can use up the process's open files (which every new
/// thread of the runtime needs one of, so a process out of files cannot start threads either).
/// </summary>
internal sealed class BudgetedListenerFactory(IConnectionListenerFactory transport, int sockets)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var listener = await transport.BindAsync(endpoint, cancellationToken).ConfigureAwait(false);
        return new BudgetedListener(listener, new SocketBudget(sockets));
    }

    public bool CanBind(EndPoint endpoint) => transport is not IConnectionListenerFactorySelector selector || selector.CanBind(endpoint);
}
