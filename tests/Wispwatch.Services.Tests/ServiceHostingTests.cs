/*
 * Tries the connection, request and idle limits of the shared service host against a real web
 * server on a loopback port. Start builds a service with two routes: /ok answers at once, and
 * /slow stays in its handler until the test releases it. Raw sockets are used where the test must
 * hold a connection open or send nothing, and HttpClient where only requests matter. The remaining
 * tests cover starting on an address already in use and refusing limits that are too small.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Tests;

/// <summary>
/// The limits every service holds, tried with small numbers on 127.0.0.1: idle connections beyond the limit are turned
/// away with a 503, idle ones are closed after the idle time, and the service answers again once they are gone.
/// </summary>
public sealed class ServiceHostingTests
{
    /// <summary>
    /// Ten times the idle limit below, so a connection still open after this long was not closed by
    /// that limit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Small enough to fill within a test, with more connections than requests, so that the request
    /// limit can be reached while connections are still free.
    /// </summary>
    private static readonly ServiceLimits Small = new()
    {
        MaxConnections = 6,
        MaxConcurrentRequests = 2,
        IdleTimeout = TimeSpan.FromSeconds(1),
        RequestHeadersTimeout = TimeSpan.FromSeconds(1),
    };

    private sealed class TestService : IAsyncDisposable
    {
        public required WebApplication App { get; init; }
        public required Uri Address { get; init; }
        /// <summary>
        /// Continuations run asynchronously so that SetResult returns at once instead of running
        /// the waiting handlers on the test's thread. Once set it stays set, and later slow
        /// requests pass straight through.
        /// </summary>
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>How many slow requests are inside their handler now.</summary>
        public int SlowInside;
        public ValueTask DisposeAsync() => App.DisposeAsync();
    }

    private static async Task<TestService> Start(ServiceLimits limits)
    {
        // The /slow handler captures this variable before it has a value. That works because
        // nobody knows the address until Start returns, by which time it is assigned.
        TestService? service = null;
        var (app, _) = await ServiceHosting.StartAsync(urls =>
        {
            var built = ServiceHosting.CreateBuilder("limits-test", urls, limits).Build();
            // The limits go in at two places, the builder and the built app, and both need the
            // same values.
            ServiceHosting.UseLimits(built, limits);
            built.MapGet("/ok", () => "ok");
            built.MapGet("/slow", async () =>
            {
                Interlocked.Increment(ref service!.SlowInside);
                // The wait is bounded, so a test that fails before the release does not leave
                // handlers hanging, and the finally keeps the count right in that case too.
                try { await service.Release.Task.WaitAsync(Patience); }
                finally { Interlocked.Decrement(ref service.SlowInside); }
                return "slow";
            });
            return built;
        }, "http://127.0.0.1:0", freePortWhenTaken: false);
        // Port 0 lets the system choose a free port; the real one is known only after the start,
        // from the app's addresses.
        service = new TestService { App = app, Address = new Uri(app.Urls.First()) };
        return service;
    }

    private static async Task<Socket> Connect(Uri address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, address.Port).WaitAsync(Patience);
        return socket;
    }

    /// <summary>Sends one keep-alive request and reads its answer, so the connection is surely held by the server.</summary>
    private static async Task<string> AskOnce(Socket socket, string path = "/ok")
    {
        // HTTP/1.1 keeps a connection open unless told otherwise, so no header is needed for it.
        // The empty line ends the request.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        return await ReadSome(socket);
    }

    private static async Task<string> ReadSome(Socket socket)
    {
        var buffer = new byte[4096];
        // A single receive: the text is whatever has arrived, up to 4096 bytes, and empty if the
        // server has closed the connection.
        int n = await socket.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(Patience);
        return Encoding.ASCII.GetString(buffer, 0, n);
    }

    [Fact]
    public async Task Connections_beyond_the_limit_are_answered_503_and_closed_without_sending_anything()
    {
        await using var service = await Start(Small);
        var held = new List<Socket>();
        try
        {
            for (int i = 0; i < Small.MaxConnections; i++)
            {
                var socket = await Connect(service.Address);
                held.Add(socket);
                // Waiting for each answer makes sure that the server has accepted and counted this
                // connection before the next one is opened.
                Assert.StartsWith("HTTP/1.1 200", await AskOnce(socket));
            }

            using var extra = await Connect(service.Address);
            // The extra socket sends no request, so the 503 is decided by the number of
            // connections alone.
            var answer = await ReadSome(extra);

            Assert.StartsWith("HTTP/1.1 503", answer);
            Assert.Contains("Retry-After: 1", answer);
            Assert.Equal(0, await extra.ReceiveAsync(new byte[16], SocketFlags.None).WaitAsync(Patience)); // closed after it
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }

    [Fact]
    public async Task An_idle_flood_is_closed_after_the_idle_time_and_the_service_answers_again()
    {
        await using var service = await Start(Small);
        var flood = new List<Socket>();
        try
        {
            // Three times the sockets the listener holds at once, sending nothing at all: the ones beyond wait to be
            // accepted until earlier ones are closed.
            for (int i = 0; i < (Small.MaxConnections + ServiceHosting.TurnedAwayAtOnce) * 3; i++)
                flood.Add(await Connect(service.Address));

            // Every one of them is either turned away at once or dropped once idle too long: each read ends.
            var reads = flood.Select(s => ReadUntilClosed(s)).ToArray();
            // All sockets are read at the same time, as those still waiting to be accepted end
            // only after earlier ones are closed.
            await Task.WhenAll(reads).WaitAsync(Patience);

            using var client = new HttpClient { Timeout = Patience };
            // A normal answer shows that the closed connections gave their places back.
            Assert.Equal("ok", await client.GetStringAsync(new Uri(service.Address, "/ok")));
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }

    [Fact]
    public async Task A_keep_alive_connection_left_idle_is_closed()
    {
        await using var service = await Start(Small);
        using var socket = await Connect(service.Address);
        // One answered request first, so this covers a connection that goes idle after use, unlike
        // the flood, which never sends anything.
        Assert.StartsWith("HTTP/1.1 200", await AskOnce(socket));

        var closed = ReadUntilClosed(socket);

        // WhenAny returns the task that finished first; getting the read back means that the
        // server closed the socket before the patience ran out.
        Assert.Same(closed, await Task.WhenAny(closed, Task.Delay(Patience)));
    }

    [Fact]
    public async Task Requests_beyond_the_number_handled_at_once_are_answered_503_and_later_ones_are_served()
    {
        await using var service = await Start(Small);
        using var client = new HttpClient { Timeout = Patience };
        // ToArray sends the requests now; the query alone is lazy and would send none until it was
        // read.
        var slow = Enumerable.Range(0, Small.MaxConcurrentRequests)
            .Select(_ => client.GetStringAsync(new Uri(service.Address, "/slow"))).ToArray();
        await WaitUntilBusy(service);

        using var shed = await client.GetAsync(new Uri(service.Address, "/ok"));
        // Three connections at most are open here, below the limit of six, so it is the limit of
        // two requests that refuses this one. The route is a quick one, which shows that the limit
        // counts requests over the whole service.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, shed.StatusCode);
        Assert.Equal("1", shed.Headers.GetValues("Retry-After").Single());

        service.Release.SetResult();
        Assert.All(await Task.WhenAll(slow), body => Assert.Equal("slow", body));
        // Served again on the same route, so the finished slow requests have freed their places.
        Assert.Equal("ok", await client.GetStringAsync(new Uri(service.Address, "/ok")));
    }

    [Fact]
    public async Task A_taken_address_is_named_or_given_up_for_a_free_port()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        // StartAsync passes in the address to try, so the app has to be built from this argument
        // and not from the taken address.
        WebApplication Build(string urls) => ServiceHosting.CreateBuilder("taken-test", urls, ServiceLimits.Default).Build();

        var error = await Assert.ThrowsAsync<ServiceAddressInUseException>(() => ServiceHosting.StartAsync(Build, taken, false));
        Assert.Equal(taken, error.Address);
        Assert.Contains(taken, error.Message);

        var (app, takenOnTheWay) = await ServiceHosting.StartAsync(Build, taken, true);
        await using (app)
        {
            // When the start moves to a free port, the second result names the address that was
            // given up, so a caller can report it.
            Assert.Equal(taken, takenOnTheWay);
            var now = new Uri(app.Urls.First());
            Assert.Equal("127.0.0.1", now.Host);
            Assert.NotEqual(((IPEndPoint)holder.LocalEndpoint).Port, now.Port);
        }
    }

    /// <summary>
    /// Each row puts one limit too low and leaves the other three at 1, so the exception can only
    /// come from that one. The 0.5 shows that an idle time above zero can still be too short.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 1, 0.5, 1)]
    [InlineData(1, 1, 1, 0)]
    public void Limits_below_their_smallest_value_are_refused(int connections, int requests, double idle, double headers)
    {
        var limits = new ServiceLimits
        {
            MaxConnections = connections,
            MaxConcurrentRequests = requests,
            IdleTimeout = TimeSpan.FromSeconds(idle),
            RequestHeadersTimeout = TimeSpan.FromSeconds(headers),
        };

        // The refusal comes from creating the builder, before anything listens.
        Assert.Throws<ArgumentOutOfRangeException>(() => ServiceHosting.CreateBuilder("bad", "http://127.0.0.1:0", limits));
    }

    /// <summary>
    /// Throws away what arrives and returns when the server closes, seen as a receive of 0 bytes or
    /// a reset. It has no time limit of its own, so callers must add one.
    /// </summary>
    private static async Task ReadUntilClosed(Socket socket)
    {
        var buffer = new byte[1024];
        try
        {
            while (await socket.ReceiveAsync(buffer) > 0) { }
        }
        catch (SocketException)
        {
            // A reset is a close as well.
        }
    }

    private static async Task WaitUntilBusy(TestService service)
    {
        // Watched from inside rather than probed with requests: a probe that is served holds a place for a moment, and
        // a slow request arriving just then would itself be shed.
        var until = DateTime.UtcNow + Patience;
        // The handlers change the count on other threads, hence the volatile read. It is polled
        // every 10 ms, and a service that never fills ends in a clear timeout.
        while (Volatile.Read(ref service.SlowInside) < Small.MaxConcurrentRequests)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the slow requests never filled the service");
            await Task.Delay(10);
        }
    }
}
