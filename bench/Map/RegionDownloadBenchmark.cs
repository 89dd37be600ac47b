using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;
using Wispwatch.Platform.Map.Tests;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Bench.Map;

/// <summary>
/// The shipped city's offline region (levels 10 to 16, terrain, map style and streets: 204 tiles) downloaded from a
/// loopback tile service into a fresh offline store, from the request to the finish. Each run starts with an empty store
/// and, for the game's tile service, a service started afresh (nothing drawn yet).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1, invocationCount: 1)]
public class RegionDownloadBenchmark
{
    private LoopbackTileServer _server = null!;
    private HttpService _http = null!;
    private string _folder = "";
    private MbTilesOfflineStore _store = null!;
    private MapSettings _settings = null!;
    private RunningTileService? _tiles;

    /// <summary>"Test": a loopback service answering made-up tiles at once; "Game": the game's tile service drawing the city.</summary>
    [Params("Test", "Game")]
    public string Service { get; set; } = "Game";

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackTileServer();
        _http = new HttpService();
        _settings = new MapSettings { BaseAddress = _server.BaseAddress };
        var city = Wispwatch.City.CityModel.OpenDefault();
        var bounds = city.Region.Bounds;
        _settings.UseCity(city.Name, new LatLng(city.CentreLatitude, city.CentreLongitude), new LatLng(bounds.South, bounds.West),
            new LatLng(bounds.North, bounds.East), city.Region.MinZoom, city.Region.MaxZoom, city.AttributionFor);
    }

    [IterationSetup]
    public void Fresh()
    {
        if (Service == "Game")
        {
            _tiles = TileServiceHost.StartAsync(TileServiceOptions.InProcess()).GetAwaiter().GetResult();
            _settings.BaseAddress = _tiles.BaseAddress.AbsoluteUri.TrimEnd('/');
        }
        _folder = Directory.CreateTempSubdirectory("wispwatch-bench-store-").FullName;
        _store = new MbTilesOfflineStore(_settings, _http, _folder, new MemoryDebugLog());
    }

    [IterationCleanup]
    public void Drop()
    {
        _tiles?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _tiles = null;
        _store.Dispose();
        Directory.Delete(_folder, true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.Dispose();
    }

    [Benchmark]
    public int DownloadCityRegion()
    {
        var start = _store.StartDownload(_settings.GameRegion.ToRequest());
        if (start.Failed) throw new InvalidOperationException(start.Message);
        if (!_store.WaitForDownload(TimeSpan.FromSeconds(60))) throw new TimeoutException("the download did not end");
        _store.Pump();
        int stored = _store.GetTileCount(_settings.GameRegion.Name);
        // The game's service may lack a level of a kind; what it has must all be stored.
        if (stored < 164) throw new InvalidOperationException($"only {stored} tiles stored");
        return stored;
    }
}
