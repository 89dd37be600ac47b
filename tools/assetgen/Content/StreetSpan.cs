using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Geometry;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>
/// A stretch of one street around an anchor point. Hunt areas, spirit paths and signs are
/// laid out along it so that they follow the street's bends and stay on walkable ground.
/// </summary>
internal sealed class StreetSpan
{
    private readonly Street _street;
    private readonly double _anchorDistance;

    public StreetSpan(CityPlan city, string streetName, P2 near)
    {
        _street = city.Streets
            .Where(s => s.Name == streetName)
            .OrderBy(s => Shapes.DistanceToPolyline(near, s.Points))
            .First();
        _anchorDistance = DistanceAlong(_street.Points, near);
    }

    public double HalfWidth => _street.Width / 2;

    /// <summary>The point <paramref name="along"/> metres from the anchor, <paramref name="across"/> metres to the left of the centreline.</summary>
    public P2 At(double along, double across = 0)
    {
        var d = Math.Clamp(_anchorDistance + along, 0, Shapes.Length(_street.Points));
        var (p, direction) = Shapes.PointAlong(_street.Points, d);
        return p + direction.Left * across;
    }

    /// <summary>Direction of travel at the anchor (unit vector).</summary>
    public P2 Direction => Shapes.PointAlong(_street.Points, _anchorDistance).Direction;

    public IReadOnlyList<P2> Points(double from, double to, int count, double across = 0) =>
        Enumerable.Range(0, count).Select(i => At(from + (to - from) * i / (count - 1), across)).ToList();

    /// <summary>An outline hugging the street: the left edge forward, then the right edge back.</summary>
    public IReadOnlyList<P2> Outline(double length, double halfWidth)
    {
        var steps = new[] { -length / 2, -length / 6, length / 6, length / 2 };
        var left = steps.Select(s => At(s, halfWidth));
        var right = steps.Reverse().Select(s => At(s, -halfWidth));
        return [.. right.Reverse(), .. left.Reverse()];
    }

    private static double DistanceAlong(IReadOnlyList<P2> line, P2 p)
    {
        double walked = 0, best = double.MaxValue, bestAlong = 0;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            var length = ab.Length;
            var t = Math.Clamp(P2.Dot(p - a, ab) / (length * length), 0, 1);
            var d = (p - (a + ab * t)).Length;
            if (d < best) { best = d; bestAlong = walked + t * length; }
            walked += length;
        }
        return bestAlong;
    }
}
