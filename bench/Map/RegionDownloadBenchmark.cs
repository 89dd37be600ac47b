using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.Bench.Map;

/// <summary>
/// The city's offline region (Quillmoor, levels 10 to 16, terrain, map style and streets: 204 tiles) downloaded from a
/// loopback tile service into a fresh offline store, from the request to the finish. Each run starts with an empty store.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 5, warmupCount: 1, invocationCount: 1)]
public class RegionDownloadBenchmark
{
    private LoopbackTileServer _server = null!;
    private HttpService _http = null!;
    private string _folder = "";
    private MbTilesOfflineStore _store = null!;
    private MapSettings _settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackTileServer();
        _http = new HttpService();
        _settings = new MapSettings { BaseAddress = _server.BaseAddress };
    }

    [IterationSetup]
    public void Fresh()
    {
        _folder = Directory.CreateTempSubdirectory("wispwatch-bench-store-").FullName;
        _store = new MbTilesOfflineStore(_settings, _http, _folder, new MemoryDebugLog());
    }

    [IterationCleanup]
    public void Drop()
    {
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
    public int DownloadQuillmoor()
    {
        var start = _store.StartDownload(_settings.GameRegion.ToRequest());
        if (start.Failed) throw new InvalidOperationException(start.Message);
        if (!_store.WaitForDownload(TimeSpan.FromSeconds(60))) throw new TimeoutException("the download did not end");
        int stored = _store.GetTileCount("Quillmoor");
        if (stored != 204) throw new InvalidOperationException($"{stored} tiles stored, not 204");
        return stored;
    }
}
