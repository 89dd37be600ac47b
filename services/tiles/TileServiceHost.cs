using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Wispwatch.City;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// Starts the tile service: inside another process on a loopback port (<see cref="StartAsync(IConfiguration, CancellationToken)"/>)
/// or as a program of its own (<see cref="RunAsync"/>). It answers
/// <c>GET /{tileset}/{z}/{x}/{y}.{png|pngraw|mvt}</c> with tiles (ETag, Cache-Control, 304 on a matching If-None-Match),
/// <c>GET /{tileset}.json</c> with the tileset's discovery document and <c>GET /tilesets</c> with all of them; a bad
/// number is a 400 and anything unknown a 404, each with a one-line plain-text reason. <c>GET /healthz</c> is 200 once
/// the city is loaded (503 before).
/// </summary>
public static class TileServiceHost
{
    /// <summary>The path of the list of tilesets.</summary>
    public const string TilesetsPath = "/tilesets";

    /// <summary>How long clients may use a tile before asking again (with its entity tag).</summary>
    public const string TileCacheControl = TileAnswer.CacheControl;

    // The documents are JSON for programs, never pasted into a web page: words such as "©" stay as they are.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // HEAD is answered like GET; the server leaves the body out.
    private static readonly string[] GetOrHead = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>
    /// Starts the service inside this process with the settings of <paramref name="section"/> over
    /// <see cref="TileServiceOptions.InProcess"/>: a free port of 127.0.0.1.
    /// </summary>
    /// <exception cref="TileServiceSettingsException">A setting or a prebuilt region cannot be used.</exception>
    /// <exception cref="CityDataException">The city's files cannot be read.</exception>
    public static Task<RunningTileService> StartAsync(IConfiguration section, CancellationToken cancellationToken = default) =>
        StartAsync(TileServiceOptions.FromConfiguration(section, TileServiceOptions.InProcess()), cancellationToken);

