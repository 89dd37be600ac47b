using LocationTriggering;

namespace LocationTriggering.Tests;

/// <summary>Random outlines of every awkward kind (self-crossing, round a pole, across the 180° meridian, on whole degrees) and the positions that test them hardest.</summary>
internal static class RandomOutlines
{
    public static List<MapCoordinate> Polygon(Random random, out double centreLat, out double centreLng, out double size)
    {
        int kind = random.Next(6);
        int n = random.Next(3, kind == 4 ? 60 : 25);
        centreLat = kind switch
        {
            0 => random.NextDouble() * 160 - 80,
            1 => 90 - random.NextDouble() * 20,
            2 => -90 + random.NextDouble() * 20,
            _ => random.NextDouble() * 120 - 60,
        };
        centreLng = kind == 3 ? (random.Next(2) == 0 ? 179.9 : -179.9) : random.NextDouble() * 360 - 180;
        size = Math.Pow(10, random.NextDouble() * 4 - 3);
        var points = new List<MapCoordinate>();
        for (int i = 0; i < n; i++)
        {
            // Random vertices, self-intersecting at will.
            points.Add(new MapCoordinate(centreLat + (random.NextDouble() * 2 - 1) * size, centreLng + (random.NextDouble() * 2 - 1) * size));
        }

        if (kind == 5)
        {
            // Whole-degree vertices on and about the equator: meridian and equator edges are great
            // circles, so grid points lie exactly on edges and exactly due north of vertices.
            points.Clear();
            centreLat = 0;
            centreLng = 0;
            size = 3;
            for (int i = 0; i < n; i++)
            {
                points.Add(new MapCoordinate(random.Next(-2, 3), random.Next(-2, 3)));
            }
        }

        if (kind == 1 || kind == 2)
        {
            // Rings round a pole.
            points.Clear();
            double ringLat = centreLat;
            for (int i = 0; i < n; i++)
            {
                points.Add(new MapCoordinate(ringLat + (random.NextDouble() - 0.5) * 2, -180 + 360.0 * i / n + random.NextDouble()));
            }
        }

        return points;
    }

    public static IEnumerable<(double Lat, double Lng)> AwkwardPoints(Random random, List<MapCoordinate> points, double centreLat, double centreLng, double size)
    {
        yield return (90, 0);
        yield return (-90, 0);
        yield return (centreLat, centreLng);
        yield return (-points[0].Latitude, points[0].Longitude + 180);
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            yield return (a.Latitude, a.Longitude);
            double t = random.NextDouble();
            yield return (a.Latitude + (b.Latitude - a.Latitude) * t, a.Longitude + (b.Longitude - a.Longitude) * t);
            // Due north or south of a vertex, where a bearing sits on the cut.
            yield return (a.Latitude + (random.NextDouble() - 0.5) * size, a.Longitude);
            yield return ((a.Latitude + b.Latitude) * 0.5, a.Longitude + 1e-12);
        }

        for (int lat = -6; lat <= 6; lat++)
        {
            for (int lng = -6; lng <= 6; lng++)
            {
                yield return (lat * 0.5, lng * 0.5);
            }
        }

        for (int i = 0; i < 20; i++)
        {
            yield return (centreLat + (random.NextDouble() * 2 - 1) * size * 1.5, centreLng + (random.NextDouble() * 2 - 1) * size * 1.5);
        }
    }
}
