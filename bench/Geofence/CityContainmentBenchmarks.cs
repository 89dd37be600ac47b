using BenchmarkDotNet.Attributes;
using LocationTriggering;
using NetTopologySuite.Geometries;

namespace Wispwatch.Bench.Geofence;

/// <summary>
/// Which of 10,000 polygons of 20 vertices, spread over a 20 × 20 km city, hold a position: the
/// trigger collection's <see cref="LocationTriggerCollection{T}.LocationsAtPoint"/> against asking
/// every trigger, and NetTopologySuite's planar polygons with a plain loop and with an STR tree plus
/// indexed point-in-area locators (the baseline). Times are per query position.
/// </summary>
[Config(typeof(GeofenceBenchConfig))]
public class CityContainmentBenchmarks
{
    private const int Polygons = 10_000;
    private const int Queries = 1024;

    // The loops that ask every polygon are slow; they run over the first of the same positions.
    private const int PlainQueries = 32;

    private MapCoordinate[] _queries = Array.Empty<MapCoordinate>();
    private Coordinate[] _ntsCoordinates = Array.Empty<Coordinate>();
    private Point[] _ntsPoints = Array.Empty<Point>();
    private LocationTriggerCollection<BasicLocationTrigger> _collection = new();
    private NtsPolygons _nts = null!;

    [GlobalSetup]
    public void Setup()
    {
        var city = new City(Polygons, 20, Queries, insideShare: 0.2, seed: 20261222);
        _queries = city.Queries;
        _collection = new LocationTriggerCollection<BasicLocationTrigger>();
        for (int i = 0; i < Polygons; i++)
        {
            _collection.Add(new BasicLocationTrigger($"area{i}", city.Outlines[i]));
        }

        _nts = new NtsPolygons(city.Outlines);
        _ntsCoordinates = _queries.Select(NtsPolygons.ToCoordinate).ToArray();
        _ntsPoints = _queries.Select(NtsPolygons.ToPoint).ToArray();

        // Both sides must answer the same question: compare the hits position by position.
        int ours = 0;
        int theirs = 0;
        int disagreements = 0;
        for (int q = 0; q < Queries; q++)
        {
            var found = _collection.LocationsAtPoint(_queries[q]).Select(t => int.Parse(t.LocationID!.AsSpan(4))).ToHashSet();
            var planar = _nts.Indexed(_ntsCoordinates[q]).ToHashSet();
            ours += found.Count;
            theirs += planar.Count;
            disagreements += found.SetEquals(planar) ? 0 : 1;
        }

        Console.WriteLine($"// {Queries} positions: {ours} hits by the collection, {theirs} by NetTopologySuite, {disagreements} positions answered differently");
        if (disagreements > Queries / 100)
        {
            throw new InvalidOperationException("The two libraries disagree about too many positions; the comparison would be meaningless.");
        }
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "LocationsAtPoint (indexed collection)")]
    public int LocationsAtPoint()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _collection.LocationsAtPoint(query).Count;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = PlainQueries, Description = "ContainsPoint of every trigger (plain walk)")]
    public int AskEveryTrigger()
    {
        int hits = 0;
        for (int q = 0; q < PlainQueries; q++)
        {
            foreach (var trigger in _collection)
            {
                if (trigger.ContainsPoint(_queries[q]))
                {
                    hits++;
                }
            }
        }

        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries, Description = "NTS STRtree + IndexedPointInAreaLocator")]
    public int NtsIndexed()
    {
        int hits = 0;
        foreach (var coordinate in _ntsCoordinates)
        {
            hits += _nts.Indexed(coordinate).Count;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = PlainQueries, Description = "NTS plain loop of Covers")]
    public int NtsPlainLoop()
    {
        int hits = 0;
        for (int q = 0; q < PlainQueries; q++)
        {
            hits += _nts.Plain(_ntsPoints[q]).Count;
        }

        return hits;
    }
}