    /// <summary>Starts the service inside this process and returns once it is listening and has loaded its city.</summary>
    /// <exception cref="TileServiceSettingsException">A prebuilt region cannot be used.</exception>
    /// <exception cref="CityDataException">The city's files cannot be read.</exception>
    /// <exception cref="ServiceAddressInUseException">The address is taken (and no free port was to be taken instead).</exception>
    /// <exception cref="IOException">The service cannot listen on its address.</exception>
    public static async Task<RunningTileService> StartAsync(TileServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var (app, state) = await ListenAsync(options, null, cancellationToken).ConfigureAwait(false);
        return await LoadAsync(app, state, options, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs the service as a program until Ctrl+C or SIGTERM. Settings come from appsettings.json beside the program,
    /// environment variables prefixed WISPWATCH_TILES_ and the command line (e.g. <c>--Urls http://127.0.0.1:5090</c>)
    /// over <see cref="TileServiceOptions.Standalone"/>; the keys may also be written under <c>Tiles:</c>, as in the
    /// app's settings. The service listens at once and answers <see cref="HealthEndpoint.Path"/> with 503 until its
    /// city is loaded and its drawing code warmed up, then writes one line saying where it listens and how it runs.
    /// </summary>
    /// <returns>The process exit code: 0 after a clean stop, 2 for an unusable setting or city or address.</returns>
    public static async Task<int> RunAsync(string[] args)
    {
        var root = ServiceHosting.StandaloneConfiguration(args, "WISPWATCH_TILES_");
        var configuration = new ConfigurationBuilder().AddConfiguration(root).AddConfiguration(root.GetSection("Tiles")).Build();
        using var log = ServiceLog.ToConsole(configuration, typeof(TileServiceHost).Assembly.GetName().Name!);

        RunningTileService service;
        TileServiceOptions options;
        var started = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            options = TileServiceOptions.FromConfiguration(configuration, TileServiceOptions.Standalone());
            var (app, state) = await ListenAsync(options, log, default).ConfigureAwait(false);
            service = await LoadAsync(app, state, options, default).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TileServiceSettingsException or CityDataException or IOException)
        {
            Console.Error.WriteLine($"Tile service: {e.Message}");
            return 2;
        }

        await using (service.ConfigureAwait(false))
        {
            log.Started(Console.Out, StartLine(service, options, started.Elapsed));
            if (service.Catalog.City.UnknownKindsReport is { } unknown)
                Console.WriteLine($"Tile service: {unknown}, not drawn");
            await ServiceHosting.UntilStoppedAsync(service.Stopped).ConfigureAwait(false);
        }

        return 0;
    }

    private static string StartLine(RunningTileService service, TileServiceOptions options, TimeSpan took)
    {
        var catalog = service.Catalog;
        var regions = catalog.Regions.Files.Count == 0
            ? "none"
            : $"{catalog.Regions.Files.Count} files ({string.Join(", ", catalog.Regions.Tilesets)}) in {string.Join("; ", options.Regions)}";
        var city = options.CityConfigPath ?? CityModel.FindDefaultConfig() ?? "the shipped city";
        return FormattableString.Invariant(
            $"Tile service for {catalog.City.Name} listening on {service.BaseAddress} (tilesets: {service.BaseAddress}tilesets, ") +
            FormattableString.Invariant(
                $"health: {service.BaseAddress}{HealthEndpoint.Path.TrimStart('/')}); city {Path.GetFullPath(city)}; cache {catalog.Cache.CapacityBytes / (1024 * 1024)} MB; ") +
            FormattableString.Invariant(
                $"{catalog.Renders.Count} renders at once; prebuilt regions: {regions}; tiles missing from them: {(catalog.RenderMissing ? "drawn" : "404")}; ") +
            FormattableString.Invariant(
                $"public address: {options.PublicBaseAddress?.AbsoluteUri ?? "the listening one"}; ready in {took.TotalSeconds:0.0} s. Ctrl+C stops it.");
    }

    // Listens at once, answering 503 until the city is loaded, so that a load balancer sees the copy come up.
    internal static async Task<(WebApplication App, TileServiceState State)> ListenAsync(
        TileServiceOptions options, ServiceLog? log, CancellationToken cancellationToken)
    {
        if (options.Regions.Count == 0 && !options.RenderMissing)
            throw new TileServiceSettingsException("RenderMissing is false but no Regions are named: the service would have no tiles to serve.");
        var state = new TileServiceState();
        var (app, _) = await ServiceHosting.StartAsync(
            urls => Build(urls, options, state, log), options.Urls, options.FreePortWhenTaken, cancellationToken).ConfigureAwait(false);
        return (app, state);
    }

    internal static async Task<RunningTileService> LoadAsync(WebApplication app, TileServiceState state, TileServiceOptions options,
        CancellationToken cancellationToken)
    {
        try
        {
            var catalog = await Task.Run(() => Load(options), cancellationToken).ConfigureAwait(false);
            app.Lifetime.ApplicationStopped.Register(catalog.Regions.Dispose);
            state.Ready(catalog);
            var address = app.Urls.FirstOrDefault()
                ?? throw new InvalidOperationException("The tile service started without a listening address.");
            return new RunningTileService(app, new Uri(address), catalog);
        }
        catch
        {
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static TileCatalog Load(TileServiceOptions options)
    {
        var city = options.CityConfigPath is { } path ? CityModel.Open(path) : CityModel.OpenDefault();
        var regions = options.Regions.Count > 0 ? PrebuiltRegions.Open(options.Regions) : PrebuiltRegions.None;
        try
        {
            var catalog = new TileCatalog(city, options.CacheBytes, new RenderSlots(options.RendersAtOnce, options.RenderWait), regions, options.RenderMissing);
            if (options.WarmUp)
                TileWarmUp.Run(catalog);
            return catalog;
        }
        catch
        {
            regions.Dispose();
            throw;
        }
    }

    private static WebApplication Build(string urls, TileServiceOptions options, TileServiceState state, ServiceLog? log)
    {
        var builder = ServiceHosting.CreateBuilder(typeof(TileServiceHost).Assembly.GetName().Name!, urls, options.Limits);
        // An answer from memory is written on the thread that read its request, without a hand-over to another thread
        // per request; whatever may take longer (drawing, reading a region file, the documents) is handed to the thread
        // pool first (below), so that no connection waits behind another's render.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        var app = builder.Build();
        log?.UseRequestLog(app);
        // A tile already drawn is answered before the limit on requests at once, and before routing: it is written
        // from memory at once and cannot pile up, and a busy event's players ask for little else.
        app.Use((context, next) =>
            (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)) && state.Catalog is { } catalog
                && TilePath.TryRead(context.Request.Path.Value, catalog, out var tileset, out var tile) && catalog.TryGetReady(tileset, tile, out var ready)
                ? TileAnswer.Write(context, tileset, ready)
                : OnThreadPool(context, next));
        ServiceHosting.UseLimits(app, options.Limits);
        app.UseRouting();
        Uri BaseAddress() => options.PublicBaseAddress ?? new Uri(app.Urls.First().TrimEnd('/') + "/");

        HealthEndpoint.Map(app, () => state.Catalog is null ? Loading : null);
        app.MapMethods(TilesetsPath, GetOrHead, (HttpContext context) =>
        {
            if (state.Catalog is not { } catalog)
                return NotReady(context);
            return Json(TileJson.List(catalog, BaseAddress()));
        });
        app.MapMethods("/{document}", GetOrHead, (HttpContext context, string document) =>
        {
            if (!document.EndsWith(".json", StringComparison.Ordinal))
                return NotFound($"no such path; the tilesets are listed at {TilesetsPath}");
            if (state.Catalog is not { } catalog)
                return NotReady(context);
            var tileset = catalog.Find(document[..^".json".Length]);
            return tileset is null ? UnknownTileset(catalog) : Json(TileJson.For(tileset, catalog, BaseAddress()));
        });
        app.MapMethods("/{tileset}/{z}/{x}/{file}", GetOrHead, (HttpContext context, string tileset, string z, string x, string file) =>
            state.Catalog is { } catalog ? Tile(context, catalog, tileset, z, x, file) : NotReady(context));
        app.MapFallback("{*path}", () => NotFound($"no such path; the tilesets are listed at {TilesetsPath}"));
        return app;
    }

    private const string Loading = "the tile service is loading its city";

    private static async Task OnThreadPool(HttpContext context, RequestDelegate next)
    {
        await Task.Yield();
        await next(context).ConfigureAwait(false);
    }

    private static IResult NotReady(HttpContext context)
    {
        context.Response.Headers.RetryAfter = "1";
        return Results.Text(Loading + "\n", "text/plain", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
    }

    private static IResult Tile(HttpContext context, TileCatalog catalog, string name, string zText, string xText, string file)
    {
        var tileset = catalog.Find(name);
        if (tileset is null)
            return UnknownTileset(catalog);
        int dot = file.LastIndexOf('.');
        if (dot < 0 || !string.Equals(file[(dot + 1)..], tileset.Extension, StringComparison.Ordinal))
            return NotFound($"tiles of {tileset.Name} are addressed as /{tileset.RelativeTemplate}");
        if (!TilePath.Number(zText, out long z) || !TilePath.Number(xText, out long x) || !TilePath.Number(file.AsSpan(0, dot), out long y))
            return BadRequest("z, x and y must be whole numbers written with the digits 0-9");
        if (TileAddress.Check(z, x, y) is { } reason)
            return BadRequest(reason);
        if (z < tileset.MinZoom || z > tileset.MaxZoom)
            return NotFound($"{tileset.Name} has tiles at zooms {tileset.MinZoom}–{tileset.MaxZoom} only");

        RenderedTile? tile;
        try
        {
            tile = catalog.Find(tileset, new TileId((int)z, (int)x, (int)y));
            if (tile is null)
                return NotFound($"{tileset.Name} {z}/{x}/{y} is in none of the prebuilt regions, and this service draws no others");
        }
        catch (TileServiceBusyException busy)
        {
            context.Response.Headers.RetryAfter = "1";
            return Results.Text(busy.Message + "\n", "text/plain", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
        }

        return new TileAnswer(tileset, tile);
    }

    private static IResult UnknownTileset(TileCatalog catalog) =>
        NotFound($"no such tileset; there are {string.Join(", ", catalog.Tilesets.Select(t => t.Name))} (see {TilesetsPath})");

    private static IResult Json(JsonObject document) =>
        Results.Text(document.ToJsonString(Indented), "application/json", Encoding.UTF8);

    private static IResult NotFound(string reason) => Results.Text(reason + "\n", "text/plain", Encoding.UTF8, StatusCodes.Status404NotFound);

    private static IResult BadRequest(string reason) => Results.Text(reason + "\n", "text/plain", Encoding.UTF8, StatusCodes.Status400BadRequest);
}
