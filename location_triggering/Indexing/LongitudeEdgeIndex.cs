using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering.Indexing;

/// <summary>
/// A polygon's edges indexed by longitude, for the winding count: the edges whose turn, seen from a
/// position, can pass due north or due south of it.
/// </summary>
/// <remarks>
/// <para>Seen from a position p, a vertex lies east or west of the meridian through p by the sign of
/// cos(lat)·sin(lng − lng(p)). An edge adds to the winding count only when its two ends lie on
/// different sides, or when one of them is too close to that meridian to tell; the first happens
/// exactly when lng(p) lies on the edge's shorter longitude arc or on the arc opposite it. Each arc is
/// widened at both ends by far more than the count's own "too close" margin, so for every position
/// the lists of its longitude hold every edge that the full scan would not pass over; an edge at a
/// pole, where every longitude is too close, is in the list every position gets.</para>
/// <para>Longitude is cut into buckets, and an edge's arcs are stored as a segment tree stores
/// intervals: in the few nodes whose bucket ranges together make up exactly the arc's. A position
/// gets the lists on the path from its bucket to the root, so each edge whose arc reaches its bucket
/// exactly once, and memory stays within a few entries per edge however long the arcs are (a jagged
/// outline has many). Each list is in ascending order of edges. Instances are immutable and may be
/// shared between threads.</para>
/// </remarks>
internal sealed class LongitudeEdgeIndex
{
    // The winding count calls a vertex too close to tell when |cos(lat)·sin(Δlng)| is below about
    // 1.6e-11; |sin x| ≥ 2x/π below a right angle, so beyond (π/2)·2e-11/cos(lat) radians it is
    // certainly not. This is that bound in degrees with a factor of more than 5 to spare.
    private const double MarginDegreesTimesCosine = 1e-8;
    private const double MarginFloorDegrees = 1e-9;

    // A vertex this close to a pole (within about 1e-8°) would need a margin of a degree or more;
    // its edges are listed for every position instead.
    private const double PolarMarginDegrees = 1;

    // Outlines narrower than this in longitude get a window for their arcs and one for the opposite
    // arcs; wider ones spread over the whole circle.
    private const double MaxWindowDegrees = 90;

    private readonly double _reference;
    private readonly double _start;
    private readonly double _width;
    private readonly bool _wholeCircle;
    private readonly double _bucketsPerDegree;
    // A power of two: node 1 is the root, nodes _bucketCount + b the buckets, node 0 the polar edges.
    private readonly int _bucketCount;
    private readonly int[] _offsets;
    private readonly int[] _edges;

    /// <summary>Indexes the closed outline through <paramref name="latitudes"/> and <paramref name="longitudes"/>; edge i runs from vertex i − 1 (the last for i = 0) to vertex i.</summary>
    public LongitudeEdgeIndex(double[] latitudes, double[] longitudes)
    {
        int n = latitudes.Length;
        _reference = longitudes[0];

        // The outline unrolled from its first vertex, back round to it: an edge's arc is the interval
        // between its two ends.
        var unrolled = new double[n + 1];
        var margins = new double[n];
        bool[] polar = new bool[n];
        double widest = MarginFloorDegrees;
        for (int i = 0; i <= n; i++)
        {
            unrolled[i] = UnrolledLongitude.After(i == 0 ? double.NaN : unrolled[i - 1], longitudes[i % n], _reference);
            if (i == n)
            {
                break;
            }

            double cosine = Math.Cos(CoordinateHelpers.toRadians(latitudes[i]));
            double margin = MarginFloorDegrees + MarginDegreesTimesCosine / Math.Max(cosine, 1e-300);
            polar[i] = !(margin < PolarMarginDegrees);
            margins[i] = polar[i] ? 0 : margin;
            widest = Math.Max(widest, margins[i]);
        }

        double low = double.MaxValue;
        double high = double.MinValue;
        for (int i = 0; i <= n; i++)
        {
            low = Math.Min(low, unrolled[i]);
            high = Math.Max(high, unrolled[i]);
        }

        // The window reaches past the outermost vertices by the widest margin (and a little more, for
        // the rounding of the bucket arithmetic).
        double pad = 2 * widest;
        _wholeCircle = high - low + 2 * pad > MaxWindowDegrees;
        _start = _wholeCircle ? -180 : low - pad;
        _width = _wholeCircle ? 360 : high - low + 2 * pad;

        // About one bucket per edge over the span the edges actually cover.
        double covered = Math.Max(high - low, 1e-9);
        _bucketsPerDegree = Math.Min(n / covered, 1 << 22);
        int wanted = (int)Math.Clamp(Math.Ceiling(_width * _bucketsPerDegree), 1, 4L * n + 16);
        _bucketCount = 1;
        while (_bucketCount < wanted)
        {
            _bucketCount <<= 1;
        }

        _bucketsPerDegree = _bucketCount / _width;

        // Arcs of edge i: [from, to] in unrolled degrees, and the same plus 180.
        var arcs = new (double From, double To)[n];
        for (int i = 0; i < n; i++)
        {
            int a = i == 0 ? n - 1 : i - 1;
            double ta = i == 0 ? unrolled[n - 1] : unrolled[i - 1];
            double tc = i == 0 ? unrolled[n] : unrolled[i];
            if (polar[a] || polar[i])
            {
                arcs[i] = (double.NaN, double.NaN);
                continue;
            }

            double margin = Math.Max(margins[a], margins[i]);
            arcs[i] = (Math.Min(ta, tc) - margin, Math.Max(ta, tc) + margin);
        }

        // Two passes, counting then filling; edges are taken in ascending order so every list is.
        int nodes = 2 * _bucketCount;
        var counts = new int[nodes + 1];
        var ranges = new List<(int First, int Last)>(4);
        for (int i = 0; i < n; i++)
        {
            if (double.IsNaN(arcs[i].From))
            {
                counts[1]++;
                continue;
            }

            BucketRanges(arcs[i], ranges);
            foreach (var (first, last) in ranges)
            {
                ForEachNode(first, last, node => counts[node + 1]++);
            }
        }

        _offsets = new int[nodes + 1];
        for (int node = 0; node < nodes; node++)
        {
            _offsets[node + 1] = _offsets[node] + counts[node + 1];
        }

        _edges = new int[_offsets[nodes]];
        var fill = (int[])_offsets.Clone();
        for (int i = 0; i < n; i++)
        {
            int edge = i;
            if (double.IsNaN(arcs[i].From))
            {
                _edges[fill[0]++] = edge;
                continue;
            }

            BucketRanges(arcs[i], ranges);
            foreach (var (first, last) in ranges)
            {
                ForEachNode(first, last, node => _edges[fill[node]++] = edge);
            }
        }
    }

