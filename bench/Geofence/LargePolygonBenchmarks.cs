/*
 * Compares ways of deciding whether a position lies in one large outline: the trigger itself, a
 * collection holding only it, a plain sum of turn angles and two NetTopologySuite tests. Setup
 * builds all of them from the same outline and converts the same positions to each library's
 * types, so the benchmarks differ only in the test they run. It also counts the hits three ways
 * and stops the run if ContainsPoint and the angle sum give different totals. Each benchmark
 * returns its hit count so that the work is used.
 */
using BenchmarkDotNet.Attributes;
using LocationTriggering;
using LocationTriggering.Utilities;
using NetTopologySuite.Algorithm.Locate;
using NetTopologySuite.Geometries;

namespace Wispwatch.Bench.Geofence;

/// <summary>
/// One polygon of 1,000 vertices (about 1 km across) and positions spread over its box, so every
/// query runs the winding test (the box pre-test passes). Divide by 1,000 for the cost per vertex.
/// NetTopologySuite's indexed locator is the baseline.
/// </summary>
[Config(typeof(GeofenceBenchConfig))]
public class LargePolygonBenchmarks
{
    private const int Vertices = 1000;
    private const int Queries = 256;

    private BasicLocationTrigger _polygon = null!;
    private LocationTriggerCollection<BasicLocationTrigger> _collection = new();
    private MapCoordinate[] _queries = Array.Empty<MapCoordinate>();
    private Coordinate[] _ntsCoordinates = Array.Empty<Coordinate>();
    private Point[] _ntsPoints = Array.Empty<Point>();
    private IndexedPointInAreaLocator _locator = null!;
    private Polygon _ntsPolygon = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1000);
        var centre = new MapCoordinate(City.CentreLatitude, City.CentreLongitude);
        // Vertex v gets an angle between 0.36 × v and 0.36 × v + 0.288 degrees, so the angles
        // always increase and the outline can't cross itself. Its vertices lie 0.3 to 0.5 km from
        // the centre.
        var outline = City.Star(random, centre, 0.5, Vertices);
        _polygon = new BasicLocationTrigger("large", outline);
        _collection = new LocationTriggerCollection<BasicLocationTrigger> { _polygon };

        var box = _polygon.BoundingBox!;
        _queries = new MapCoordinate[Queries];
        for (int q = 0; q < Queries; q++)
        {
            // Latitude runs up from the south edge and longitude east from the west edge: draws of
            // 0.25 and 0.5 give a point a quarter of the way up and halfway across.
            _queries[q] = new MapCoordinate(
                box.Southeast.Latitude + random.NextDouble() * (box.Northwest.Latitude - box.Southeast.Latitude),
                box.Northwest.Longitude + random.NextDouble() * (box.Southeast.Longitude - box.Northwest.Longitude));
        }

        var nts = new NtsPolygons(new[] { outline });
        _ntsPolygon = nts.Polygons[0];
        // NtsPolygons has already queried this locator once, so its lazily built index is not part
        // of the measured time.
        _locator = nts.Locators[0];
        _ntsCoordinates = _queries.Select(NtsPolygons.ToCoordinate).ToArray();
        _ntsPoints = _queries.Select(NtsPolygons.ToPoint).ToArray();

        int inside = _queries.Count(_polygon.ContainsPoint);
        int exactInside = _queries.Count(q => WindingAngle(q) > 1e-6);
        // Anything but Exterior counts, so a position on the boundary is a hit. This total is only
        // printed, because planar edges in degrees need not agree exactly with edges on a sphere.
        int planarInside = _ntsCoordinates.Count(c => _locator.Locate(c) != Location.Exterior);
        Console.WriteLine($"// {Queries} positions in the box: {inside} inside by ContainsPoint, {exactInside} by the plain angle sum, {planarInside} by NetTopologySuite");
        if (inside != exactInside)
        {
            throw new InvalidOperationException("ContainsPoint and the plain angle sum disagree.");
        }
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "LocationsAtPoint, one 1000-vertex polygon")]
    public int LocationsAtPoint()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _collection.LocationsAtPoint(query).Count;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "ContainsPoint (winding test)")]
    public int ContainsPoint()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            hits += _polygon.ContainsPoint(query) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "Sum of GetAngle turns, two bearings per vertex")]
    public int PlainAngleSum()
    {
        int hits = 0;
        foreach (var query in _queries)
        {
            // The turns cancel to about zero for a position outside and add up to a full turn
            // inside; the small threshold absorbs rounding. The comparison is signed, so the
            // outline's direction matters.
            hits += WindingAngle(query) > 1e-6 ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries, Description = "NTS IndexedPointInAreaLocator")]
    public int NtsIndexedLocator()
    {
        int hits = 0;
        foreach (var coordinate in _ntsCoordinates)
        {
            hits += _locator.Locate(coordinate) != Location.Exterior ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "NTS Covers")]
    public int NtsCovers()
    {
        int hits = 0;
        foreach (var point in _ntsPoints)
        {
            // Covers accepts boundary points, as the locator's test against Exterior does, but is
            // asked of the polygon itself rather than the prebuilt locator.
            hits += _ntsPolygon.Covers(point) ? 1 : 0;
        }

        return hits;
    }

    /// <summary>The winding angle as a plain sum of turn angles: the last edge first, then each edge in order.</summary>
    private double WindingAngle(MapCoordinate p)
    {
        var points = _polygon.Points;
        int n = points.Count;
        // The edge from the last point back to the first is outside the loop's reach, so it starts
        // the sum. With four points the order is 3→0, 0→1, 1→2, 2→3. An empty outline would fail
        // here on index -1.
        double sum = CoordinateHelpers.GetAngle(points[n - 1].Latitude, points[n - 1].Longitude, p.Latitude, p.Longitude, points[0].Latitude, points[0].Longitude);
        for (int i = 0; i < n - 1; i++)
        {
            sum += CoordinateHelpers.GetAngle(points[i].Latitude, points[i].Longitude, p.Latitude, p.Longitude, points[i + 1].Latitude, points[i + 1].Longitude);
        }

        return sum;
    }
}
