using LocationTriggering;

namespace Wispwatch.Bench.Geofence;

/// <summary>
/// A made-up city of 20 × 20 km with small star-shaped polygons (20 vertices, 15 to 60 m across
/// their middle) spread evenly over it, and query positions of which most fall outside every
/// polygon and some at polygon centres. Deterministic for a seed.
/// </summary>
public sealed class City
{
    public const double CentreLatitude = 52.2;
    public const double CentreLongitude = -1.4;
    public const double SizeKm = 20;

    private const double KmPerDegree = 6371 * Math.PI / 180;

    public City(int polygons, int vertices, int queries, double insideShare, int seed)
    {
        var random = new Random(seed);
        double latSpan = SizeKm / KmPerDegree;
        double lngSpan = SizeKm / (KmPerDegree * Math.Cos(CentreLatitude * Math.PI / 180));
        South = CentreLatitude - latSpan / 2;
        West = CentreLongitude - lngSpan / 2;
        LatitudeSpan = latSpan;
        LongitudeSpan = lngSpan;

        Outlines = new List<MapCoordinate[]>(polygons);
        Centres = new List<MapCoordinate>(polygons);
        for (int i = 0; i < polygons; i++)
        {
            var centre = new MapCoordinate(South + random.NextDouble() * latSpan, West + random.NextDouble() * lngSpan);
            double radiusKm = 0.015 + random.NextDouble() * 0.045;
            Centres.Add(centre);
            Outlines.Add(Star(random, centre, radiusKm, vertices));
        }

        Queries = new MapCoordinate[queries];
        for (int q = 0; q < queries; q++)
        {
            Queries[q] = random.NextDouble() < insideShare
                ? Centres[random.Next(polygons)]
                : new MapCoordinate(South + random.NextDouble() * latSpan, West + random.NextDouble() * lngSpan);
        }
    }

    public double South { get; }

    public double West { get; }

    public double LatitudeSpan { get; }

    public double LongitudeSpan { get; }

    public List<MapCoordinate[]> Outlines { get; }

    public List<MapCoordinate> Centres { get; }

    public MapCoordinate[] Queries { get; }

    /// <summary>A simple polygon: vertices at evenly spread, slightly jittered angles, 60 to 100 % of the radius out.</summary>
    public static MapCoordinate[] Star(Random random, MapCoordinate centre, double radiusKm, int vertices)
    {
        double latPerKm = 1 / KmPerDegree;
        double lngPerKm = 1 / (KmPerDegree * Math.Cos(centre.Latitude * Math.PI / 180));
        var points = new MapCoordinate[vertices];
        for (int v = 0; v < vertices; v++)
        {
            double angle = (v + 0.8 * random.NextDouble()) / vertices * 2 * Math.PI;
            double r = radiusKm * (0.6 + 0.4 * random.NextDouble());
            points[v] = new MapCoordinate(centre.Latitude + r * Math.Cos(angle) * latPerKm, centre.Longitude + r * Math.Sin(angle) * lngPerKm);
        }

        return points;
    }
}
