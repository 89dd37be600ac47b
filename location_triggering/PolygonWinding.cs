using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering;

/// <summary>
/// The per-vertex terms of a polygon's winding-angle test, taken once per change of the points so
/// that a containment query costs a few multiplications per vertex.
/// </summary>
/// <remarks>
/// <para>The winding angle around p is s = Σ wrap(b(Cᵢ) − b(Aᵢ)) over the edges, b being the
/// bearing from p. Since wrap(d) = d − 360·m with m ∈ {−1, 0, 1}, and the plain differences d
/// telescope to zero round a closed polygon, s = −360·Σm up to rounding of far less than the 1e-6
/// the containment test compares with. The test therefore only needs the integer Σm, and m of an
/// edge only depends on whether the short turn from A to C passes north, which the signs of the
/// two directions' tangent components decide.</para>
/// <para><see cref="Turns"/> decides those signs from cheap direction vectors and falls back to the
/// exact bearings (the very expression of <see cref="CoordinateHelpers.GetAngle(double, double, double, double)"/>)
/// for every edge whose decision lies within a wide error margin of the boundary: a vertex almost
/// due north or south of p, at p or at its antipode, or an edge seen almost exactly edge-on. The
/// integer it returns is thus the one the exact sum would give, and containment answers are
/// identical to summing the exact turn angles. Instances are immutable and may be shared between
/// threads.</para>
/// </remarks>
internal sealed class PolygonWinding
{
    // Beyond these the rounding of the exact sum is no longer negligible against 1e-6; such
    // polygons are answered by the exact sum itself.
    private const int MaxVerticesForTurns = 20000;
    private const int MaxPartialTurns = 16;

    // Error margins of the fast direction vectors against the exact ones: both are within a few
    // 1e-15 of the true components, so these leave a margin of more than 30 times.
    private const double AbsoluteMargin = 1e-13;
    private const double RelativeMargin = 1e-11;

    private readonly double[] _radLongitude;
    private readonly double[] _sinLatitude;
    private readonly double[] _cosLatitude;
    private readonly double[] _sinLongitude;
    private readonly double[] _cosLongitude;

    public PolygonWinding(IReadOnlyList<MapCoordinate> points)
    {
        int n = points.Count;
        _radLongitude = new double[n];
        _sinLatitude = new double[n];
        _cosLatitude = new double[n];
        _sinLongitude = new double[n];
        _cosLongitude = new double[n];
        for (int i = 0; i < n; i++)
        {
            double lat = points[i].Latitude;
            double lng = points[i].Longitude;
            double phi = CoordinateHelpers.toRadians(lat);
            double lambda = CoordinateHelpers.toRadians(lng);
            _radLongitude[i] = lambda;
            _sinLatitude[i] = Math.Sin(phi);
            _cosLatitude[i] = Math.Cos(phi);
            _sinLongitude[i] = Math.Sin(lambda);
            _cosLongitude[i] = Math.Cos(lambda);
        }
    }

    public int Count => _radLongitude.Length;

    /// <summary>
    /// The exact winding angle in degrees around (lat, lng): the turn of the edge from the last vertex
    /// to the first, then of each edge in order, each wrap(bearing to C − bearing to A), summed in
    /// that order. Each vertex's bearing is computed once and used for both of its edges.
    /// </summary>
    public double AngleSum(double lat, double lng)
    {
        int n = _radLongitude.Length;
        var origin = new Origin(lat, lng);
        double previous = ExactBearing(in origin, n - 1);
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double current = ExactBearing(in origin, i);
            sum += CoordinateHelpers.Wrap(current - previous);
            previous = current;
        }

