using System.Collections.Concurrent;

namespace Wispwatch.Platform;

/// <summary>
/// HTTP GET over the machine's network. Requests run on worker threads; their completions are queued and published
/// on the main thread by <see cref="Pump"/>, which the host calls before each frame. With the network switched off
/// (as <see cref="INetworkState"/> answers) every request fails with an error description, as a phone without a connection does.
/// A non-success status is reported as an error ("HTTP 404 Not Found") with the body kept. Every request completes,
/// whatever goes wrong on the way, within its time limit (the body included). Answers are read up to a limit and no
/// further (<see cref="TextAnswerLimit"/> for <see cref="Get"/>, <see cref="HttpFetchRequest.MaxBytes"/> for
/// <see cref="FetchAsync"/>): a longer one ends the request with the error "Answer too large: …".
/// </summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly INetworkState? _network;
    private readonly ConcurrentQueue<(HttpRequest Request, int Code, string Body, string? Error)> _done = new();
    private int _inFlight;

    /// <summary>The longest answer <see cref="Get"/> reads (8 KiB): the texts the game asks services for, such as the date, are a line.</summary>
    public const int TextAnswerLimit = 8 * 1024;

    private readonly TimeSpan _timeout;

    /// <summary>Creates the service with a time limit per request, answer included (default 30 s); without a network state the
    /// device counts as always online.</summary>
    public HttpService(INetworkState? network = null, TimeSpan? timeout = null)
    {
        _network = network;
        _timeout = timeout ?? TimeSpan.FromSeconds(30);
        _client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Requests started and not yet published.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <inheritdoc />
    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        Interlocked.Increment(ref _inFlight);
        if (_network is { IsOnline: false })
        {
            _done.Enqueue((request, 0, "", "Cannot resolve destination host: the network is off"));
            return request;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _done.Enqueue((request, 0, "", $"Malformed URL: \"{url}\""));
            return request;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using var timer = new CancellationTokenSource(_timeout);
                using var reply = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                var body = LimitedBody.Decode(reply.Content, await LimitedBody.ReadAsync(reply.Content, TextAnswerLimit, timer.Token).ConfigureAwait(false));
                int code = (int)reply.StatusCode;
                string? error = reply.IsSuccessStatusCode ? null : $"HTTP {code} {reply.ReasonPhrase}";
                _done.Enqueue((request, code, body, error));
            }
            catch (AnswerTooLargeException e)
            {
                _done.Enqueue((request, 0, "", e.Message));
            }
            catch (OperationCanceledException)
            {
                _done.Enqueue((request, 0, "", $"Request timeout after {_timeout.TotalSeconds:0.#} s"));
            }
            catch (HttpRequestException e)
            {
                // The outer message often already quotes the socket's own reason; say it once.
                string? inner = e.InnerException?.Message;
                bool adds = inner != null && !e.Message.Contains(inner, StringComparison.OrdinalIgnoreCase);
                _done.Enqueue((request, 0, "", adds ? $"{e.Message} ({inner})" : e.Message));
            }
            catch (Exception e)
            {
                // Anything else (a reply whose text cannot be decoded, a service closed meanwhile) must still finish the
                // request: a routine waiting on it would otherwise wait for ever.
                _done.Enqueue((request, 0, "", $"The reply could not be read: {e.Message}"));
            }
        });
        return request;
    }

    /// <summary>Publishes finished requests; call on the main thread between frames.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var d))
        {
            d.Request.Complete(d.Code, d.Body, d.Error);
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <inheritdoc />
    public bool IsOnline => _network is not { IsOnline: false };

    /// <inheritdoc />
    public async Task<HttpFetchReply> FetchAsync(HttpFetchRequest request, CancellationToken cancellation = default)
    {
        if (!IsOnline) return new HttpFetchReply(0, [], "Cannot resolve destination host: the network is off", null, null);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpFetchReply(0, [], $"Malformed URL: \"{request.Url}\"", null, null);
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        if (!string.IsNullOrEmpty(request.UserAgent)) message.Headers.TryAddWithoutValidation("User-Agent", request.UserAgent);
        if (!string.IsNullOrEmpty(request.IfNoneMatch)) message.Headers.TryAddWithoutValidation("If-None-Match", request.IfNoneMatch);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timer.CancelAfter(_timeout);
        try
        {
            using var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            var body = await LimitedBody.ReadAsync(reply.Content, request.MaxBytes, timer.Token).ConfigureAwait(false);
            int code = (int)reply.StatusCode;
            string? etag = reply.Headers.ETag?.ToString();
            TimeSpan? maxAge = null;
            if (reply.Headers.CacheControl is { } cc)
            {
                if (cc.NoStore || cc.NoCache) maxAge = TimeSpan.Zero;
                else if (cc.MaxAge is { } age) maxAge = age;
            }
            if (maxAge == null && reply.Content.Headers.Expires is { } expires)
            {
                var left = expires - (reply.Headers.Date ?? DateTimeOffset.UtcNow);
                maxAge = left < TimeSpan.Zero ? TimeSpan.Zero : left;
            }
            string? error = reply.IsSuccessStatusCode || code == 304 ? null : $"HTTP {code} {reply.ReasonPhrase}";
            return new HttpFetchReply(code, code == 304 ? [] : body, error, etag, maxAge);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (AnswerTooLargeException e)
        {
            return new HttpFetchReply(0, [], e.Message, null, null);
        }
        catch (OperationCanceledException)
        {
            return new HttpFetchReply(0, [], $"Request timeout after {_timeout.TotalSeconds:0.#} s", null, null);
        }
        catch (HttpRequestException e)
        {
            return new HttpFetchReply(0, [], e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.OrdinalIgnoreCase) ? $"{e.Message} ({inner.Message})" : e.Message, null, null);
        }
        catch (Exception e)
        {
            return new HttpFetchReply(0, [], $"The reply could not be read: {e.Message}", null, null);
        }
    }

    /// <inheritdoc />
    public void Dispose() => _client.Dispose();
}
