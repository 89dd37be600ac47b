using System;
using System.Collections.Generic;
using LocationTriggering.Utilities;

namespace LocationTriggering;

// The derived properties: centre, orientation, pole and meridian flags and the bounding box,
// recalculated after every change of the points, type or radius.
public abstract partial class LocationTrigger
{
    private const double CentreNudgeDegrees = 0.00001;

    private static readonly MapCoordinate NorthPole = new(90, 0);
    private static readonly MapCoordinate SouthPole = new(-90, 0);

    /// <summary>Runs the calculation for the trigger's kind; false when it stopped early (too few points, unknown kind).</summary>
    private bool CalculateProperties()
    {
        switch (_locationType)
        {
            case TriggerType.Polygon:
                return CalculatePolygon();
            case TriggerType.Radial:
                return CalculateRadial();
            case TriggerType.Polyline:
                return CalculatePolyline();
            default:
                return false;
        }
    }

    private bool CalculatePolygon()
    {
        if (_points.Count < 3)
        {
            return false;
        }

        DropClosingPoint();
        _centre = CentralPoint();
        PullCentreInside();
        _clockwise = AngleSum(_centre) < 0;
        _crossesNorthPole = PointInLocation(NorthPole, false);
        _crossesSouthPole = PointInLocation(SouthPole, false);

        MapCoordinate northwest;
        MapCoordinate southeast;
        if (!PoleCorners(out northwest, out southeast))
        {
            var extent = new Extent(_points, _centre);
            if (extent.SpansDateLine(_centre))
            {
                _crossesDateLine = true;
            }

            northwest = new MapCoordinate(
                CoordinateHelpers.Wrap(extent.LargestLatitude + _centre.Latitude),
                CoordinateHelpers.Wrap(extent.SmallestLongitude + _centre.Longitude));
            southeast = new MapCoordinate(
                CoordinateHelpers.Wrap(extent.SmallestLatitude + _centre.Latitude),
                CoordinateHelpers.Wrap(extent.LargestLongitude + _centre.Longitude));
        }

        _boundingBox = new MapBoundingBox(northwest, southeast, _crossesDateLine, _crossesSouthPole, _crossesNorthPole);
        if (!_crossesNorthPole && !_crossesSouthPole && PointInLocation(_boundingBox.Centre, false))
        {
            _centre = _boundingBox.Centre;
        }

        PullCentreInside();
        CalculationCompleted();
        return true;
    }

    private bool CalculateRadial()
    {
        if (_points.Count == 0)
        {
            return false;
        }

        _centre = _points[0];
        if (_points.Count > 1)
        {
            _centre = CentralPoint();
        }

        var (north, west, south, east) = new Extent(_points, _centre).WidenedBy(_radius);

        // Both edges are already in (-180, 180]; the box spans the 180° meridian exactly when its
        // western edge lies east of its eastern edge in number. Circles clear of the meridian leave
        // the flag alone (and a flag set earlier stays set, as for every kind).
        if (west > east)
        {
            _crossesDateLine = true;
        }

        _crossesNorthPole = ContainsPoint(NorthPole);
        _crossesSouthPole = ContainsPoint(SouthPole);
        _boundingBox = new MapBoundingBox(new MapCoordinate(north, west), new MapCoordinate(south, east), _crossesDateLine, _crossesSouthPole, _crossesNorthPole);
        CalculationCompleted();
        return true;
    }

    private bool CalculatePolyline()
    {
        if (_points.Count < 2)
        {
            return false;
        }

        DropClosingPoint();
        _centre = CentralPoint();
        _crossesNorthPole = ContainsPoint(NorthPole);
        _crossesSouthPole = ContainsPoint(SouthPole);

        MapCoordinate northwest;
        MapCoordinate southeast;
        if (!PoleCorners(out northwest, out southeast))
        {
            var extent = new Extent(_points, _centre);
            if (extent.SpansDateLine(_centre))
            {
                _crossesDateLine = true;
            }

            var (north, west, south, east) = extent.WidenedBy(_radius);
            northwest = new MapCoordinate(north, west);
            southeast = new MapCoordinate(south, east);
        }

        _boundingBox = new MapBoundingBox(northwest, southeast, _crossesDateLine, _crossesSouthPole, _crossesNorthPole);
        if (!_crossesNorthPole && !_crossesSouthPole && ContainsPoint(_boundingBox.Centre))
        {
            _centre = ClosestPointTo(_centre);
        }

        CalculationCompleted();
        return true;
    }

    private void CalculationCompleted()
    {
        GeometryCompleted();
        OnPropertyChanged(nameof(Centre));
    }

    /// <summary>A closed outline given with its first point repeated at the end loses the repeat (once).</summary>
    private void DropClosingPoint()
    {
        if (_points[0].Equals(_points[_points.Count - 1]))
        {
            _points.RemoveAt(_points.Count - 1);
            ShapeChanged();
        }
    }

