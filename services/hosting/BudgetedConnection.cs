/*
 * Ties a place in the socket budget, taken by the listener before it accepted, to the lifetime of
 * the accepted connection. Members forward to the inner connection, so the server reads and
 * changes its state directly. Aborting gives no place back; that waits for DisposeAsync.
 */
using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Wispwatch.Services.Hosting;

/// <summary>An accepted connection that gives its place in the budget back once it is disposed (its socket closed).</summary>
internal sealed class BudgetedConnection(ConnectionContext connection, SocketBudget budget) : ConnectionContext
{
    private int _disposed;

    public override string ConnectionId { get => connection.ConnectionId; set => connection.ConnectionId = value; }
    public override IFeatureCollection Features => connection.Features;
    public override IDictionary<object, object?> Items { get => connection.Items; set => connection.Items = value; }
    public override IDuplexPipe Transport { get => connection.Transport; set => connection.Transport = value; }
    public override CancellationToken ConnectionClosed { get => connection.ConnectionClosed; set => connection.ConnectionClosed = value; }
    public override EndPoint? LocalEndPoint { get => connection.LocalEndPoint; set => connection.LocalEndPoint = value; }
    public override EndPoint? RemoteEndPoint { get => connection.RemoteEndPoint; set => connection.RemoteEndPoint = value; }

    public override void Abort(ConnectionAbortedException abortReason) => connection.Abort(abortReason);
    public override void Abort() => connection.Abort();

    public override async ValueTask DisposeAsync()
    {
        // The exchange lets one caller through, even among concurrent ones; a second Give for the
        // same place would let the listener exceed its bound.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            // Runs even if the inner disposal throws; a lost place would shrink the budget for the
            // listener's remaining life.
            budget.Give();
        }
    }
}
