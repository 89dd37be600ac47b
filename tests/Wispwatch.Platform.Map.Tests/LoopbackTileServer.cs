using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

/// <summary>
/// A small tile service on 127.0.0.1 for the tests: "/{tileset}/{z}/{x}/{y}.{ext}" answers a 256-pixel PNG whose colour
/// names the tile (red = level × 10, green = column mod 256, blue = row mod 256), a terrain-RGB PNG of a fixed height,
/// or a few bytes for vector tiles; with an ETag and Cache-Control, 304 for a matching If-None-Match, 404 for tiles it is
/// told are missing. It records what it was asked and with which User-Agent.
/// </summary>
public sealed class LoopbackTileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackTileServer()
    {
        int port = FreePort();
        BaseAddress = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseAddress + "/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public string BaseAddress { get; }
    public ConcurrentQueue<string> Requests { get; } = new();
    public ConcurrentQueue<string> UserAgents { get; } = new();
    public ConcurrentDictionary<string, int> Hits { get; } = new();
    public int NotModifiedAnswers;
    /// <summary>Seconds of Cache-Control max-age sent.</summary>
    public int MaxAgeSeconds { get; set; } = 3600;
    /// <summary>Milliseconds each answer waits (a slow service).</summary>
    public int DelayMilliseconds { get; set; }
    /// <summary>Answers with a 500 the first this many times a path is asked.</summary>
    public int FailFirstAttempts { get; set; }
    /// <summary>Tiles ("z/x/y") answered 404.</summary>
    public HashSet<string> Missing { get; } = new();
    /// <summary>Bumped to change every tile's content (and tag).</summary>
    public int Version { get; set; } = 1;
    /// <summary>A real tile service whose tiles are passed on (after the delay) instead of the made-up ones, or null.</summary>
    public string? Upstream { get; set; }
    private static readonly HttpClient UpstreamClient = new();

    /// <summary>Height in metres of every terrain tile.</summary>
    public double TerrainHeight { get; set; } = 123.4;

    public int CountFor(string path) => Hits.GetValueOrDefault(path);

    public static byte[] TilePng(int z, int x, int y, int version = 1)
    {
        var rgba = new byte[256 * 256 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(z * 10 + version - 1);
            rgba[i + 1] = (byte)(x % 256);
            rgba[i + 2] = (byte)(y % 256);
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(256, 256, rgba);
    }

    public static byte[] TerrainPng(double metres)
    {
        int v = (int)Math.Round((metres + 10000) * 10);
        var rgba = new byte[256 * 256 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(v >> 16);
            rgba[i + 1] = (byte)(v >> 8);
            rgba[i + 2] = (byte)v;
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(256, 256, rgba);
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            var path = ctx.Request.Url!.AbsolutePath.Trim('/');
            Requests.Enqueue(path);
            UserAgents.Enqueue(ctx.Request.UserAgent ?? "");
            int hit = Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (DelayMilliseconds > 0) await Task.Delay(DelayMilliseconds);
            if (Upstream != null)
            {
                using var reply = await UpstreamClient.GetAsync(Upstream.TrimEnd('/') + "/" + path);
                var bytes = await reply.Content.ReadAsByteArrayAsync();
                ctx.Response.StatusCode = (int)reply.StatusCode;
                if (reply.Headers.ETag != null) ctx.Response.Headers["ETag"] = reply.Headers.ETag.ToString();
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                return;
            }
            var parts = path.Split('/');
            if (parts.Length != 4) { ctx.Response.StatusCode = 404; return; }
            var last = parts[3].Split('.');
            int z = int.Parse(parts[1]), x = int.Parse(parts[2]), y = int.Parse(last[0]);
            if (Missing.Contains($"{z}/{x}/{y}")) { ctx.Response.StatusCode = 404; return; }
            if (hit <= FailFirstAttempts) { ctx.Response.StatusCode = 500; return; }
            string etag = $"\"{parts[0]}-{z}-{x}-{y}-v{Version}\"";
            ctx.Response.Headers["ETag"] = etag;
            ctx.Response.Headers["Cache-Control"] = $"max-age={MaxAgeSeconds}";
            if (ctx.Request.Headers["If-None-Match"] == etag)
            {
                Interlocked.Increment(ref NotModifiedAnswers);
                ctx.Response.StatusCode = 304;
                return;
            }
            byte[] body = last.Length > 1 && last[1] == "mvt" ? [0x1a, 0x02, 0x78, 0x01]
                : parts[0] == "terrain" ? TerrainPng(TerrainHeight)
                : TilePng(z, x, y, Version);
            ctx.Response.ContentType = "image/png";
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
        }
        catch (Exception)
        {
            ctx.Response.StatusCode = 500;
        }
        finally
        {
            try { ctx.Response.Close(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