    /// <summary>The corners of a pole box, when a pole flag is set; false otherwise.</summary>
    private bool PoleCorners(out MapCoordinate northwest, out MapCoordinate southeast)
    {
        if (_crossesNorthPole)
        {
            double west = double.MaxValue;
            double east = double.MaxValue;
            foreach (var point in _points)
            {
                if (point.Longitude < 0)
                {
                    west = Math.Min(west, point.Latitude);
                }
                else
                {
                    east = Math.Min(east, point.Latitude);
                }
            }

            northwest = new MapCoordinate(west, -180);
            southeast = new MapCoordinate(east, 0);
            return true;
        }

        if (_crossesSouthPole)
        {
            double east = -double.MaxValue;
            double west = -double.MaxValue;
            foreach (var point in _points)
            {
                if (point.Longitude >= 0)
                {
                    east = Math.Max(east, point.Latitude);
                }
                else
                {
                    west = Math.Max(west, point.Latitude);
                }
            }

            northwest = new MapCoordinate(east, 0);
            southeast = new MapCoordinate(west, 180);
            return true;
        }

        northwest = null!;
        southeast = null!;
        return false;
    }

    /// <summary>The spherical mean of the points (the one point itself when there is only one).</summary>
    private MapCoordinate CentralPoint()
    {
        if (_points.Count == 1)
        {
            return _points[0];
        }

        double x = 0;
        double y = 0;
        double z = 0;
        foreach (var point in _points)
        {
            double phi = CoordinateHelpers.toRadians(point.Latitude);
            double lambda = CoordinateHelpers.toRadians(point.Longitude);
            x += Math.Cos(phi) * Math.Cos(lambda);
            y += Math.Cos(phi) * Math.Sin(lambda);
            z += Math.Sin(phi);
        }

        int count = _points.Count;
        x /= count;
        y /= count;
        z /= count;
        x = Math.Abs(x) < 1e-8 ? 0 : x;
        y = Math.Abs(y) < 1e-8 ? 0 : y;
        z = Math.Abs(z) < 1e-8 ? 0 : z;
        return new MapCoordinate(Math.Atan2(z, Math.Sqrt(x * x + y * y)) * 180 / Math.PI, Math.Atan2(y, x) * 180 / Math.PI);
    }

    /// <summary>A centre outside the polygon moves onto its nearest outline point and 0.00001° further in each axis.</summary>
    private void PullCentreInside()
    {
        var centre = _centre!;
        if (PointInLocation(centre, true))
        {
            return;
        }

        var nearest = ClosestPointTo(centre);
        double latitudeStep = nearest.Latitude - centre.Latitude > 0 ? 1 : -1;
        double longitudeStep = nearest.Longitude - centre.Longitude > 0 ? 1 : -1;
        _centre = new MapCoordinate(nearest.Latitude + latitudeStep * CentreNudgeDegrees, nearest.Longitude + longitudeStep * CentreNudgeDegrees);
    }

    /// <summary>The extreme points and offsets of a point list relative to a centre, wrapped across the 180° meridian.</summary>
    private readonly struct Extent
    {
        public readonly MapCoordinate WestMost;
        public readonly MapCoordinate EastMost;
        public readonly MapCoordinate SouthMost;
        public readonly MapCoordinate NorthMost;
        public readonly double SmallestLongitude;
        public readonly double LargestLongitude;
        public readonly double SmallestLatitude;
        public readonly double LargestLatitude;

        public Extent(List<MapCoordinate> points, MapCoordinate centre)
        {
            WestMost = EastMost = SouthMost = NorthMost = points[0];
            SmallestLongitude = LargestLongitude = CoordinateHelpers.Wrap(points[0].Longitude - centre.Longitude);
            SmallestLatitude = LargestLatitude = CoordinateHelpers.Wrap(points[0].Latitude - centre.Latitude);
            foreach (var point in points)
            {
                double dl = CoordinateHelpers.Wrap(point.Longitude - centre.Longitude);
                double dp = CoordinateHelpers.Wrap(point.Latitude - centre.Latitude);
                if (dl < SmallestLongitude)
                {
                    SmallestLongitude = dl;
                    WestMost = point;
                }

                if (dl > LargestLongitude)
                {
                    LargestLongitude = dl;
                    EastMost = point;
                }

                if (dp < SmallestLatitude)
                {
                    SmallestLatitude = dp;
                    SouthMost = point;
                }

                if (dp > LargestLatitude)
                {
                    LargestLatitude = dp;
                    NorthMost = point;
                }
            }
        }

        /// <summary>True when the points reach past the 180° meridian on either side of <paramref name="centre"/>.</summary>
        public bool SpansDateLine(MapCoordinate centre) =>
            centre.Longitude + LargestLongitude > 180 || centre.Longitude + SmallestLongitude < -180;

        /// <summary>
        /// The edges of the box around circles of <paramref name="radius"/> km drawn about the extreme points: the
        /// latitudes reached due north and south, the longitudes due west and east (each already in range).
        /// </summary>
        public (double North, double West, double South, double East) WidenedBy(double radius)
        {
            double west = CoordinateHelpers.DestinationPointFromBearingAndDistance(WestMost, radius, 270).Longitude;
            double east = CoordinateHelpers.DestinationPointFromBearingAndDistance(EastMost, radius, 90).Longitude;
            double south = CoordinateHelpers.DestinationPointFromBearingAndDistance(SouthMost, radius, 180).Latitude;
            double north = CoordinateHelpers.DestinationPointFromBearingAndDistance(NorthMost, radius, 0).Latitude;
            return (north, west, south, east);
        }
    }
}
