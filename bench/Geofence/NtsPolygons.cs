using LocationTriggering;
using NetTopologySuite.Algorithm.Locate;
using NetTopologySuite.Geometries;
using NetTopologySuite.Index.Strtree;

namespace Wispwatch.Bench.Geofence;

/// <summary>The same outlines as planar NetTopologySuite polygons (x = longitude, y = latitude, degrees).</summary>
public sealed class NtsPolygons
{
    private static readonly GeometryFactory Factory = new();

    public NtsPolygons(IEnumerable<MapCoordinate[]> outlines)
    {
        Polygons = outlines.Select(ToPolygon).ToArray();
        Locators = Polygons.Select(p => new IndexedPointInAreaLocator(p)).ToArray();
        Tree = new STRtree<int>();
        for (int i = 0; i < Polygons.Length; i++)
        {
            Tree.Insert(Polygons[i].EnvelopeInternal, i);
        }

        Tree.Build();

        // The locators build their own edge index on first use; do that here, not in the measurement.
        foreach (var (polygon, locator) in Polygons.Zip(Locators))
        {
            locator.Locate(polygon.Centroid.Coordinate);
        }
    }

    public Polygon[] Polygons { get; }

    public IndexedPointInAreaLocator[] Locators { get; }

    public STRtree<int> Tree { get; }

    public static Coordinate ToCoordinate(MapCoordinate point) => new(point.Longitude, point.Latitude);

    public static Point ToPoint(MapCoordinate point) => Factory.CreatePoint(ToCoordinate(point));

    /// <summary>The polygons holding the position, found by the tree and decided by each one's indexed locator.</summary>
    public List<int> Indexed(Coordinate position)
    {
        var result = new List<int>();
        foreach (int i in Tree.Query(new Envelope(position)))
        {
            if (Locators[i].Locate(position) != Location.Exterior)
            {
                result.Add(i);
            }
        }

        return result;
    }

    /// <summary>The polygons holding the position, by asking every polygon in turn.</summary>
    public List<int> Plain(Point position)
    {
        var result = new List<int>();
        for (int i = 0; i < Polygons.Length; i++)
        {
            if (Polygons[i].Covers(position))
            {
                result.Add(i);
            }
        }

        return result;
    }

    private static Polygon ToPolygon(MapCoordinate[] outline)
    {
        var ring = outline.Select(ToCoordinate).Append(ToCoordinate(outline[0])).ToArray();
        return Factory.CreatePolygon(ring);
    }
}
