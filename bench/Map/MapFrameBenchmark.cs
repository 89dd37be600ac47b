using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;
using Wispwatch.Platform.Map;
using Wispwatch.Platform.Map.Tests;

namespace Wispwatch.Bench.Map;

/// <summary>
/// The map with a full screen of tiles in the headless host (540 × 960, zoom 16.5 over the shipped city, every tile in
/// memory): the map's own work per frame (camera, tile choice, arrivals, quad placement) and whole frames with and
/// without a map, so the difference is what the map costs. Time and bytes allocated are per frame.
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmark
{
    private LoopbackTileServer _server = null!;
    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;
    private TileMapService _service = null!;
    private TileMap _map = null!;
    private int _frame = 1_000_000;

    // Any place would do for the made-up tiles; the shipped city's centre keeps the figures comparable with the game's.
    private static readonly LatLng Centre = new(Wispwatch.City.CityModel.OpenDefault().CentreLatitude, Wispwatch.City.CityModel.OpenDefault().CentreLongitude);

    [GlobalSetup]
    public void Setup()
    {
        _server = new LoopbackTileServer();
        var screens = new ScreenRegistry()
            .Add("Map", (root, host) =>
            {
                var cam = root.CreateChild("Main Camera");
                cam.Tag = Camera.MainTag;
                cam.AddComponent<Camera>().FieldOfView = 60f;
                _map = (TileMap)MapService.Of(host)!.AddMap(root.CreateChild("Map"), Centre, 16.5f);
            })
            .Add("Empty", (root, _) =>
            {
                var cam = root.CreateChild("Main Camera");
                cam.Tag = Camera.MainTag;
                cam.AddComponent<Camera>().FieldOfView = 60f;
            });
        _host = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        _service = TileMapService.Install(_host, new MapSettings { BaseAddress = _server.BaseAddress }, _host.DataFolder);
        _host.Open("Map");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            _host.Step();
            if (_map.DrawnTiles == _map.DrawnTilesOfOwnLevel && _map.BaseSource.IsIdle && _map.DrawnTiles > 0) break;
            Thread.Sleep(5);
        }
        if (_map.DrawnTiles != _map.DrawnTilesOfOwnLevel) throw new InvalidOperationException("the screen did not fill with tiles");
        Console.WriteLine($"// map: {_map.DrawnTiles} tiles of level {_map.DrawnLevel} on screen");
        _empty = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        _empty.Open("Empty");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _host.Dispose();
        _empty.Dispose();
        _server.Dispose();
    }

    /// <summary>The map component's own work of one frame.</summary>
    [Benchmark]
    public int MapWork()
    {
        _map.Advance(++_frame);
        return _map.DrawnTiles;
    }

    /// <summary>A whole headless frame of a screen with a camera and the map.</summary>
    [Benchmark]
    public void FrameWithMap() => _host.Step();

    /// <summary>A whole headless frame of a screen with the camera alone.</summary>
    [Benchmark(Baseline = true)]
    public void FrameWithoutMap() => _empty.Step();
}
