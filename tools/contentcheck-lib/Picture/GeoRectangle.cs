using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>A rectangle of latitudes and longitudes (degrees) grown point by point; empty until the first point.</summary>
internal sealed class GeoRectangle
{
    public double North { get; private set; } = double.NegativeInfinity;
    public double South { get; private set; } = double.PositiveInfinity;
    public double East { get; private set; } = double.NegativeInfinity;
    public double West { get; private set; } = double.PositiveInfinity;

    /// <summary>True until a point was added.</summary>
    public bool IsEmpty => North < South;

    public void Add(double latitude, double longitude)
    {
        North = Math.Max(North, latitude);
        South = Math.Min(South, latitude);
        East = Math.Max(East, longitude);
        West = Math.Min(West, longitude);
    }

    public void Add(MapCoordinate point) => Add(point.Latitude, point.Longitude);

    public void AddAll(IEnumerable<MapCoordinate> points)
    {
        foreach (var point in points) Add(point);
    }

    /// <summary>Grows the rectangle by a circle of <paramref name="metres"/> round <paramref name="point"/>.</summary>
    public void AddCircle(MapCoordinate point, double metres)
    {
        foreach (var bearing in new[] { 0.0, 90, 180, 270 })
            Add(point.PointAtDistanceAndBearing(metres / 1000, bearing, DistanceUnit.Kilometres));
    }
}