    /// <summary>How many edge entries the lists hold in all.</summary>
    public int EntryCount => _edges.Length;

    /// <summary>
    /// Writes the nodes whose lists together hold the edges that may add to the winding count around a
    /// position at <paramref name="longitude"/> (degrees, any value) into <paramref name="nodes"/>, which
    /// must hold <see cref="MaxNodes"/>; every edge not listed adds nothing there, and none is listed twice.
    /// </summary>
    /// <returns>How many nodes were written.</returns>
    public int Nodes(double longitude, Span<int> nodes)
    {
        // Longitudes are stored in (-180, 180], so one step brings the difference into range; any
        // other value takes the full remainder.
        double t = longitude - _reference;
        if (t >= 180)
        {
            t -= 360;
        }
        else if (t < -180)
        {
            t += 360;
        }

        if (!(t >= -180 && t < 180))
        {
            t = CoordinateHelpers.Wrap(longitude - _reference);
        }

        int bucket = Bucket(t);
        if (bucket < 0 && !_wholeCircle)
        {
            bucket = Bucket(t < 0 ? t + 180 : t - 180);
        }

        int count = 0;
        nodes[count++] = 0;
        if (bucket >= 0)
        {
            for (int node = _bucketCount + bucket; node >= 1; node >>= 1)
            {
                nodes[count++] = node;
            }
        }

        return count;
    }

    /// <summary>The most nodes <see cref="Nodes"/> writes.</summary>
    public const int MaxNodes = 34;

    /// <summary>The edges a node lists, in ascending order.</summary>
    public ReadOnlySpan<int> Edges(int node)
    {
        return new ReadOnlySpan<int>(_edges, _offsets[node], _offsets[node + 1] - _offsets[node]);
    }

    /// <summary>The bucket of an unrolled longitude in [-180, 180) relative to the first vertex, or −1 outside the window.</summary>
    private int Bucket(double t)
    {
        double u = t - _start;
        if (_wholeCircle)
        {
            u = ((u % 360) + 360) % 360;
        }
        else if (!(u >= 0 && u < _width))
        {
            return -1;
        }

        return Math.Min((int)(u * _bucketsPerDegree), _bucketCount - 1);
    }

    /// <summary>The bucket ranges an edge's arcs reach, disjoint and not adjacent, in <paramref name="ranges"/>.</summary>
    private void BucketRanges((double From, double To) arc, List<(int First, int Last)> ranges)
    {
        ranges.Clear();
        if (!_wholeCircle)
        {
            // The window holds the arc; the opposite arc is found by the lookup's shift of 180° for a
            // position on the far side of the sphere.
            int lo = Math.Max(0, (int)Math.Floor((arc.From - _start) * _bucketsPerDegree));
            int hi = Math.Min(_bucketCount - 1, (int)Math.Floor((arc.To - _start) * _bucketsPerDegree));
            ranges.Add((lo, hi));
            return;
        }

        // Both arcs on one circle of buckets, each cut where the circle closes; together they may
        // overlap, and an edge must be listed once for a bucket.
        foreach (double shift in new[] { 0.0, 180.0 })
        {
            double length = arc.To - arc.From;
            if (length >= 360)
            {
                ranges.Add((0, _bucketCount - 1));
                continue;
            }

            double u = (((arc.From + shift - _start) % 360) + 360) % 360;
            int first = Math.Min((int)(u * _bucketsPerDegree), _bucketCount - 1);
            long last = (long)Math.Floor((u + length) * _bucketsPerDegree);
            if (last - first + 1 >= _bucketCount)
            {
                ranges.Add((0, _bucketCount - 1));
            }
            else if (last < _bucketCount)
            {
                ranges.Add((first, (int)last));
            }
            else
            {
                ranges.Add((first, _bucketCount - 1));
                ranges.Add((0, (int)(last - _bucketCount)));
            }
        }

        ranges.Sort();
        int kept = 0;
        for (int k = 1; k < ranges.Count; k++)
        {
            if (ranges[k].First <= ranges[kept].Last + 1)
            {
                ranges[kept] = (ranges[kept].First, Math.Max(ranges[kept].Last, ranges[k].Last));
            }
            else
            {
                ranges[++kept] = ranges[k];
            }
        }

        ranges.RemoveRange(kept + 1, ranges.Count - kept - 1);
    }

    /// <summary>The nodes that together cover the buckets first..last exactly, as a segment tree splits a range.</summary>
    private void ForEachNode(int first, int last, Action<int> action)
    {
        for (int l = first + _bucketCount, r = last + _bucketCount + 1; l < r; l >>= 1, r >>= 1)
        {
            if ((l & 1) == 1)
            {
                action(l++);
            }

            if ((r & 1) == 1)
            {
                action(--r);
            }
        }
    }
}
