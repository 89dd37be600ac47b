using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using LocationTriggering.Indexing;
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
/// <para><see cref="Turns(double, double)"/> decides those signs from cheap direction vectors and falls back to the
/// exact bearings (the very expression of <see cref="CoordinateHelpers.GetAngle(double, double, double, double)"/>)
/// for every edge whose decision lies within a wide error margin of the boundary: a vertex almost
/// due north or south of p, at p or at its antipode, or an edge seen almost exactly edge-on. The
/// integer it returns is thus the one the exact sum would give, and containment answers are
/// identical to summing the exact turn angles.</para>
/// <para>From <see cref="IndexFromVertices"/> vertices on, the edges are bucketed by longitude once
/// (<see cref="LongitudeEdgeIndex"/>) and a count visits only the edges of the position's bucket, in
/// the scan's order: the others are exactly those the scan finds on one side of the position's
/// meridian at both ends, which add nothing. The count, and so every answer, is the scan's.
/// Instances are immutable and may be shared between threads.</para>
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

    /// <summary>From this many vertices on the edge index pays (measured in bench/ on outlines of 20 vertices and more).</summary>
    internal const int IndexFromVertices = 16;

    private readonly Vertex[] _vertices;
    private readonly LongitudeEdgeIndex? _index;

    public PolygonWinding(IReadOnlyList<MapCoordinate> points)
        : this(points, IndexFromVertices)
    {
    }

    /// <summary>As the public constructor, indexing the edges from <paramref name="indexFrom"/> vertices on.</summary>
    internal PolygonWinding(IReadOnlyList<MapCoordinate> points, int indexFrom)
    {
        int n = points.Count;
        _vertices = new Vertex[n];
        var latitudes = new double[n];
        var longitudes = new double[n];
        for (int i = 0; i < n; i++)
        {
            latitudes[i] = points[i].Latitude;
            longitudes[i] = points[i].Longitude;
            _vertices[i] = new Vertex(latitudes[i], longitudes[i]);
        }

        if (n >= 3 && n >= indexFrom && n <= MaxVerticesForTurns)
        {
            _index = LongitudeEdgeIndex.TryBuild(latitudes, longitudes);
        }
    }

    public int Count => _vertices.Length;

    /// <summary>Whether counts go through the edge index.</summary>
    internal bool Indexed => _index is not null;

    /// <summary>
    /// The exact winding angle in degrees around (lat, lng): the turn of the edge from the last vertex
    /// to the first, then of each edge in order, each wrap(bearing to C − bearing to A), summed in
    /// that order. Each vertex's bearing is computed once and used for both of its edges.
    /// </summary>
    public double AngleSum(double lat, double lng)
    {
        var origin = new Origin(lat, lng);
        var vertices = _vertices;
        double previous = ExactBearing(in origin, in vertices[vertices.Length - 1]);
        double sum = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            double current = ExactBearing(in origin, in vertices[i]);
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
        var origin = new Origin(lat, lng);
        double sin = Math.Sin(origin.RadLongitude);
        double cos = Math.Cos(origin.RadLongitude);
        return _index is null ? ScanTurns(origin, sin, cos) : IndexedTurns(origin, sin, cos, lng);
    }

    /// <summary>As <see cref="Turns(double, double)"/>, reusing the sines and cosines of the last position this thread asked about.</summary>
    public int? Turns(MapCoordinate point)
    {
        var terms = QueryTerms.For(point);
        return _index is null
            ? ScanTurns(terms.Origin, terms.SinLongitude, terms.CosLongitude)
            : IndexedTurns(terms.Origin, terms.SinLongitude, terms.CosLongitude, point.Longitude);
    }

    /// <summary>As <see cref="Turns(double, double)"/> by visiting every edge, index or not (for comparison).</summary>
    internal int? ScanTurns(double lat, double lng)
    {
        var origin = new Origin(lat, lng);
        return ScanTurns(origin, Math.Sin(origin.RadLongitude), Math.Cos(origin.RadLongitude));
    }

    /// <summary>The count over the edges of the position's bucket, each decided exactly as the scan decides it.</summary>
    private int? IndexedTurns(Origin origin, double sinLngP, double cosLngP, double lng)
    {
        var vertices = _vertices;
        int n = vertices.Length;
        double sinLatP = origin.SinLatitude;
        double cosLatP = origin.CosLatitude;
        int turns = 0;

        // Neighbouring edges share a vertex; its direction is taken over rather than computed again.
        int previous = -2;
        int classC = 0;
        double xC = 0, yC = 0, normC = 0;
        foreach (int i in _index!.Candidates(lng))
        {
            ref readonly Vertex a = ref vertices[i == 0 ? n - 1 : i - 1];
            ref readonly Vertex c = ref vertices[i];
            int classA;
            double xA, yA, normA;
            if (i == previous + 1)
            {
                (classA, xA, yA, normA) = (classC, xC, yC, normC);
            }
            else
            {
                classA = Direction(in a, sinLatP, cosLatP, sinLngP, cosLngP, out xA, out yA, out normA);
            }

            classC = Direction(in c, sinLatP, cosLatP, sinLngP, cosLngP, out xC, out yC, out normC);
            previous = i;
            if (classA == classC && classA != 0)
            {
                continue;
            }

            turns += EdgeTurn(in origin, in a, in c, xA, yA, normA, classA, xC, yC, normC, classC);
            if (turns > MaxPartialTurns || turns < -MaxPartialTurns)
            {
                return null;
            }
        }

        return turns;
    }

    /// <summary>m of an edge whose ends are not clearly on one side of the position's meridian.</summary>
    private static int EdgeTurn(in Origin origin, in Vertex a, in Vertex c, double xA, double yA, double normA, int classA, double xC, double yC, double normC, int classC)
    {
        if (classA == 0 || classC == 0)
        {
            return ExactTurn(in origin, in a, in c);
        }

        double cross = xA * yC - yA * xC;
        double margin = AbsoluteMargin * (normA + normC) + RelativeMargin * normA * normC;
        if (cross > margin)
        {
            return classA > 0 ? 0 : -1;
        }

        if (cross < -margin)
        {
            return classA > 0 ? 1 : 0;
        }

        return ExactTurn(in origin, in a, in c);
    }

    private int? ScanTurns(Origin origin, double sinLngP, double cosLngP)
    {
        var vertices = _vertices;
        int n = vertices.Length;
        if (n > MaxVerticesForTurns)
        {
            return null;
        }

        double sinLatP = origin.SinLatitude;
        double cosLatP = origin.CosLatitude;

        ref readonly Vertex lastVertex = ref vertices[n - 1];
        int classA = Direction(in lastVertex, sinLatP, cosLatP, sinLngP, cosLngP, out double xA, out double yA, out double normA);
        int turns = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly Vertex v = ref vertices[i];
            int classC = Direction(in v, sinLatP, cosLatP, sinLngP, cosLngP, out double xC, out double yC, out double normC);
            if (classA != classC || classA == 0)
            {
                turns += EdgeTurn(in origin, in vertices[i == 0 ? n - 1 : i - 1], in v, xA, yA, normA, classA, xC, yC, normC, classC);
                if (turns > MaxPartialTurns || turns < -MaxPartialTurns)
                {
                    return null;
                }
            }

            yA = yC;
            xA = xC;
            normA = normC;
            classA = classC;
        }

        return turns;
    }

    /// <summary>The fast direction vector from the position to a vertex (east and north components) and its class.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Direction(in Vertex v, double sinLatP, double cosLatP, double sinLngP, double cosLngP, out double x, out double y, out double norm)
    {
        y = v.CosLatitude * (v.SinLongitude * cosLngP - v.CosLongitude * sinLngP);
        x = cosLatP * v.SinLatitude - sinLatP * v.CosLatitude * (v.CosLongitude * cosLngP + v.SinLongitude * sinLngP);
        norm = Math.Abs(y) + Math.Abs(x);
        return Classify(y, norm);
    }

    /// <summary>+1 for a direction clearly east of the meridian through the position, −1 clearly west, 0 too close to tell.</summary>
    private static int Classify(double y, double norm)
    {
        double threshold = AbsoluteMargin + RelativeMargin * norm;
        if (y > threshold)
        {
            return 1;
        }

        return y < -threshold ? -1 : 0;
    }

    /// <summary>m of the edge from vertex a to vertex c, from the exact bearings.</summary>
    private static int ExactTurn(in Origin origin, in Vertex a, in Vertex c)
    {
        double d = ExactBearing(in origin, in c) - ExactBearing(in origin, in a);
        double turn = CoordinateHelpers.Wrap(d);
        return (int)Math.Round((d - turn) / 360);
    }

    /// <summary>The bearing from the origin to a vertex, by the same expression as <see cref="CoordinateHelpers.GetAngle(double, double, double, double)"/>.</summary>
    private static double ExactBearing(in Origin origin, in Vertex v)
    {
        double deltaLongitude = v.RadLongitude - origin.RadLongitude;
        double theta = Math.Atan2(
            v.CosLatitude * Math.Sin(deltaLongitude),
            origin.CosLatitude * v.SinLatitude - origin.SinLatitude * v.CosLatitude * Math.Cos(deltaLongitude));
        return (theta * 180 / Math.PI + 360) % 360;
    }

    /// <summary>A vertex's terms, each from the very expression the bearing formula uses.</summary>
    private readonly struct Vertex
    {
        public readonly double RadLongitude;
        public readonly double SinLatitude;
        public readonly double CosLatitude;
        public readonly double SinLongitude;
        public readonly double CosLongitude;

        public Vertex(double lat, double lng)
        {
            double phi = CoordinateHelpers.toRadians(lat);
            RadLongitude = CoordinateHelpers.toRadians(lng);
            SinLatitude = Math.Sin(phi);
            CosLatitude = Math.Cos(phi);
            SinLongitude = Math.Sin(RadLongitude);
            CosLongitude = Math.Cos(RadLongitude);
        }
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

    /// <summary>
    /// The sines and cosines of the last query position on this thread: a collection asks many
    /// triggers about one position in a row, and they need not be recomputed for each.
    /// </summary>
    private sealed class QueryTerms
    {
        [ThreadStatic]
        private static QueryTerms? _last;

        private MapCoordinate? _point;

        public Origin Origin { get; private set; }

        public double SinLongitude { get; private set; }

        public double CosLongitude { get; private set; }

        public static QueryTerms For(MapCoordinate point)
        {
            var terms = _last ??= new QueryTerms();
            if (!ReferenceEquals(terms._point, point))
            {
                var origin = new Origin(point.Latitude, point.Longitude);
                terms.Origin = origin;
                terms.SinLongitude = Math.Sin(origin.RadLongitude);
                terms.CosLongitude = Math.Cos(origin.RadLongitude);
                terms._point = point;
            }

            return terms;
        }
    }
}
