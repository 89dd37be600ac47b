using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// How the tile service runs. Read from configuration with <see cref="FromConfiguration"/>; the keys are <c>Urls</c>,
/// <c>City</c> (the city configuration file, by default the demo city's found above the program), <c>CacheMegabytes</c>,
/// <c>RendersAtOnce</c>, <c>PublicBaseAddress</c>, <c>Regions</c> and <c>RenderMissing</c>.
/// </summary>
public sealed class TileServiceOptions
{
    /// <summary>Address the service listens on when it runs on its own.</summary>
    public const string StandaloneUrls = "http://127.0.0.1:5090";

    /// <summary>A free loopback port, chosen by the system when the service starts.</summary>
    public const string FreeLoopbackUrls = "http://127.0.0.1:0";

    /// <summary>The default cap of the rendered-tile cache, megabytes.</summary>
    public const int DefaultCacheMegabytes = 64;

    /// <summary>How long a tile that must be drawn waits for a render slot before the request gets a 503.</summary>
    public static readonly TimeSpan DefaultRenderWait = TimeSpan.FromSeconds(10);

    /// <summary>Listening addresses separated by ';'. Port 0 asks for a free port.</summary>
    public string Urls { get; init; } = StandaloneUrls;

    /// <summary>The city configuration file; null finds the shipped city's (the one in assets/city) above the program or working folder.</summary>
    public string? CityConfigPath { get; init; }

    /// <summary>Most bytes of rendered tiles kept in memory.</summary>
    public long CacheBytes { get; init; } = DefaultCacheMegabytes * 1024L * 1024L;

    /// <summary>Tiles drawn at once (1 to 1024); requests for more wait up to <see cref="RenderWait"/>, then get a 503.</summary>
    public int RendersAtOnce { get; init; } = Environment.ProcessorCount;

    /// <summary>How long a tile that must be drawn waits for a render slot; zero answers 503 at once when all are busy.</summary>
    public TimeSpan RenderWait { get; init; } = DefaultRenderWait;

    /// <summary>
    /// The address clients reach the service at, written into the tile address templates of the tileset documents;
    /// null writes the address the service listens on. Set it when the service is reached through another name.
    /// </summary>
    public Uri? PublicBaseAddress { get; init; }

    /// <summary>
    /// Folders of prebuilt regions (MBTiles files as the region builder writes them, or the builder's output folder
    /// holding several); their tiles are answered as stored. Key <c>Regions</c>: folders separated by ';' (or a list).
    /// </summary>
    public IReadOnlyList<string> Regions { get; init; } = [];

    /// <summary>Whether a tile that no prebuilt region holds is drawn (key <c>RenderMissing</c>, default true); when false it is a 404.</summary>
    public bool RenderMissing { get; init; } = true;

    /// <summary>
    /// Whether the tiles around the city's centre are drawn before the service calls itself ready, so the first players
    /// meet compiled drawing code and a filled cache; on for the program of its own, off inside the app (which wants
    /// its processor for its first screen).
    /// </summary>
    public bool WarmUp { get; init; }

    /// <summary>Connections and requests held at once, and how long idle ones stay.</summary>
    public ServiceLimits Limits { get; init; } = ServiceLimits.Default;

    /// <summary>Whether a taken address is swapped for a free port of the same host instead of failing.</summary>
    public bool FreePortWhenTaken { get; init; }

    public static TileServiceOptions Standalone() => new() { WarmUp = true };

    /// <summary>The default cap of the rendered-tile cache inside the app, megabytes: the app's map keeps its own tiles.</summary>
    public const int InProcessCacheMegabytes = 16;

    /// <summary>
    /// Settings for running inside the app: a free loopback port, also when a configured one is taken, and a smaller
    /// cache (<see cref="InProcessCacheMegabytes"/>). The city is the app's own: <see cref="Wispwatch.City.CityModel.Open"/>
    /// answers a file read once already with the model read then.
    /// </summary>
    public static TileServiceOptions InProcess() =>
        new() { Urls = FreeLoopbackUrls, FreePortWhenTaken = true, CacheBytes = InProcessCacheMegabytes * 1024L * 1024L };

    /// <summary>Reads the keys of <paramref name="section"/> over <paramref name="defaults"/>.</summary>
    /// <exception cref="TileServiceSettingsException">A value cannot be used; the message names the key.</exception>
    public static TileServiceOptions FromConfiguration(IConfiguration section, TileServiceOptions defaults)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(defaults);
        var urls = section["Urls"];
        var city = section["City"];
        var cache = defaults.CacheBytes;
        if (section["CacheMegabytes"] is { Length: > 0 } cacheText)
        {
            if (!int.TryParse(cacheText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes) || megabytes > 64 * 1024)
                throw new TileServiceSettingsException($"CacheMegabytes \"{cacheText}\" is not a whole number from 0 to 65536.");
            cache = megabytes * 1024L * 1024L;
        }

        var renders = defaults.RendersAtOnce;
        if (section["RendersAtOnce"] is { Length: > 0 } rendersText)
        {
            if (!int.TryParse(rendersText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out renders) || renders is < 1 or > 1024)
                throw new TileServiceSettingsException($"RendersAtOnce \"{rendersText}\" is not a whole number from 1 to 1024.");
        }

        var regions = defaults.Regions;
        var regionSection = section.GetSection("Regions");
        if (regionSection.Value is { Length: > 0 } regionText)
            regions = regionText.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        else if (regionSection.GetChildren().Select(c => c.Value?.Trim() ?? "").Where(v => v.Length > 0).ToArray() is { Length: > 0 } listed)
            regions = listed;

        var renderMissing = defaults.RenderMissing;
        if (section["RenderMissing"] is { Length: > 0 } renderText && !bool.TryParse(renderText.Trim(), out renderMissing))
            throw new TileServiceSettingsException($"RenderMissing \"{renderText}\" is not true or false.");

        var publicBase = defaults.PublicBaseAddress;
        if (section["PublicBaseAddress"] is { Length: > 0 } baseText)
        {
            if (!Uri.TryCreate(baseText.Trim(), UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https"))
                throw new TileServiceSettingsException($"PublicBaseAddress \"{baseText}\" is not an http or https address.");
            publicBase = parsed;
        }

        return new TileServiceOptions
        {
            Urls = string.IsNullOrWhiteSpace(urls) ? defaults.Urls : urls.Trim(),
            CityConfigPath = string.IsNullOrWhiteSpace(city) ? defaults.CityConfigPath : city.Trim(),
            CacheBytes = cache,
            RendersAtOnce = renders,
            RenderWait = defaults.RenderWait,
            PublicBaseAddress = publicBase,
            Regions = regions,
            RenderMissing = renderMissing,
            WarmUp = defaults.WarmUp,
            Limits = defaults.Limits,
            FreePortWhenTaken = defaults.FreePortWhenTaken,
        };
    }
}
