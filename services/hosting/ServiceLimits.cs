namespace Wispwatch.Services.Hosting;

/// <summary>
/// How much a loopback service lets its clients hold: connections open at once, requests handled at once, and how long
/// an idle or half-sent connection may stay. The defaults keep a service far below a process's usual limit of 1,024
/// open files even when a local program floods it, while a game's own few connections never meet them.
/// </summary>
public sealed record ServiceLimits
{
    /// <summary>
    /// Connections held open at once (at least 1). A connection beyond it is answered 503 and closed at once; at most 32
    /// are being turned away at a time, and connections beyond those wait unaccepted in the system's queue of the
    /// listening socket, so a listener never holds more than this plus 32 sockets.
    /// </summary>
    public int MaxConnections { get; init; } = 128;

    /// <summary>Requests handled at once (at least 1). A request beyond it is answered 503 with "Retry-After: 1".</summary>
    public int MaxConcurrentRequests { get; init; } = 32;

    /// <summary>
    /// How long a connection may stay open with no request on it, before its first request or between two
    /// (at least one second; the server checks once a second, so a connection may live up to a second longer).
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a client may take to send a request's headers once it has begun (at least one second).</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The limits every service of the game uses unless a test asks for others.</summary>
    public static ServiceLimits Default { get; } = new();

    /// <exception cref="ArgumentOutOfRangeException">A limit is below its smallest value.</exception>
    public void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxConnections, 1, nameof(MaxConnections));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxConcurrentRequests, 1, nameof(MaxConcurrentRequests));
        ArgumentOutOfRangeException.ThrowIfLessThan(IdleTimeout, TimeSpan.FromSeconds(1), nameof(IdleTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThan(RequestHeadersTimeout, TimeSpan.FromSeconds(1), nameof(RequestHeadersTimeout));
    }
}
