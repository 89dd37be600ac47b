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
/// number is a 400 and anything unknown a 404, each with a one-line plain-text reason.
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
    /// <exception cref="TileServiceSettingsException">A setting cannot be used.</exception>
    /// <exception cref="CityDataException">The city's files cannot be read.</exception>
    public static Task<RunningTileService> StartAsync(IConfiguration section, CancellationToken cancellationToken = default) =>
        StartAsync(TileServiceOptions.FromConfiguration(section, TileServiceOptions.InProcess()), cancellationToken);

    /// <summary>Starts the service inside this process and returns once it is listening.</summary>
    /// <exception cref="CityDataException">The city's files cannot be read.</exception>
    /// <exception cref="ServiceAddressInUseException">The address is taken (and no free port was to be taken instead).</exception>
    /// <exception cref="IOException">The service cannot listen on its address.</exception>
    public static async Task<RunningTileService> StartAsync(TileServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var city = options.CityConfigPath is { } path ? CityModel.Open(path) : CityModel.OpenDefault();
        var catalog = new TileCatalog(city, options.CacheBytes, new RenderSlots(options.RendersAtOnce, options.RenderWait));
        var (app, _) = await ServiceHosting.StartAsync(
            urls => Build(urls, options, catalog), options.Urls, options.FreePortWhenTaken, cancellationToken).ConfigureAwait(false);

        var address = app.Urls.FirstOrDefault()
            ?? throw new InvalidOperationException("The tile service started without a listening address.");
        return new RunningTileService(app, new Uri(address), catalog);
    }

    /// <summary>
    /// Runs the service as a program until Ctrl+C or SIGTERM. Settings come from appsettings.json beside the program,
    /// environment variables prefixed WISPWATCH_TILES_ and the command line (e.g. <c>--Urls http://127.0.0.1:5090</c>)
    /// over <see cref="TileServiceOptions.Standalone"/>.
    /// </summary>
    /// <returns>The process exit code: 0 after a clean stop, 2 for an unusable setting or city.</returns>
    public static async Task<int> RunAsync(string[] args)
    {
        var configuration = ServiceHosting.StandaloneConfiguration(args, "WISPWATCH_TILES_");

        RunningTileService service;
        try
        {
            service = await StartAsync(TileServiceOptions.FromConfiguration(configuration, TileServiceOptions.Standalone())).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TileServiceSettingsException or CityDataException or IOException)
        {
            Console.Error.WriteLine($"Tile service: {e.Message}");
            return 2;
        }

        await using (service.ConfigureAwait(false))
        {
            Console.WriteLine($"Tile service for {service.Catalog.City.Name} listening on {service.BaseAddress} " +
                              $"(tilesets: {service.BaseAddress}tilesets). Ctrl+C stops it.");
            if (service.Catalog.City.UnknownKindsReport is { } unknown)
                Console.WriteLine($"Tile service: {unknown}, not drawn");
            await ServiceHosting.UntilStoppedAsync(service.Stopped).ConfigureAwait(false);
        }

        return 0;
    }

    private static WebApplication Build(string urls, TileServiceOptions options, TileCatalog catalog)
    {
        var builder = ServiceHosting.CreateBuilder(typeof(TileServiceHost).Assembly.GetName().Name!, urls, options.Limits);
        var app = builder.Build();
        // A tile already drawn is answered before the limit on requests at once, and before routing: it is written
        // from memory at once and cannot pile up, and a busy event's players ask for little else.
        app.Use((context, next) =>
            HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)
                ? TilePath.TryRead(context.Request.Path.Value, catalog, out var tileset, out var tile) && catalog.TryGetReady(tileset, tile, out var ready)
                    ? TileAnswer.Write(context, tileset, ready)
                    : next(context)
                : next(context));
        ServiceHosting.UseLimits(app, options.Limits);
        app.UseRouting();
        Uri BaseAddress() => options.PublicBaseAddress ?? new Uri(app.Urls.First().TrimEnd('/') + "/");

        app.MapMethods(TilesetsPath, GetOrHead, () =>
        {
            var list = new JsonArray(catalog.Tilesets.Select(t => (JsonNode)TileJson.For(t, catalog, BaseAddress())).ToArray());
            return Json(new JsonObject { ["tilesets"] = list });
        });
        app.MapMethods("/{document}", GetOrHead, (string document) =>
        {
            if (!document.EndsWith(".json", StringComparison.Ordinal))
                return NotFound($"no such path; the tilesets are listed at {TilesetsPath}");
            var tileset = catalog.Find(document[..^".json".Length]);
            return tileset is null ? UnknownTileset(catalog) : Json(TileJson.For(tileset, catalog, BaseAddress()));
        });
        app.MapMethods("/{tileset}/{z}/{x}/{file}", GetOrHead, (HttpContext context, string tileset, string z, string x, string file) =>
            Tile(context, catalog, tileset, z, x, file));
        app.MapFallback("{*path}", () => NotFound($"no such path; the tilesets are listed at {TilesetsPath}"));
        return app;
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

        RenderedTile tile;
        try
        {
            tile = catalog.Get(tileset, new TileId((int)z, (int)x, (int)y));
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
