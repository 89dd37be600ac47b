using Microsoft.AspNetCore.Connections;

namespace Wispwatch.Services.Hosting;

/// <summary>
/// Counts the connections a listener holds and turns away those beyond the limit with a bare 503 before any request is
/// read, so a flood of idle connections costs one short write each instead of a file handle for as long as it lasts
/// (how many sockets are open at once, turned-away ones included, is bounded by the listener's budget).
/// </summary>
internal sealed class ConnectionGate(int maxConnections)
{
    private static readonly byte[] Busy =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nRetry-After: 1\r\nConnection: close\r\n\r\n"u8.ToArray();

    // A client that never reads must not keep a turned-away connection open.
    private static readonly TimeSpan BusyWriteLimit = TimeSpan.FromSeconds(1);

    private int _open;

    /// <summary>Connections held now.</summary>
    public int Open => Volatile.Read(ref _open);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        try
        {
            if (Interlocked.Increment(ref _open) > maxConnections)
            {
                await TurnAway(connection).ConfigureAwait(false);
                return;
            }
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    };

    private static async Task TurnAway(ConnectionContext connection)
    {
        using var limit = new CancellationTokenSource(BusyWriteLimit);
        try
        {
            await connection.Transport.Output.WriteAsync(Busy, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionAbortedException or ConnectionResetException)
        {
            // The client went away or would not take the answer; closing is all that is left.
        }
    }
}
