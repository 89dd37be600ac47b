namespace Wispwatch.Tools.AssetGen.Geometry;

/// <summary>Plane geometry used to lay out the city: distances, containment and overlap of convex shapes.</summary>
internal static class Shapes
{
    public static double DistanceToSegment(P2 p, P2 a, P2 b)
    {
        var ab = b - a;
        var lengthSquared = P2.Dot(ab, ab);
        var t = lengthSquared == 0 ? 0 : Math.Clamp(P2.Dot(p - a, ab) / lengthSquared, 0, 1);
        return (p - (a + ab * t)).Length;
    }

    public static double DistanceToPolyline(P2 p, IReadOnlyList<P2> line)
    {
        var best = double.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
            best = Math.Min(best, DistanceToSegment(p, line[i], line[i + 1]));
        return best;
    }

    /// <summary>Even-odd containment test; points on the edge may fall either way.</summary>
    public static bool Contains(IReadOnlyList<P2> polygon, P2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Separating-axis test for two convex polygons, grown by <paramref name="margin"/> metres.</summary>
    public static bool ConvexOverlap(IReadOnlyList<P2> a, IReadOnlyList<P2> b, double margin = 0)
    {
        return !HasSeparatingAxis(a, b, margin) && !HasSeparatingAxis(b, a, margin);
    }

    private static bool HasSeparatingAxis(IReadOnlyList<P2> edges, IReadOnlyList<P2> other, double margin)
    {
        for (int i = 0, j = edges.Count - 1; i < edges.Count; j = i++)
        {
            var axis = (edges[i] - edges[j]).Left.Normalised();
            Project(edges, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            if (maxA + margin < minB || maxB + margin < minA) return true;
        }
        return false;
    }

    private static void Project(IReadOnlyList<P2> polygon, P2 axis, out double min, out double max)
    {
        min = double.MaxValue;
        max = double.MinValue;
        foreach (var p in polygon)
        {
            var d = P2.Dot(p, axis);
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }
    }

    public static P2 Centroid(IReadOnlyList<P2> polygon)
    {
        double x = 0, y = 0;
        foreach (var p in polygon) { x += p.X; y += p.Y; }
        return new P2(x / polygon.Count, y / polygon.Count);
    }

    /// <summary>A rectangle centred on <paramref name="centre"/>, its length along <paramref name="along"/>, corners anticlockwise.</summary>
    public static P2[] Rectangle(P2 centre, P2 along, double length, double width)
    {
        var u = along.Normalised() * (length / 2);
        var v = along.Normalised().Left * (width / 2);
        return [centre - u - v, centre + u - v, centre + u + v, centre - u + v];
    }

    /// <summary>An axis-aligned rectangle from its west, south, east and north edges, corners anticlockwise.</summary>
    public static P2[] Box(double west, double south, double east, double north) =>
        [new(west, south), new(east, south), new(east, north), new(west, north)];

    /// <summary>The outline of a line widened to <paramref name="width"/> metres (left side out, right side back).</summary>
    public static P2[] Buffer(IReadOnlyList<P2> line, double width)
    {
        var left = new List<P2>();
        var right = new List<P2>();
        for (var i = 0; i < line.Count; i++)
        {
            var before = i > 0 ? line[i] - line[i - 1] : line[1] - line[0];
            var after = i + 1 < line.Count ? line[i + 1] - line[i] : before;
            var normal = (before.Normalised() + after.Normalised()).Normalised().Left * (width / 2);
            left.Add(line[i] + normal);
            right.Add(line[i] - normal);
        }
        right.Reverse();
        return [.. left, .. right];
    }

    /// <summary>The point at <paramref name="distance"/> metres along a polyline and the direction of travel there.</summary>
    public static (P2 Point, P2 Direction) PointAlong(IReadOnlyList<P2> line, double distance)
    {
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var segment = line[i + 1] - line[i];
            var length = segment.Length;
            if (distance <= length || i + 2 == line.Count)
                return (line[i] + segment.Normalised() * Math.Min(distance, length), segment.Normalised());
            distance -= length;
        }
        return (line[0], new P2(1, 0));
    }

    public static double Length(IReadOnlyList<P2> line)
    {
        double total = 0;
        for (var i = 0; i + 1 < line.Count; i++) total += (line[i + 1] - line[i]).Length;
        return total;
    }
}