        return sum;
    }

    /// <summary>
    /// Σm over the edges, where the exact winding angle is −360·Σm plus rounding far below 1e-6; or
    /// none when the polygon is too large or winds too often for that to be guaranteed, in which case
    /// the caller sums the exact angles.
    /// </summary>
    public int? Turns(double lat, double lng)
    {
        int n = _radLongitude.Length;
        if (n > MaxVerticesForTurns)
        {
            return null;
        }

        var origin = new Origin(lat, lng);
        double sinLngP = Math.Sin(origin.RadLongitude);
        double cosLngP = Math.Cos(origin.RadLongitude);

        int last = n - 1;
        Direction(in origin, sinLngP, cosLngP, last, out double yA, out double xA);
        int classA = Classify(yA, xA);
        int turns = 0;
        for (int i = 0; i < n; i++)
        {
            Direction(in origin, sinLngP, cosLngP, i, out double yC, out double xC);
            int classC = Classify(yC, xC);
            int m;
            if (classA == 0 || classC == 0)
            {
                m = ExactTurn(in origin, i == 0 ? last : i - 1, i);
            }
            else if (classA == classC)
            {
                m = 0;
            }
            else
            {
                double cross = xA * yC - yA * xC;
                double normA = Math.Abs(yA) + Math.Abs(xA);
                double normC = Math.Abs(yC) + Math.Abs(xC);
                double margin = AbsoluteMargin * (normA + normC) + RelativeMargin * normA * normC;
                if (cross > margin)
                {
                    m = classA > 0 ? 0 : -1;
                }
                else if (cross < -margin)
                {
                    m = classA > 0 ? 1 : 0;
                }
                else
                {
                    m = ExactTurn(in origin, i == 0 ? last : i - 1, i);
                }
            }

            turns += m;
            if (turns > MaxPartialTurns || turns < -MaxPartialTurns)
            {
                return null;
            }

            yA = yC;
            xA = xC;
            classA = classC;
        }

        return turns;
    }

    private static int Classify(double y, double x)
    {
        double threshold = AbsoluteMargin + RelativeMargin * (Math.Abs(y) + Math.Abs(x));
        if (y > threshold)
        {
            return 1;
        }

        return y < -threshold ? -1 : 0;
    }

    private void Direction(in Origin origin, double sinLngP, double cosLngP, int i, out double y, out double x)
    {
        double sinDelta = _sinLongitude[i] * cosLngP - _cosLongitude[i] * sinLngP;
        double cosDelta = _cosLongitude[i] * cosLngP + _sinLongitude[i] * sinLngP;
        y = _cosLatitude[i] * sinDelta;
        x = origin.CosLatitude * _sinLatitude[i] - origin.SinLatitude * _cosLatitude[i] * cosDelta;
    }

    /// <summary>m of the edge from vertex a to vertex c, from the exact bearings.</summary>
    private int ExactTurn(in Origin origin, int a, int c)
    {
        double d = ExactBearing(in origin, c) - ExactBearing(in origin, a);
        double turn = CoordinateHelpers.Wrap(d);
        return (int)Math.Round((d - turn) / 360);
    }

    /// <summary>The bearing from the origin to vertex i, by the same expression as <see cref="CoordinateHelpers.GetAngle(double, double, double, double)"/>.</summary>
    private double ExactBearing(in Origin origin, int i)
    {
        double deltaLongitude = _radLongitude[i] - origin.RadLongitude;
        double theta = Math.Atan2(
            _cosLatitude[i] * Math.Sin(deltaLongitude),
            origin.CosLatitude * _sinLatitude[i] - origin.SinLatitude * _cosLatitude[i] * Math.Cos(deltaLongitude));
        return (theta * 180 / Math.PI + 360) % 360;
    }

    private readonly struct Origin
    {
        public readonly double RadLongitude;
        public readonly double SinLatitude;
        public readonly double CosLatitude;

        public Origin(double lat, double lng)
        {
            RadLongitude = CoordinateHelpers.toRadians(lng);
            double phi = CoordinateHelpers.toRadians(lat);
            SinLatitude = Math.Sin(phi);
            CosLatitude = Math.Cos(phi);
        }
    }
}
