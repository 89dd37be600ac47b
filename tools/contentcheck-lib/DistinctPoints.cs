using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>Counts the points that are different places, as the coordinates' own equality sees them.</summary>
internal static class DistinctPoints
{
    // A set counts them in one pass however long the outline; comparing each point with every one before it took
    // seconds for tens of thousands of points and never ended for a million.
    public static int Count(IEnumerable<MapCoordinate> points) => new HashSet<MapCoordinate>(points, SamePlace.Instance).Count;

    /// <summary>The coordinates' equality, with a hash that agrees with it: all longitudes at a pole are one place.</summary>
    private sealed class SamePlace : IEqualityComparer<MapCoordinate>
    {
        public static readonly SamePlace Instance = new();

        public bool Equals(MapCoordinate? a, MapCoordinate? b) => a is null ? b is null : b is not null && a.Equals(b);

        // Adding zero makes a negative zero hash as the positive one it equals.
        public int GetHashCode(MapCoordinate point) => point.Latitude is 90 or -90
            ? point.Latitude.GetHashCode()
            : HashCode.Combine(point.Latitude + 0.0, CoordinateHelpers.NormaliseLongitude(point.Longitude) + 0.0);
    }
}
