using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering;

// Containment, nearest points and the distance cache.
public abstract partial class LocationTrigger
{
    private const double NoDistanceYet = 999999999.0;
    private const double WindingThreshold = 1e-6;

    // From this many segments on, the nearest point is found through boxes round runs of segments.
    internal const int SegmentTreeFromSegments = 32;

    // The rest of the distance cache's key, besides _distanceCalculatedFrom: what was asked and the
    // shape it was asked of. A cached answer is only returned when all of them still hold.
    private DistanceUnit _distanceUnit;
    private bool _distanceToOutline;
    private long _distanceShapeVersion;
    private MapCoordinate? _distanceCentre;

    /// <summary>
    /// Whether <paramref name="point"/> lies in the trigger. A polygon is tested by its winding angle,
    /// oriented as found when it was calculated (a position the outline winds round the other way
    /// counts as outside), after a quick rejection by its box; points on an edge count inside or
    /// outside by the edge's direction. A radial trigger contains the points within
    /// <see cref="Radius"/> km of any of its points; a polyline those within <see cref="Radius"/> km of
    /// its line (this goes through the distance cache and so may update <see cref="LastDistance"/>).
    /// Polygons of fewer than 3 points, polylines of fewer than 2 and radial triggers without points
    /// contain nothing. Works the same around the poles and across the 180° meridian.
    /// </summary>
    /// <param name="point">The position tested; required.</param>
    /// <returns>True when the position lies in the trigger.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public virtual bool ContainsPoint(MapCoordinate point)
    {
        return PointInLocation(point, false);
    }

    /// <summary>
    /// The point of the outline nearest to <paramref name="point"/>: on the closed outline of a polygon
    /// or the open line of a polyline (segments measured in the degree plane, the shorter way round
    /// the 180° meridian; of two equally near segments the earlier wins), or on the nearest circle of a
    /// radial trigger in the direction of <paramref name="point"/> (a position inside a circle also
    /// gets a point on the circle; around a circle at a pole, the point at the position's longitude).
    /// </summary>
    /// <param name="point">The position; required.</param>
    /// <returns>A coordinate; (0, 0) for a polygon or polyline without a segment.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public MapCoordinate ClosestPointTo(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (_locationType == TriggerType.Radial)
        {
            return ClosestCirclePoint(point);
        }

        int n = _points.Count;
        int segments = _locationType == TriggerType.Polyline ? n - 1 : n;
        if (segments >= SegmentTreeFromSegments)
        {
            return SegmentTree(segments).Nearest(point);
        }

