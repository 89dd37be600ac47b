using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering.Indexing;

/// <summary>
/// Boxes round runs of consecutive segments of an outline, and boxes round pairs of those up to one
/// box for the whole outline, for the nearest-point query: a run whose box lies farther from the
/// position than the nearest point found so far cannot hold the nearest point.
/// </summary>
/// <remarks>
/// <para>A segment's nearest point to any position lies on the segment in the plane of latitude and
/// longitude degrees, so within the segment's latitude range and its shorter longitude arc. The
/// great-circle distance to any point of a box is at least the latitude gap, and at least
/// asin(cos(lat)·sin(min(gap, 90°))) for a longitude gap (the nearest a meridian that far round
/// comes). Boxes are widened by a billionth of a degree and the bound shrunk by a billionth of
/// itself and a micrometre, far more than the rounding of the distances compared with it, so a run
/// is passed over only when every distance in it is strictly greater than the best: the query finds
/// the segment a scan finds, the earliest of the nearest.</para>
/// <para>Longitudes are unrolled along the outline from its first point, so an arc is an interval and a
/// run's arc the hull of its segments' intervals; a run reaching all the way round has none.
/// Instances are immutable and may be shared between threads.</para>
/// </remarks>
internal sealed class SegmentBoxTree
{
    private const int RunLength = 8;
    private const double PadDegrees = 1e-9;
    private const double BoundShrink = 1 - 1e-9;
    private const double BoundSlackKm = 1e-9;

    private readonly IReadOnlyList<MapCoordinate> _points;
    private readonly int _segments;
    private readonly double _reference;

    // Level 0 holds the runs; each level above holds the hulls of pairs of the level below.
    private readonly Box[][] _levels;

    /// <summary>Boxes the first <paramref name="segments"/> segments of <paramref name="points"/> (segment i from point i to point i + 1, the last back to the first).</summary>
    public SegmentBoxTree(IReadOnlyList<MapCoordinate> points, int segments)
    {
        _points = points;
        _segments = segments;
        int n = points.Count;
        _reference = points[0].Longitude;

        var unrolled = new double[n];
        for (int i = 0; i < n; i++)
        {
            unrolled[i] = UnrolledLongitude.After(i == 0 ? double.NaN : unrolled[i - 1], points[i].Longitude, _reference);
        }

        int runs = (segments + RunLength - 1) / RunLength;
        var level = new Box[runs];
        for (int r = 0; r < runs; r++)
        {
            var box = Box.Empty;
            for (int i = r * RunLength; i < Math.Min(segments, (r + 1) * RunLength); i++)
            {
                box = Box.Hull(box, SegmentBox(points[i], points[i + 1 < n ? i + 1 : 0], unrolled[i]));
            }

            level[r] = box;
        }

        var levels = new List<Box[]> { level };
        while (level.Length > 1)
        {
            var up = new Box[(level.Length + 1) / 2];
            for (int k = 0; k < up.Length; k++)
            {
                up[k] = 2 * k + 1 < level.Length ? Box.Hull(level[2 * k], level[2 * k + 1]) : level[2 * k];
            }

            levels.Add(up);
            level = up;
        }

        _levels = levels.ToArray();
    }

    /// <summary>
    /// The nearest point of the boxed segments to <paramref name="point"/> as a scan in order finds it
    /// (<see cref="CoordinateHelpers.FindDistanceToSegment"/>, the earliest of equally near segments).
    /// </summary>
    public MapCoordinate Nearest(MapCoordinate point)
    {
        var query = new Query(point, _reference);
        var search = new Search { Best = double.PositiveInfinity, BestIndex = int.MaxValue, Result = new MapCoordinate(0, 0) };
        Visit(_levels.Length - 1, 0, in query, ref search);
        return search.Result;
    }

