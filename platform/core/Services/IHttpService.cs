namespace Wispwatch.Platform;

/// <summary>Asynchronous HTTP GET. The request completes later, between frames, with either an error description or the body.</summary>
public interface IHttpService
{
    /// <summary>Starts a GET of <paramref name="url"/>; the returned request can be yielded by a routine until done.</summary>
    HttpRequest Get(string url);

    /// <summary>False while the phone has no network: every request then fails at once without leaving the device.</summary>
    bool IsOnline { get; }

    /// <summary>
    /// Fetches binary content for a worker thread: the task completes on a pool thread, never on the main thread, and
    /// always completes (failures come back as <see cref="HttpFetchReply.Error"/>, cancellation as a
    /// <see cref="OperationCanceledException"/>).
    /// </summary>
    Task<HttpFetchReply> FetchAsync(HttpFetchRequest request, CancellationToken cancellation = default);
}
