/*
 * Runs a small Kestrel web server inside the test process so that date requests travel over real
 * HTTP. Start builds the app, maps the single route and returns once the server listens; the
 * handler closes over the server object, so a test can change its properties between requests.
 * DisposeAsync stops the listener before releasing the app.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Wispwatch.Game.Tests.Support;

/// <summary>
/// A stand-in date service on a loopback port that answers /CheckDate with whatever the test sets: a body, a status,
/// a delay. It counts the requests it gets.
/// </summary>
public sealed class ScriptedDateServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _requests;

    private ScriptedDateServer(WebApplication app) => _app = app;

    /// <summary>
    /// Read only after the delay has passed, so a value set while a request is waiting still shapes
    /// that answer.
    /// </summary>
    public string Body { get; set; } = "";
    public int Status { get; set; } = 200;
    public TimeSpan Delay { get; set; }
    public int Requests => Volatile.Read(ref _requests);
    public Uri BaseAddress { get; private set; } = null!;

    public static ScriptedDateServer Start(string body)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var server = new ScriptedDateServer(app) { Body = body };
        app.UseRouting();
        app.MapGet("/CheckDate", async context =>
        {
            // Counted before the delay, so a request whose client gives up still counts; the
            // increment is atomic because requests can run in parallel.
            Interlocked.Increment(ref server._requests);
            if (server.Delay > TimeSpan.Zero)
            {
                try { await Task.Delay(server.Delay, context.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }
            context.Response.StatusCode = server.Status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(server.Body);
        });
        app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        server.BaseAddress = new Uri(app.Urls.First());
        return server;
    }

    /// <summary>An address on loopback where nothing listens.</summary>
    public static Uri NobodyListening()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
