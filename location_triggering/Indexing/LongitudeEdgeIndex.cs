using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering.Indexing;

/// <summary>
/// A polygon's edges bucketed by longitude, for the winding count: the edges whose turn, seen from a
/// position, can pass due north or due south of it.
/// </summary>
/// <remarks>
/// <para>Seen from a position p, a vertex lies east or west of the meridian through p by the sign of
/// cos(lat)·sin(lng − lng(p)). An edge adds to the winding count only when its two ends lie on
/// different sides, or when one of them is too close to that meridian to tell; the first happens
/// exactly when lng(p) lies on the edge's shorter longitude arc or on the arc opposite it. Each arc is
/// widened at both ends by far more than the count's own "too close" margin, so for every position
/// the bucket of its longitude holds every edge that the full scan would not pass over; an edge at a
/// pole, where every longitude is too close, is in every bucket.</para>
/// <para>Buckets list their edges in ascending order, the order of the full scan, so that summing
/// over a bucket takes the very steps of the full scan minus the ones that add nothing. Instances are
/// immutable and may be shared between threads.</para>
/// </remarks>
internal sealed class LongitudeEdgeIndex
{
    // The winding count calls a vertex too close to tell when |cos(lat)·sin(Δlng)| is below about
    // 1.6e-11; |sin x| ≥ 2x/π below a right angle, so beyond (π/2)·2e-11/cos(lat) radians it is
    // certainly not. This is that bound in degrees with a factor of more than 5 to spare.
    private const double MarginDegreesTimesCosine = 1e-8;
    private const double MarginFloorDegrees = 1e-9;

    // A vertex this close to a pole (within about 1e-8°) would need a margin of a degree or more;
    // its edges go into every bucket instead.
    private const double PolarMarginDegrees = 1;

    // Outlines narrower than this in longitude get a window for their arcs and one for the opposite
    // arcs; wider ones spread over the whole circle.
    private const double MaxWindowDegrees = 90;

    private readonly double _reference;
    private readonly double _start;
    private readonly double _width;
    private readonly bool _wholeCircle;
    private readonly double _bucketsPerDegree;
    private readonly int _bucketCount;
    private readonly int[] _offsets;
    private readonly int[] _edges;
    private readonly int[] _polarEdges;

    // Bounds the memory of an index (64 MB): a jagged outline of 10,000 vertices takes about a third of
    // it; an outline whose long edges go back and forth across the sphere would take far more.
    private const double MaxEntries = 1 << 24;

    /// <summary>
    /// Indexes the closed outline through <paramref name="latitudes"/> and <paramref name="longitudes"/>
    /// (edge i runs from vertex i − 1, the last for i = 0, to vertex i); none when its buckets would
    /// hold more than 2^24 entries, and the outline is then better counted by visiting every edge.
    /// </summary>
    public static LongitudeEdgeIndex? TryBuild(double[] latitudes, double[] longitudes)
    {
        var index = new LongitudeEdgeIndex(latitudes, longitudes, out bool built);
        return built ? index : null;
    }

    private LongitudeEdgeIndex(double[] latitudes, double[] longitudes, out bool built)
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
        _bucketCount = (int)Math.Clamp(Math.Ceiling(_width * _bucketsPerDegree), 1, 4L * n + 16);
        _bucketsPerDegree = _bucketCount / _width;

        // Arcs of edge i: [from, to] in unrolled degrees, and the same plus 180.
        var arcs = new (double From, double To)[n];
        var polarList = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int a = i == 0 ? n - 1 : i - 1;
            double ta = i == 0 ? unrolled[n - 1] : unrolled[i - 1];
            double tc = i == 0 ? unrolled[n] : unrolled[i];
            if (polar[a] || polar[i])
            {
                polarList.Add(i);
                arcs[i] = (double.NaN, double.NaN);
                continue;
            }

