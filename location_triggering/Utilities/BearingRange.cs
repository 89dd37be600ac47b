using System;
using System.Globalization;

namespace LocationTriggering.Utilities;

/// <summary>
/// An arc of compass bearings running clockwise from <see cref="Start"/> to <see cref="End"/>,
/// possibly through north. Both ends belong to the arc. An arc whose normalised start equals its
/// normalised end is the full circle.
/// </summary>
/// <remarks>
/// Bearings are degrees, 0 = north, clockwise. (350, 10) is the 20° arc through north with centre 0;
/// (10, 350) is the 340° arc through south with centre 180; (0, 360) is the full circle. Immutable
/// apart from the <see cref="Centre"/> setter, which only <see cref="OverlapsWith"/> reads.
/// </remarks>
public class BearingRange
{
    private readonly double _start;
    private readonly double _end;
    private readonly double _range;
    private double _centre;

    /// <summary>Creates the clockwise arc from <paramref name="start"/> to <paramref name="end"/>.</summary>
    /// <param name="start">The first bearing in degrees, any value; it is normalised into [0, 360).</param>
    /// <param name="end">The last bearing in degrees, any value; it is normalised into [0, 360).</param>
    public BearingRange(double start, double end)
    {
        _start = CoordinateHelpers.NormaliseBearing(start);
        _end = CoordinateHelpers.NormaliseBearing(end);
        _range = _start == _end ? 360 : CoordinateHelpers.NormaliseBearing(end - start);
        _centre = CoordinateHelpers.NormaliseBearing(_start + _range * 0.5);
    }

    /// <summary>The first bearing of the arc, degrees in [0, 360).</summary>
    public double Start => _start;

    /// <summary>The last bearing of the arc, degrees in [0, 360).</summary>
    public double End => _end;

    /// <summary>The clockwise extent from start to end, degrees in [0, 360]; 360 is the full circle.</summary>
    public double Range => _range;

    /// <summary>
    /// The bearing halfway along the arc, degrees in [0, 360). Writable for callers that want to
    /// steer <see cref="OverlapsWith"/>; nothing else reads it and equality ignores it.
    /// </summary>
    public double Centre
    {
        get => _centre;
        set => _centre = value;
    }

    /// <summary>Whether <paramref name="Bearing"/> lies on the arc, ends included.</summary>
    /// <param name="Bearing">A bearing in degrees, any value (normalised first).</param>
    /// <returns>True when the bearing is on the arc; the full circle contains every bearing.</returns>
    public bool ContainsBearing(double Bearing)
    {
        double a = CoordinateHelpers.NormaliseBearing(Bearing);
        // The extent is computed from the constructor's arguments and end − start from the normalised
        // values; rounding both to 3 decimals absorbs the difference between the two.
        bool passesNorth = RoundToThousandths(_range) != RoundToThousandths(_end - _start);
        if (!passesNorth)
        {
            return _start <= a && a <= _end;
        }

        return a >= _start || a <= _end;
    }

    /// <summary>
    /// Whether this arc and <paramref name="bearingRange"/> share a bearing: true when either is the
    /// full circle, or when one contains the other's start, centre or end.
    /// </summary>
    /// <param name="bearingRange">The other arc; required.</param>
    /// <returns>True when the arcs overlap.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="bearingRange"/> is absent.</exception>
    public bool OverlapsWith(BearingRange bearingRange)
    {
        ArgumentNullException.ThrowIfNull(bearingRange);
        if (bearingRange._start == bearingRange._end)
        {
            return true;
        }

        if (_start == _end)
        {
            return true;
        }

        if (bearingRange.ContainsBearing(_start) || bearingRange.ContainsBearing(_centre) || bearingRange.ContainsBearing(_end))
        {
            return true;
        }

        return ContainsBearing(bearingRange._start) || ContainsBearing(bearingRange._centre) || ContainsBearing(bearingRange._end);
    }

    /// <summary>Two arcs are equal when their normalised starts and ends are exactly equal; extent and centre are not compared.</summary>
    /// <param name="obj">Any object; only a <see cref="BearingRange"/> (or a derived one) can be equal.</param>
    /// <returns>True for an arc with the same start and end.</returns>
    public override bool Equals(object? obj)
    {
        return obj is BearingRange other && other._start == _start && other._end == _end;
    }

    /// <summary>A hash of the start and end, so that equal arcs hash alike.</summary>
    /// <returns>The hash code.</returns>
    public override int GetHashCode()
    {
        // Adding zero turns a negative zero (which compares equal to zero) into a positive one.
        return HashCode.Combine(_start + 0.0, _end + 0.0);
    }

    /// <summary>The text "start - end" in invariant-culture numbers.</summary>
    /// <returns>For example "350 - 10".</returns>
    public override string ToString()
    {
        return _start.ToString(CultureInfo.InvariantCulture) + " - " + _end.ToString(CultureInfo.InvariantCulture);
    }

    private static double RoundToThousandths(double value)
    {
        return Math.Round(value * 1000, MidpointRounding.ToEven) / 1000;
    }
}
