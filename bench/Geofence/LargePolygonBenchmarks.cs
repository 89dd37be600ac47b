/*
 * Times containment and closest-point queries against one star-shaped outline, asked of the
 * trigger itself, a collection holding only that trigger, a scanning winding counter and a
 * NetTopologySuite locator. Setup builds all four from the same outline, then picks positions by
 * the trigger's own answer. Before anything is timed it cross-checks those positions and throws if
 * the angle sum or the scan counts differently. The benchmarks assign none of the shared fields
 * and return a hit count or a sum, so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using LocationTriggering;
using LocationTriggering.Utilities;
using NetTopologySuite.Algorithm.Locate;
using NetTopologySuite.Geometries;

namespace Wispwatch.Bench.Geofence;

/// <summary>
/// One polygon of 1,000 or of 10,000 vertices (about 1 km across) and positions in its box, either
/// all inside it or all outside it, so every query passes the box pre-test and runs the winding
/// count. NetTopologySuite's indexed locator is the baseline; the full scan of every edge (what
/// the trigger did before it indexed its edges) is shown beside them. Times are per position.
/// </summary>
[Config(typeof(GeofenceBenchConfig))]
public class LargePolygonBenchmarks
{
    /// <summary>
    /// Also the divisor for the per-position times, so each benchmark must go through exactly this
    /// many positions per call; Setup keeps sampling until it has them.
    /// </summary>
    private const int Queries = 256;

    private BasicLocationTrigger _polygon = null!;
    private PolygonWinding _scan = null!;
    private LocationTriggerCollection<BasicLocationTrigger> _collection = new();
    private MapCoordinate[] _queries = Array.Empty<MapCoordinate>();
    private Coordinate[] _ntsCoordinates = Array.Empty<Coordinate>();
    private IndexedPointInAreaLocator _locator = null!;

    public enum Where
    {
        Inside,
        Outside,
    }

    [Params(1000, 10000)]
    public int Vertices { get; set; }

    [Params(Where.Inside, Where.Outside)]
    public Where Positions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The seed depends on the vertex count alone (2000 or 11000), so the Inside and Outside
        // runs of one size share the same outline and draw from the same sequence of candidate
        // positions.
        var random = new Random(1000 + Vertices);
        var centre = new MapCoordinate(City.CentreLatitude, City.CentreLongitude);
        // With a radius of 0.5 km, Star places the vertices 0.3 to 0.5 km from the centre.
        var outline = City.Star(random, centre, 0.5, Vertices);
        _polygon = new BasicLocationTrigger("large", outline);
        _scan = new PolygonWinding(outline, indexFrom: int.MaxValue);
        _collection = new LocationTriggerCollection<BasicLocationTrigger> { _polygon };

        // Positions spread over the box, kept when they lie on the wanted side.
        var box = _polygon.BoundingBox!;
        var kept = new List<MapCoordinate>();
        // Rejection sampling: it ends only because the box holds room both inside and outside the
        // star. An outline that filled its box would make the Outside case loop forever.
        while (kept.Count < Queries)
        {
            var q = new MapCoordinate(
                box.Southeast.Latitude + random.NextDouble() * (box.Northwest.Latitude - box.Southeast.Latitude),
                box.Northwest.Longitude + random.NextDouble() * (box.Southeast.Longitude - box.Northwest.Longitude));
            if (_polygon.ContainsPoint(q) == (Positions == Where.Inside))
            {
                kept.Add(q);
            }
        }

        _queries = kept.ToArray();
        // The NtsPolygons constructor queries each locator once, so building its edge index is not
        // measured.
        var nts = new NtsPolygons(new[] { outline });
        _locator = nts.Locators[0];
        _ntsCoordinates = _queries.Select(NtsPolygons.ToCoordinate).ToArray();

        int exactInside = _queries.Count(q => _polygon.PolygonContainsByAngleSum(q, false));
        int scanInside = _queries.Count(q => _scan.Turns(q.Latitude, q.Longitude) is int k && k != 0);
        int planarInside = _ntsCoordinates.Count(c => _locator.Locate(c) != Location.Exterior);
        int inside = Positions == Where.Inside ? Queries : 0;
        Console.WriteLine($"// {Queries} positions {Positions.ToString().ToLowerInvariant()}: {inside} inside by ContainsPoint, {exactInside} by the exact angle sum, {scanInside} by the full scan, {planarInside} by NetTopologySuite");
        // As the expected count is either 0 or all 256, equal totals mean agreement on every
        // single position. The planar count is only printed and does not stop the run.
        if (inside != exactInside || inside != scanInside)
        {
            throw new InvalidOperationException("ContainsPoint, the full scan and the exact angle sum disagree.");
        }
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "ContainsPoint (indexed winding count)")]
    public int ContainsPoint()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _polygon.ContainsPoint(query) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "LocationsAtPoint, the one polygon")]
    public int LocationsAtPoint()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _collection.LocationsAtPoint(query).Count;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "Winding count, full scan of every edge")]
    public int FullScan()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _scan.Turns(query) is int k && k != 0 ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "ClosestPointTo (segment boxes)")]
    public double ClosestPointTo()
    {
        double sum = 0;
        foreach (var query in _queries)
        {
            sum += _polygon.ClosestPointTo(query).Latitude;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "ClosestPointTo, full scan of every segment")]
    public double ClosestPointByScan()
    {
        double sum = 0;
        foreach (var query in _queries)
        {
            sum += _polygon.ScanClosestPoint(query, Vertices).Latitude;
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries, Description = "NTS IndexedPointInAreaLocator")]
    public int NtsIndexedLocator()
    {
        int hits = 0;
        foreach (var coordinate in _ntsCoordinates)
        {
            // Anything but Exterior is a hit, so a position on the boundary counts as inside.
            hits += _locator.Locate(coordinate) != Location.Exterior ? 1 : 0;
        }

        return hits;
    }
}