            double margin = Math.Max(margins[a], margins[i]);
            arcs[i] = (Math.Min(ta, tc) - margin, Math.Max(ta, tc) + margin);
        }

        _polarEdges = polarList.ToArray();

        // What the buckets would hold, from each arc's length, before anything is allocated for them.
        double estimate = 0;
        for (int i = 0; i < n; i++)
        {
            estimate += double.IsNaN(arcs[i].From)
                ? _bucketCount
                : ((arcs[i].To - arcs[i].From) * _bucketsPerDegree + 2) * (_wholeCircle ? 2 : 1);
        }

        built = estimate <= MaxEntries;
        if (!built)
        {
            _offsets = Array.Empty<int>();
            _edges = Array.Empty<int>();
            return;
        }

        // Two passes, counting then filling; edges are taken in ascending order so every bucket's list is.
        var counts = new int[_bucketCount + 1];
        for (int i = 0; i < n; i++)
        {
            ForEachBucket(arcs[i], bucket => counts[bucket + 1]++);
        }

        _offsets = new int[_bucketCount + 1];
        for (int b = 0; b < _bucketCount; b++)
        {
            _offsets[b + 1] = _offsets[b] + counts[b + 1];
        }

        _edges = new int[_offsets[_bucketCount]];
        var fill = (int[])_offsets.Clone();
        for (int i = 0; i < n; i++)
        {
            int edge = i;
            ForEachBucket(arcs[i], bucket => _edges[fill[bucket]++] = edge);
        }
    }

    /// <summary>How many edge entries the buckets hold in all (each edge once per bucket it reaches).</summary>
    public int EntryCount => _edges.Length;

    /// <summary>
    /// The edges that may add to the winding count around a position at <paramref name="longitude"/>
    /// (degrees, any value), in ascending order; every other edge adds nothing there.
    /// </summary>
    public ReadOnlySpan<int> Candidates(double longitude)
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

        if (bucket < 0)
        {
            return _polarEdges;
        }

        return new ReadOnlySpan<int>(_edges, _offsets[bucket], _offsets[bucket + 1] - _offsets[bucket]);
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

    /// <summary>Calls <paramref name="action"/> once for each bucket an edge's arcs reach (polar edges: every bucket).</summary>
    private void ForEachBucket((double From, double To) arc, Action<int> action)
    {
        if (double.IsNaN(arc.From))
        {
            for (int b = 0; b < _bucketCount; b++)
            {
                action(b);
            }

            return;
        }

        if (_wholeCircle)
        {
            // Both arcs on one circle of buckets; together they may reach a bucket twice.
            var seen = new HashSet<int>();
            foreach (double shift in new[] { 0.0, 180.0 })
            {
                SpanBuckets(arc.From + shift, arc.To + shift, b =>
                {
                    if (seen.Add(b))
                    {
                        action(b);
                    }
                });
            }

            return;
        }

        // The window holds the arc; the opposite arc lands in the window only for a position on the
        // far side of the sphere, found there by the lookup's shift of 180°.
        SpanBuckets(arc.From, arc.To, action);
    }

    /// <summary>Every bucket that the unrolled interval [from, to] touches, each once.</summary>
    private void SpanBuckets(double from, double to, Action<int> action)
    {
        if (_wholeCircle)
        {
            double length = to - from;
            if (length >= 360)
            {
                for (int b = 0; b < _bucketCount; b++)
                {
                    action(b);
                }

                return;
            }

            double u = (((from - _start) % 360) + 360) % 360;
            int first = Math.Min((int)(u * _bucketsPerDegree), _bucketCount - 1);
            int count = (int)Math.Min(_bucketCount, Math.Floor((u + length) * _bucketsPerDegree) - first + 1);
            for (int k = 0; k < count; k++)
            {
                action((first + k) % _bucketCount);
            }

            return;
        }

        int lo = Math.Max(0, (int)Math.Floor((from - _start) * _bucketsPerDegree));
        int hi = Math.Min(_bucketCount - 1, (int)Math.Floor((to - _start) * _bucketsPerDegree));
        for (int b = lo; b <= hi; b++)
        {
            action(b);
        }
    }
}
