namespace Wispwatch.Platform;

/// <summary>A GET for binary content made from a worker thread (tiles, downloads).</summary>
/// <param name="Url">Absolute http or https address.</param>
/// <param name="UserAgent">The User-Agent header naming the program, or null for the service's default.</param>
/// <param name="IfNoneMatch">An entity tag from an earlier reply; a 304 answer then comes back as <see cref="HttpFetchReply.NotModified"/>.</param>
/// <param name="MaxBytes">The longest body accepted, in bytes (default <see cref="DefaultMaxBytes"/>, 8 MiB: a tile is at most a
/// few hundred kilobytes); a longer answer comes back with the error "Answer too large: …" and no body.</param>
public readonly record struct HttpFetchRequest(string Url, string? UserAgent = null, string? IfNoneMatch = null, long MaxBytes = HttpFetchRequest.DefaultMaxBytes)
{
    /// <summary>The default longest body, 8 MiB.</summary>
    public const long DefaultMaxBytes = 8L << 20;
}
