namespace Wispwatch.Platform;

/// <summary>The answer to an <see cref="HttpFetchRequest"/>.</summary>
/// <param name="StatusCode">The HTTP status, or 0 when no reply arrived.</param>
/// <param name="Body">The reply's bytes (empty when failed or not modified).</param>
/// <param name="Error">What went wrong (also for non-success statuses other than 304), or null.</param>
/// <param name="ETag">The reply's entity tag, or null.</param>
/// <param name="MaxAge">How long the reply may be used without asking again (Cache-Control max-age, or Expires), or null when not said; zero for no-store/no-cache.</param>
public sealed record HttpFetchReply(int StatusCode, byte[] Body, string? Error, string? ETag, TimeSpan? MaxAge)
{
    /// <summary>True for a 304: the earlier reply with the tag asked about still holds.</summary>
    public bool NotModified => StatusCode == 304;
    /// <summary>True for a 2xx reply.</summary>
    public bool IsSuccess => Error == null && StatusCode is >= 200 and < 300;
}
