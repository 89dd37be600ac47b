namespace Wispwatch.Platform;

/// <summary>
/// One HTTP request in flight. Completion is published to the main thread: <see cref="IsDone"/> turns true between frames,
/// never in the middle of a component's call. A routine may yield it to wait for completion.
/// </summary>
public sealed class HttpRequest : IYieldInstruction
{
    private volatile bool _done;

    /// <summary>Creates a pending request for <paramref name="url"/>.</summary>
    public HttpRequest(string url) => Url = url;

    /// <summary>The address asked.</summary>
    public string Url { get; }
    /// <summary>True once completed, successfully or not.</summary>
    public bool IsDone => _done;
    /// <summary>The transport's error description (also set for non-success status codes), or null on success.</summary>
    public string? Error { get; private set; }
    /// <summary>The reply body as text (empty when failed).</summary>
    public string Text { get; private set; } = "";
    /// <summary>The HTTP status code, or 0 when no reply arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Marks the request completed. Called by the HTTP service on the main thread.</summary>
    public void Complete(int responseCode, string body, string? error)
    {
        ResponseCode = responseCode;
        Text = body;
        Error = error;
        _done = true;
    }

    bool IYieldInstruction.KeepWaiting => !_done;
}
