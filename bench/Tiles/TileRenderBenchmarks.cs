using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Bench.Tiles;

/// <summary>
/// Drawing one tile from the city model to its encoded bytes, without the cache: what a request for a tile nobody
/// asked for before costs the tile service. The tiles hold Market Square, the busiest part of the town.
/// </summary>
[Config(typeof(TileBenchConfig))]
[MemoryDiagnoser]
public class TileRenderBenchmarks
{
    private TileCatalog _catalog = null!;
    private TileRenderer _game = null!, _imagery = null!, _terrain = null!, _streets = null!;
    private static readonly LatLng MarketSquare = new(54.10538, -2.55914);

    [GlobalSetup]
    public void Setup()
    {
        _catalog = new TileCatalog(CityModel.OpenDefault(), 0);
        _game = _catalog.Find(TileCatalog.GameStyle)!.Renderer;
        _imagery = _catalog.Find(TileCatalog.Imagery)!.Renderer;
        _terrain = _catalog.Find(TileCatalog.Terrain)!.Renderer;
        _streets = _catalog.Find(TileCatalog.Streets)!.Renderer;
    }

    [Benchmark(Baseline = true, Description = "game style z17")]
    public byte[] GameStyle17() => _game.Render(WebMercator.TileAt(MarketSquare, 17));

    [Benchmark(Description = "game style z16")]
    public byte[] GameStyle16() => _game.Render(WebMercator.TileAt(MarketSquare, 16));

    [Benchmark(Description = "game style z15")]
    public byte[] GameStyle15() => _game.Render(WebMercator.TileAt(MarketSquare, 15));

    [Benchmark(Description = "game style z13")]
    public byte[] GameStyle13() => _game.Render(WebMercator.TileAt(MarketSquare, 13));

    [Benchmark(Description = "imagery z16")]
    public byte[] Imagery16() => _imagery.Render(WebMercator.TileAt(MarketSquare, 16));

    [Benchmark(Description = "terrain z15")]
    public byte[] Terrain15() => _terrain.Render(WebMercator.TileAt(MarketSquare, 15));

    [Benchmark(Description = "vector z16")]
    public byte[] Vector16() => _streets.Render(WebMercator.TileAt(MarketSquare, 16));

    [Benchmark(Description = "cached tile z17 (catalog)")]
    public RenderedTile Cached17() => _catalogWithCache.Get(_catalogWithCache.Find(TileCatalog.GameStyle)!, WebMercator.TileAt(MarketSquare, 17));

    private readonly TileCatalog _catalogWithCache = new(CityModel.OpenDefault(), 64L * 1024 * 1024);
}

/// <summary>One process, a few warm-ups, enough iterations for a steady median.</summary>
public sealed class TileBenchConfig : ManualConfig
{
    public TileBenchConfig()
    {
        AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithId("tiles"));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95);
    }
}