    private void Visit(int depth, int node, in Query query, ref Search search)
    {
        if (depth == 0)
        {
            int end = Math.Min(_segments, (node + 1) * RunLength);
            int n = _points.Count;
            for (int i = node * RunLength; i < end; i++)
            {
                double d = CoordinateHelpers.FindDistanceToSegment(query.Point, _points[i], _points[i + 1 < n ? i + 1 : 0], out var nearest);
                if (d < search.Best || (d == search.Best && i < search.BestIndex))
                {
                    search.Best = d;
                    search.BestIndex = i;
                    search.Result = nearest;
                }
            }

            return;
        }

        // The nearer child first, so the farther one is the more often passed over.
        var below = _levels[depth - 1];
        int left = 2 * node;
        int right = left + 1;
        double leftBound = query.LowerBound(in below[left]);
        if (right >= below.Length)
        {
            if (leftBound <= search.Best)
            {
                Visit(depth - 1, left, in query, ref search);
            }

            return;
        }

        double rightBound = query.LowerBound(in below[right]);
        if (rightBound < leftBound)
        {
            (left, right) = (right, left);
            (leftBound, rightBound) = (rightBound, leftBound);
        }

        if (leftBound <= search.Best)
        {
            Visit(depth - 1, left, in query, ref search);
        }

        if (rightBound <= search.Best)
        {
            Visit(depth - 1, right, in query, ref search);
        }
    }

    /// <summary>The box of one segment, the way its nearest point is computed: differences wrapped into [-180, 180).</summary>
    private static Box SegmentBox(MapCoordinate a, MapCoordinate b, double unrolledA)
    {
        double dx = CoordinateHelpers.Wrap(b.Longitude - a.Longitude);
        double dy = CoordinateHelpers.Wrap(b.Latitude - a.Latitude);
        double latLow = Math.Min(a.Latitude, a.Latitude + dy) - PadDegrees;
        double latHigh = Math.Max(a.Latitude, a.Latitude + dy) + PadDegrees;
        if (!(Math.Abs(dy) < 180))
        {
            // From pole to pole the projection leaves the latitude range and is folded back: no bound.
            latLow = -90;
            latHigh = 90;
        }

        return new Box(latLow, latHigh, Math.Min(unrolledA, unrolledA + dx) - PadDegrees, Math.Max(unrolledA, unrolledA + dx) + PadDegrees);
    }

    private struct Search
    {
        public double Best;
        public int BestIndex;
        public MapCoordinate Result;
    }

    private readonly struct Box
    {
        public static readonly Box Empty = new(double.MaxValue, double.MinValue, double.MaxValue, double.MinValue);

        public readonly double LatLow;
        public readonly double LatHigh;
        public readonly double LngLow;
        public readonly double LngHigh;

        public Box(double latLow, double latHigh, double lngLow, double lngHigh)
        {
            LatLow = latLow;
            LatHigh = latHigh;
            LngLow = lngLow;
            LngHigh = lngHigh;
        }

        public static Box Hull(in Box a, in Box b)
        {
            return new Box(Math.Min(a.LatLow, b.LatLow), Math.Max(a.LatHigh, b.LatHigh), Math.Min(a.LngLow, b.LngLow), Math.Max(a.LngHigh, b.LngHigh));
        }
    }

    private readonly struct Query
    {
        public readonly MapCoordinate Point;
        private readonly double _latitude;
        private readonly double _unrolled;
        private readonly double _cosLatitude;

        public Query(MapCoordinate point, double reference)
        {
            Point = point;
            _latitude = point.Latitude;
            _unrolled = CoordinateHelpers.Wrap(point.Longitude - reference);
            _cosLatitude = Math.Cos(CoordinateHelpers.toRadians(point.Latitude));
        }

        /// <summary>A distance in km that no point of the box is nearer than, shrunk for rounding.</summary>
        public double LowerBound(in Box box)
        {
            double latGap = Math.Max(0, Math.Max(box.LatLow - _latitude, _latitude - box.LatHigh));
            double angle = CoordinateHelpers.toRadians(latGap);
            double span = box.LngHigh - box.LngLow;
            if (span < 360)
            {
                double half = span * 0.5;
                double lngGap = Math.Abs(CoordinateHelpers.Wrap(_unrolled - (box.LngLow + half))) - half;
                if (lngGap > 0)
                {
                    double s = _cosLatitude * Math.Sin(CoordinateHelpers.toRadians(Math.Min(lngGap, 90)));
                    angle = Math.Max(angle, Math.Asin(Math.Min(1, s)));
                }
            }

            return angle * CoordinateHelpers.RADIUS_EARTH * BoundShrink - BoundSlackKm;
        }
    }
}