        return ScanClosestPoint(point, segments);
    }

    /// <summary>The nearest outline point by measuring every segment in order (the earlier of equally near ones wins).</summary>
    internal MapCoordinate ScanClosestPoint(MapCoordinate point, int segments)
    {
        double best = NoDistanceYet;
        var result = new MapCoordinate(0, 0);
        int n = _points.Count;
        for (int i = 0; i < segments; i++)
        {
            var next = _points[i + 1 < n ? i + 1 : 0];
            double d = CoordinateHelpers.FindDistanceToSegment(point, _points[i], next, out var nearest);
            if (d < best)
            {
                best = d;
                result = nearest;
            }
        }

        return result;
    }

    /// <summary>
    /// The distance from <paramref name="point"/> to the trigger's nearest outline point
    /// (<see cref="ClosestPointTo"/>), in <paramref name="unit"/>. Cached: asked again from an equal
    /// position, in the same unit, of an unchanged shape, the remembered answer comes back without
    /// computation or notification; otherwise the new answer is stored as <see cref="LastDistance"/>
    /// (raising "LastDistance") and then its position remembered.
    /// </summary>
    /// <param name="point">The position; required.</param>
    /// <param name="unit">The unit of the answer.</param>
    /// <returns>The distance in <paramref name="unit"/>; 0 on the outline (a position inside a polygon gets its distance to the outline too).</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public double ClosestDistanceTo(MapCoordinate point, DistanceUnit unit)
    {
        return CachedDistance(point, unit, true);
    }

    /// <summary>The trigger's points, in order, that <paramref name="boundingBox"/> contains.</summary>
    /// <param name="boundingBox">The box; required.</param>
    /// <returns>A new array, or none (not an empty array) when no point lies in the box.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="boundingBox"/> is absent.</exception>
    public MapCoordinate[]? GetPointsInBoundingBox(MapBoundingBox boundingBox)
    {
        ArgumentNullException.ThrowIfNull(boundingBox);
        var inside = new List<MapCoordinate>();
        foreach (var point in _points)
        {
            if (boundingBox.ContainsPoint(point))
            {
                inside.Add(point);
            }
        }

        return inside.Count == 0 ? null : inside.ToArray();
    }

    /// <summary>Whether any of the given coordinates lies in this trigger (<see cref="ContainsPoint"/>), tried in order.</summary>
    /// <param name="polygon">The coordinates; required. An empty set gives false.</param>
    /// <returns>True at the first coordinate inside.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="polygon"/> is absent.</exception>
    public bool HasAPointIn(IEnumerable<MapCoordinate> polygon)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        foreach (var point in polygon)
        {
            if (ContainsPoint(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether this trigger and <paramref name="location"/> overlap: a point of the other lies in this
    /// one, a point of this one lies in the other, or the point of this outline nearest the other's
    /// centre lies in the other. Each test asks the containment of the trigger it concerns.
    /// </summary>
    /// <param name="location">The other trigger; required, and calculated (it needs a centre for the last test).</param>
    /// <returns>True when they overlap.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="location"/> is absent, or has no centre when the last test is reached.</exception>
    public bool OverlapsWith(LocationTrigger location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (HasAPointIn(location._points))
        {
            return true;
        }

        if (location.HasAPointIn(_points))
        {
            return true;
        }

        var otherCentre = location._centre ?? throw new ArgumentNullException(nameof(location), "The other trigger has no centre yet.");
        return location.ContainsPoint(ClosestPointTo(otherCentre));
    }

    /// <summary>The winding angle of the polygon around <paramref name="point"/>, degrees (about ±360 inside, 0 outside).</summary>
    internal double AngleSum(MapCoordinate point)
    {
        return Winding().AngleSum(point.Latitude, point.Longitude);
    }

    /// <summary>The containment test: oriented (<paramref name="absolute"/> false) or ignoring the orientation.</summary>
    private bool PointInLocation(MapCoordinate point, bool absolute)
    {
        ArgumentNullException.ThrowIfNull(point);
        switch (_locationType)
        {
            case TriggerType.Polygon:
                return PolygonContains(point, absolute);
            case TriggerType.Radial:
                foreach (var centre in _points)
                {
                    if (point.DistanceTo(centre, DistanceUnit.Kilometres) <= _radius)
                    {
                        return true;
                    }
                }

                return false;
            case TriggerType.Polyline:
                return _points.Count >= 2 && ClosestDistanceTo(point, DistanceUnit.Kilometres) <= _radius;
            default:
                return false;
        }
    }

    /// <summary>The polygon test by the fast winding count (exact sum as fallback).</summary>
    internal bool PolygonContains(MapCoordinate point, bool absolute)
    {
        if (_points.Count < 3)
        {
            return false;
        }

        double lat = point.Latitude;
        double lng = point.Longitude;
        var box = _boundingBox;
        if (box is not null && !box.ContainsPoint(lat, lng))
        {
            return false;
        }

        var winding = Winding();
        int? turns = winding.Turns(point);
        if (turns is int k)
        {
            // The winding angle is -360 k (to far better than the threshold).
            if (absolute)
            {
                return k != 0;
            }

            return _clockwise ? k > 0 : k < 0;
        }

        double sum = winding.AngleSum(lat, lng);
        return WindingSays(sum, absolute);
    }

    private bool WindingSays(double sum, bool absolute)
    {
        if (absolute)
        {
            return Math.Abs(sum) > WindingThreshold;
        }

        return _clockwise ? sum < -WindingThreshold : sum > WindingThreshold;
    }

    /// <summary>The polygon test by summing the exact turn angles, without the fast winding count (for comparison).</summary>
    internal bool PolygonContainsByAngleSum(MapCoordinate point, bool absolute)
    {
        if (_points.Count < 3)
        {
            return false;
        }

        var box = _boundingBox;
        if (box is not null && !box.ContainsPoint(point))
        {
            return false;
        }

        return WindingSays(Winding().AngleSum(point.Latitude, point.Longitude), absolute);
    }

    private MapCoordinate ClosestCirclePoint(MapCoordinate point)
    {
        double best = NoDistanceYet;
        var nearest = new MapCoordinate(0, 0);
        foreach (var centre in _points)
        {
            double d = point.DistanceTo(centre, DistanceUnit.Kilometres);
            if (d < best)
            {
                best = d;
                nearest = centre;
            }
        }

        if (nearest.Latitude != 90 && nearest.Latitude != -90)
        {
            return CoordinateHelpers.DestinationPointFromBearingAndDistance(nearest, _radius, CoordinateHelpers.GetAngle(nearest.Latitude, nearest.Longitude, point.Latitude, point.Longitude));
        }

        double bearing = nearest.Latitude == 90 ? 180 : 0;
        double latitude = CoordinateHelpers.DestinationPointFromBearingAndDistance(nearest, _radius, bearing).Latitude;
        return new MapCoordinate(latitude, point.Longitude);
    }

    /// <summary>The distance cache shared by the closest and centre distances.</summary>
    private double CachedDistance(MapCoordinate point, DistanceUnit unit, bool toOutline)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (_distanceCalculatedFrom is not null
            && point.Equals(_distanceCalculatedFrom)
            && _distanceUnit == unit
            && _distanceToOutline == toOutline
            && _distanceShapeVersion == _shapeVersion
            && (toOutline || ReferenceEquals(_distanceCentre, _centre)))
        {
            return _distance;
        }

        long shapeVersion = _shapeVersion;
        var centre = _centre;
        double distance = toOutline ? point.DistanceTo(ClosestPointTo(point), unit) : RequireCentre().DistanceTo(point, unit);
        LastDistance = distance;
        _distanceCalculatedFrom = point;
        _distanceUnit = unit;
        _distanceToOutline = toOutline;
        _distanceShapeVersion = shapeVersion;
        _distanceCentre = centre;
        return _distance;
    }

    private MapCoordinate RequireCentre()
    {
        return _centre ?? throw new InvalidOperationException("The trigger has no centre yet: it needs enough points for its shape (3 for a polygon, 2 for a polyline, 1 for a radial trigger).");
    }
}
