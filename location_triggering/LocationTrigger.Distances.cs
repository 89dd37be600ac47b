using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering;

// Distances, bearings and bearing ranges as seen from a viewer, with the bearing cache.
public abstract partial class LocationTrigger
{
    private const double FarPointLimitKilometres = 10000;

    // The rest of the bearing cache's key, besides _bearingCalculatedFrom.
    private long _bearingShapeVersion;
    private MapCoordinate? _bearingCentre;

    /// <summary>
    /// The distance from <paramref name="point"/> to the trigger: to its nearest outline point when
    /// <paramref name="ClosestDistance"/> is true (as <see cref="ClosestDistanceTo(MapCoordinate, DistanceUnit)"/>),
    /// to its <see cref="Centre"/> otherwise. Goes through the distance cache: an equal position, the
    /// same unit, the same kind and an unchanged shape return the remembered answer silently; a new
    /// answer becomes <see cref="LastDistance"/> and raises "LastDistance".
    /// </summary>
    /// <param name="point">The position; required.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <param name="ClosestDistance">True for the distance to the outline, false for the distance to the centre.</param>
    /// <returns>The distance in <paramref name="unit"/>.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    /// <exception cref="InvalidOperationException">The centre distance is asked of a trigger that has no centre yet.</exception>
    public virtual double DistanceTo(MapCoordinate point, DistanceUnit unit, bool ClosestDistance)
    {
        return CachedDistance(point, unit, ClosestDistance);
    }

    /// <summary>The distance from the trigger's <see cref="Centre"/> to <paramref name="point"/>, through the distance cache.</summary>
    /// <param name="point">The position; required.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <returns>The distance in <paramref name="unit"/>.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    /// <exception cref="InvalidOperationException">The trigger has no centre yet.</exception>
    public virtual double DistanceToCentre(MapCoordinate point, DistanceUnit unit)
    {
        return CachedDistance(point, unit, false);
    }

    /// <summary>The distance from this trigger's centre to the centre of <paramref name="location"/>
    /// (<see cref="DistanceTo(MapCoordinate, DistanceUnit, bool)"/> with the other's centre), through the distance cache.</summary>
    /// <param name="location">The other trigger; required, with a centre.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <returns>The distance in <paramref name="unit"/>.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="location"/> is absent or has no centre.</exception>
    /// <exception cref="InvalidOperationException">This trigger has no centre yet.</exception>
    public virtual double DistanceTo(LocationTrigger location, DistanceUnit unit)
    {
        ArgumentNullException.ThrowIfNull(location);
        var otherCentre = location.Centre ?? throw new ArgumentNullException(nameof(location), "The other trigger has no centre yet.");
        return DistanceTo(otherCentre, unit, false);
    }

    /// <summary>
    /// An approximate distance between the two outlines: from this trigger's outline point nearest the
    /// other's centre to the other's outline point nearest that point. Not cached.
    /// </summary>
    /// <param name="location">The other trigger; required, with a centre.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <returns>The distance in <paramref name="unit"/>; small or 0 for touching or overlapping outlines.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="location"/> is absent or has no centre.</exception>
    public double ClosestDistanceTo(LocationTrigger location, DistanceUnit unit)
    {
        ArgumentNullException.ThrowIfNull(location);
        var otherCentre = location.Centre ?? throw new ArgumentNullException(nameof(location), "The other trigger has no centre yet.");
        var here = ClosestPointTo(otherCentre);
        var there = location.ClosestPointTo(here);
        return here.DistanceTo(there, unit);
    }

