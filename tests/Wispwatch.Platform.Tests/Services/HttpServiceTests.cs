/*
 * Runs HttpService against real listeners on the loopback address, so that sockets, headers and
 * body streams all take part. Serve starts a listener around a handler, and Flood builds on it to
 * send far more than a client will accept. A request made with Get finishes only while Pump is
 * being called, so those tests go through Wait; FetchAsync is simply awaited. Failures are
 * expected as an Error text on the result, not as an exception.
 */
using System.Net;
using System.Net.Sockets;

namespace Wispwatch.Platform.Tests.Services;

public class HttpServiceTests
{
    /// <summary>
    /// Pumps on the test's own thread every 5 ms until the request is done. After ten seconds the
    /// assertion fails, so a lost request cannot hang the run.
    /// </summary>
    private static HttpRequest Wait(HttpService http, HttpRequest r)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < deadline) { http.Pump(); Thread.Sleep(5); }
        Assert.True(r.IsDone, "request did not complete");
        return r;
    }

    private static (HttpListener Listener, string Base) Serve(Action<HttpListenerContext> handler)
    {
        // Port 0 lets the system choose a free port. HttpListener needs a definite number in its
        // prefix, so the probe is closed first and its number used again.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        var prefix = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(prefix);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // Disposing the listener makes the pending call throw, which is how this loop
                // ends.
                try { ctx = await listener.GetContextAsync(); } catch { return; }
                // The handler runs inside the loop, so a slow one holds up the next request. Flood
                // moves its endless writing to another task for that reason.
                handler(ctx);
            }
        });
        return (listener, prefix);
    }

    [Fact]
    public void Completes_on_pump_with_the_body_or_the_error()
    {
        var (listener, prefix) = Serve(ctx =>
        {
            ctx.Response.StatusCode = ctx.Request.Url!.AbsolutePath == "/ok" ? 200 : 404;
            var body = System.Text.Encoding.UTF8.GetBytes(ctx.Request.Url!.AbsolutePath == "/ok" ? "22/12/2026 21:00:00" : "nope");
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        });
        using var _ = listener;
        using var http = new HttpService();
        var ok = http.Get(prefix + "ok");
        // Gives the loopback reply time to arrive, so that an unfinished request below shows that
        // completion waits for Pump and not for the network.
        Thread.Sleep(200);
        Assert.False(ok.IsDone); // never completes behind the main thread's back
        Wait(http, ok);
        Assert.Null(ok.Error);
        Assert.Equal("22/12/2026 21:00:00", ok.Text);
        var missing = Wait(http, http.Get(prefix + "missing"));
        Assert.Equal(404, missing.ResponseCode);
        Assert.StartsWith("HTTP 404", missing.Error);
    }

    // A service that sends its body without end (or announces a huge one), as a broken or hostile one might.
    private static (HttpListener Listener, string Base) Flood() => Serve(ctx => Task.Run(() =>
    {
        try
        {
            // One path announces 10 × 2^30 bytes in its header, so the size is known before any
            // body is read. The other sends chunks with no total, so the limit can only be met
            // while reading.
            if (ctx.Request.Url!.AbsolutePath == "/announced") ctx.Response.ContentLength64 = 10L << 30;
            else ctx.Response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'7');
            // 100,000 chunks of 65,536 bytes make about 6.5 GB. The loop normally ends much
            // sooner, when a write fails because the client has closed the connection.
            for (int i = 0; i < 100_000; i++) ctx.Response.OutputStream.Write(chunk);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client hung up, as it should.
        }
    }));

    [Theory]
    [InlineData("endless")]
    [InlineData("announced")]
    public void A_text_answer_past_its_limit_ends_the_request_with_a_named_error(string path)
    {
        var (listener, prefix) = Flood();
        using var _ = listener;
        using var http = new HttpService();

        var r = Wait(http, http.Get(prefix + path));

        Assert.StartsWith("Answer too large", r.Error);
        // Get was given no limit here, so 8,192 bytes is the one it applies by itself.
        Assert.Contains("8,192 bytes", r.Error);
        Assert.Equal("", r.Text);
    }

    [Theory]
    [InlineData("endless")]
    [InlineData("announced")]
    public async Task A_binary_answer_past_its_limit_ends_the_fetch_with_a_named_error(string path)
    {
        var (listener, prefix) = Flood();
        using var _ = listener;
        using var http = new HttpService();

        // The limit falls inside the second chunk: one holds 65,536 bytes and two hold 131,072.
        var reply = await http.FetchAsync(new HttpFetchRequest(prefix + path, MaxBytes: 100_000));

        Assert.False(reply.IsSuccess);
        Assert.StartsWith("Answer too large", reply.Error);
        Assert.Empty(reply.Body);
    }

    [Fact]
    public async Task An_answer_of_exactly_the_limit_is_read_whole()
    {
        var (listener, prefix) = Serve(ctx =>
        {
            ctx.Response.OutputStream.Write(new byte[1000]);
            ctx.Response.Close();
        });
        using var _ = listener;
        using var http = new HttpService();

        // The limit is inclusive: 1000 bytes pass under MaxBytes 1000.
        var reply = await http.FetchAsync(new HttpFetchRequest(prefix + "tile", MaxBytes: 1000));

        Assert.True(reply.IsSuccess, reply.Error);
        Assert.Equal(1000, reply.Body.Length);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void Bad_addresses_fail_with_a_description(string url)
    {
        using var http = new HttpService();
        // Get does not throw for a bad address but returns a request that ends with an error. The
        // file address is well formed, yet its scheme earns the same description.
        var r = Wait(http, http.Get(url));
        Assert.Contains("Malformed URL", r.Error);
    }

    [Fact]
    public void With_the_network_off_every_request_fails()
    {
        var net = new SimulatedNetwork { IsOnline = false };
        using var http = new HttpService(net);
        // Nothing has to listen at this address, because the error must name the switched-off
        // network and not a failed connection.
        var r = Wait(http, http.Get("http://127.0.0.1:9/CheckDate"));
        Assert.Contains("network is off", r.Error);
    }

    [Fact]
    public void A_refused_connection_reports_an_error()
    {
        // Finds a free port as Serve does, but leaves it closed so that the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var http = new HttpService();
        var r = Wait(http, http.Get($"http://127.0.0.1:{port}/CheckDate"));
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Equal("", r.Text);
        // Splitting on a word gives one piece more than its occurrences, so a message with
        // "refused" once yields two pieces and a count of 1.
        int said = r.Error!.Split("refused", StringSplitOptions.None).Length - 1;
        Assert.True(said <= 1, $"the reason is given more than once: {r.Error}");
    }

    [Fact]
    public void A_slow_reply_times_out_with_a_description()
    {
        // The handler sleeps five times as long as the 300 ms timeout. Closing the response may
        // then throw because the client has gone, and that must not end the listener's task.
        var (listener, prefix) = Serve(ctx => { Thread.Sleep(1500); try { ctx.Response.Close(); } catch { } });
        using var _ = listener;
        using var http = new HttpService(timeout: TimeSpan.FromMilliseconds(300));
        var r = Wait(http, http.Get(prefix + "CheckDate"));
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_reply_whose_text_cannot_be_decoded_still_completes_with_an_error()
    {
        var (listener, prefix) = Serve(ctx =>
        {
            ctx.Response.ContentType = "text/plain; charset=no-such-charset";
            ctx.Response.OutputStream.Write("22/12/2026 21:00:00"u8);
            ctx.Response.Close();
        });
        using var _ = listener;
        using var http = new HttpService();
        var r = Wait(http, http.Get(prefix + "CheckDate"));
        Assert.Contains("could not be read", r.Error);
        // A request that fails while its text is decoded must still be counted out, or it would
        // stay in flight for good.
        Assert.Equal(0, http.InFlight);
    }
}
