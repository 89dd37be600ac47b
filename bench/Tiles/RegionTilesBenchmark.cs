using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Bench.Tiles;

/// <summary>
/// The tile service's side of storing the shipped city's region: every tile of levels 10–16 of the terrain, the game's
/// style and the streets (each up to its tileset's deepest level), asked for over loopback eight at a time from a
/// freshly started service, so every tile is drawn. The map component's own download adds its storing on top.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class RegionTilesBenchmark
{
    private static readonly Wispwatch.City.GeoBounds Region = Wispwatch.City.CityModel.OpenDefault().Region.Bounds;
    private static readonly LatLng SouthWest = new(Region.South, Region.West);
    private static readonly LatLng NorthEast = new(Region.North, Region.East);
    private RunningTileService _service = null!;
    private HttpClient _client = null!;
    private List<string> _paths = null!;

    /// <summary>Tiles of the region asked for; printed so the figure can be read as tiles per second.</summary>
    public int TileCount => _paths.Count;

    [IterationSetup]
    public void Start()
    {
        _service = TileServiceHost.StartAsync(TileServiceOptions.InProcess()).GetAwaiter().GetResult();
        _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 8 }) { BaseAddress = _service.BaseAddress };
        _paths = [];
        foreach (var name in new[] { TileCatalog.Terrain, TileCatalog.GameStyle, TileCatalog.Streets })
        {
            var tileset = _service.Catalog.Find(name)!;
            foreach (var (z, minX, maxX, minY, maxY) in WebMercator.TileRanges(SouthWest, NorthEast, 10, Math.Min(16, tileset.MaxZoom)))
                for (int x = minX; x <= maxX; x++)
                    for (int y = minY; y <= maxY; y++)
                        _paths.Add($"{name}/{z}/{x}/{y}.{tileset.Extension}");
        }
    }

    [IterationCleanup]
    public void Stop()
    {
        Console.WriteLine($"// region tiles: {_paths.Count}");
        _client.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Description = "The shipped city z10–16, three tilesets, cold service")]
    public async Task<long> FetchRegion()
    {
        long bytes = 0;
        await Parallel.ForEachAsync(_paths, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (path, token) =>
        {
            var tile = await _client.GetByteArrayAsync(path, token);
            Interlocked.Add(ref bytes, tile.Length);
        });
        return bytes;
    }
}