    /// <summary>
    /// The bearing from <paramref name="point"/> to the trigger's <see cref="Centre"/> (0 without a
    /// centre). Cached: asked again from an equal position of an unchanged shape, the remembered
    /// bearing comes back silently; otherwise the position is remembered, the new bearing becomes
    /// <see cref="LastBearing"/> and "LastBearing" is raised.
    /// </summary>
    /// <param name="point">The viewer; required.</param>
    /// <returns>A compass bearing in [0, 360).</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public virtual double BearingFrom(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (_bearingCalculatedFrom is not null
            && point.Equals(_bearingCalculatedFrom)
            && _bearingShapeVersion == _shapeVersion
            && ReferenceEquals(_bearingCentre, _centre))
        {
            return _bearingFrom;
        }

        _bearingCalculatedFrom = point;
        _bearingShapeVersion = _shapeVersion;
        _bearingCentre = _centre;
        LastBearing = point.BearingTo(_centre);
        return _bearingFrom;
    }

    /// <summary>
    /// The arc of bearings the trigger covers as seen from <paramref name="point"/>, running clockwise
    /// from the bearing of the anticlockwise bounding point to that of the clockwise one
    /// (<see cref="BearingRangePoints"/>). When that arc's centre lies more than 60° from the line of
    /// sight to the trigger's centre it came out the long way round, and the reverse arc is answered.
    /// </summary>
    /// <param name="point">The viewer; required.</param>
    /// <param name="mode">How the bounding points are found.</param>
    /// <returns>A new arc.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    /// <exception cref="InvalidOperationException">The trigger has not been calculated yet (no box or no centre) and the mode needs it.</exception>
    public virtual BearingRange BearingRangeFrom(MapCoordinate point, BearingRangeType mode)
    {
        ArgumentNullException.ThrowIfNull(point);
        double c = point.BearingTo(_centre);
        var bounds = BearingRangePoints(point, mode);
        return ArcBetween(point, c, bounds[0], bounds[1]);
    }

    /// <summary>
    /// The two points that bound the arc of <see cref="BearingRangeFrom"/>: slot 0 at the clockwise end,
    /// slot 1 at the anticlockwise end. <see cref="BearingRangeType.BoundingBox"/> takes the box's
    /// corners; a radial trigger takes the points of its outermost circles at right angles to the
    /// direction of the viewer; <see cref="BearingRangeType.Points"/> or a polyline take the points; a
    /// polygon by default takes the outline points nearest to two far points set out across the line
    /// of sight from its centre (at the larger of the box's width and height, at most 10000 km).
    /// </summary>
    /// <param name="point">The viewer; required.</param>
    /// <param name="mode">How the points are found.</param>
    /// <returns>A new array of two slots; a slot no point reached (a trigger without points) is none.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    /// <exception cref="InvalidOperationException">The mode needs a box or a centre and the trigger has not been calculated yet.</exception>
    public virtual MapCoordinate?[] BearingRangePoints(MapCoordinate point, BearingRangeType mode)
    {
        ArgumentNullException.ThrowIfNull(point);
        var slots = new MapCoordinate?[2];
        double c = point.BearingTo(_centre);
        if (mode == BearingRangeType.BoundingBox)
        {
            var box = _boundingBox ?? throw new InvalidOperationException("The trigger has no bounding box yet: it needs enough points for its shape.");
            ScanRelativeBearings(point, c, BoxCorners(box), slots);
            return slots;
        }

        if (_locationType == TriggerType.Radial)
        {
            TangentPoints(point, c, out slots[0], out slots[1]);
            return slots;
        }

        if (mode == BearingRangeType.Points || _locationType == TriggerType.Polyline)
        {
            ScanRelativeBearings(point, c, _points, slots);
            return slots;
        }

        FarOutlinePoints(point, out slots[0], out slots[1]);
        return slots;
    }

    /// <summary>The polygon method of <see cref="BearingRangePoints"/> turned into an arc, with the 60° check.</summary>
    /// <param name="point">The viewer; required.</param>
    /// <returns>A new arc; for a polygon the same as <see cref="BearingRangeFrom"/> with <see cref="BearingRangeType.Default"/>.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    /// <exception cref="InvalidOperationException">The trigger has not been calculated yet.</exception>
    protected virtual BearingRange BearingRangeFromDefault(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        double c = point.BearingTo(_centre);
        FarOutlinePoints(point, out var clockwiseEnd, out var anticlockwiseEnd);
        return ArcBetween(point, c, clockwiseEnd, anticlockwiseEnd);
    }

    /// <summary>
    /// The arc from the most anticlockwise to the most clockwise of the trigger's points, measured
    /// relative to the line of sight to the centre; no 60° check. Without points it is the full circle.
    /// </summary>
    /// <param name="point">The viewer; required.</param>
    /// <returns>A new arc.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    protected virtual BearingRange BearingRangeFromPoints(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        double c = point.BearingTo(_centre);
        double min = 360;
        double max = -360;
        foreach (var q in _points)
        {
            double rel = CoordinateHelpers.Wrap(point.BearingTo(q) - c);
            if (rel < min)
            {
                min = rel;
            }

            if (rel > max)
            {
                max = rel;
            }
        }

        return new BearingRange(c + min, c + max);
    }

    /// <summary>The arc between the tangent points of a radial trigger's outermost circles; no 60° check.</summary>
    /// <param name="point">The viewer; required.</param>
    /// <returns>A new arc; the full circle for a trigger without points.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    protected virtual BearingRange BearingRangeRadial(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        double c = point.BearingTo(_centre);
        TangentPoints(point, c, out var clockwiseEnd, out var anticlockwiseEnd);
        return new BearingRange(point.BearingTo(anticlockwiseEnd), point.BearingTo(clockwiseEnd));
    }

    private static MapCoordinate[] BoxCorners(MapBoundingBox box)
    {
        var nw = box.Northwest;
        var se = box.Southeast;
        return new[]
        {
            new MapCoordinate(nw.Latitude, nw.Longitude),
            new MapCoordinate(se.Latitude, nw.Longitude),
            new MapCoordinate(se.Latitude, se.Longitude),
            new MapCoordinate(nw.Latitude, se.Longitude),
        };
    }

    private static BearingRange ArcBetween(MapCoordinate viewer, double centreBearing, MapCoordinate? clockwiseEnd, MapCoordinate? anticlockwiseEnd)
    {
        double b1 = viewer.BearingTo(anticlockwiseEnd);
        double b0 = viewer.BearingTo(clockwiseEnd);
        var arc = new BearingRange(b1, b0);
        double offCentre = CoordinateHelpers.Wrap(centreBearing - arc.Centre);
        if (offCentre > 60 || offCentre < -60)
        {
            arc = new BearingRange(b0, b1);
        }

        return arc;
    }

    /// <summary>Slot 1 gets the coordinate furthest anticlockwise of the line of sight, slot 0 the one furthest clockwise.</summary>
    private static void ScanRelativeBearings(MapCoordinate viewer, double centreBearing, IReadOnlyList<MapCoordinate> coordinates, MapCoordinate?[] slots)
    {
        double min = 360;
        double max = -360;
        for (int i = 0; i < coordinates.Count; i++)
        {
            var q = coordinates[i];
            double rel = CoordinateHelpers.Wrap(viewer.BearingTo(q) - centreBearing);
            if (rel < min)
            {
                slots[1] = q;
                min = rel;
            }

            if (rel > max)
            {
                slots[0] = q;
                max = rel;
            }
        }
    }

    /// <summary>The points of the outermost circles at right angles to the direction of the viewer, on its right (clockwise) and left.</summary>
    private void TangentPoints(MapCoordinate viewer, double centreBearing, out MapCoordinate? clockwiseEnd, out MapCoordinate? anticlockwiseEnd)
    {
        if (_points.Count == 0)
        {
            clockwiseEnd = null;
            anticlockwiseEnd = null;
            return;
        }

        var leftMost = _points[0];
        var rightMost = _points[0];
        double min = CoordinateHelpers.Wrap(viewer.BearingTo(leftMost) - centreBearing);
        double max = min;
        foreach (var q in _points)
        {
            double rel = CoordinateHelpers.Wrap(viewer.BearingTo(q) - centreBearing);
            if (rel < min)
            {
                min = rel;
                leftMost = q;
            }

            if (rel > max)
            {
                max = rel;
                rightMost = q;
            }
        }

        anticlockwiseEnd = CoordinateHelpers.DestinationPointFromBearingAndDistance(leftMost, _radius, leftMost.BearingTo(viewer) + 90);
        clockwiseEnd = CoordinateHelpers.DestinationPointFromBearingAndDistance(rightMost, _radius, rightMost.BearingTo(viewer) - 90);
    }

    /// <summary>The outline points nearest to two far points set out from the centre across the line of sight.</summary>
    private void FarOutlinePoints(MapCoordinate viewer, out MapCoordinate clockwiseEnd, out MapCoordinate anticlockwiseEnd)
    {
        var centre = RequireCentre();
        var box = _boundingBox ?? throw new InvalidOperationException("The trigger has no bounding box yet: it needs enough points for its shape.");
        double a = centre.BearingTo(viewer);
        double k = Math.Min(Math.Max(box.Width, box.Height), FarPointLimitKilometres);
        clockwiseEnd = ClosestPointTo(CoordinateHelpers.DestinationPointFromBearingAndDistance(centre, k, CoordinateHelpers.NormaliseBearing(a + 90)));
        anticlockwiseEnd = ClosestPointTo(CoordinateHelpers.DestinationPointFromBearingAndDistance(centre, k, CoordinateHelpers.NormaliseBearing(a - 90)));
    }
}
