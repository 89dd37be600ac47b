using BenchmarkDotNet.Attributes;
using LocationTriggering;

namespace Wispwatch.Bench.Geofence;

/// <summary>
/// The 10 nearest of the city's 10,000 polygons from a position: every trigger's distance to its
/// outline is computed (the positions change from call to call, so no cached distance answers).
/// </summary>
[Config(typeof(GeofenceBenchConfig))]
public class ClosestLocationsBenchmarks
{
    private const int Polygons = 10_000;

    private LocationTriggerCollection<BasicLocationTrigger> _collection = new();
    private MapCoordinate[] _positions = Array.Empty<MapCoordinate>();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var city = new City(Polygons, 20, 64, insideShare: 0, seed: 20261222);
        _collection = new LocationTriggerCollection<BasicLocationTrigger>();
        for (int i = 0; i < Polygons; i++)
        {
            _collection.Add(new BasicLocationTrigger($"area{i}", city.Outlines[i]));
        }

        _positions = city.Queries;
    }

    [Benchmark(Description = "ClosestLocations(10) of 10,000")]
    public int ClosestLocations()
    {
        var position = _positions[_next];
        _next = (_next + 1) % _positions.Length;
        return _collection.ClosestLocations(position, 10, null).Count;
    }
}
