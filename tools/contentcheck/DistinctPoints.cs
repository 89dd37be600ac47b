using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>Counts the points that are different places, as the coordinates' own equality sees them.</summary>
internal static class DistinctPoints
{
    public static int Count(IEnumerable<MapCoordinate> points)
    {
        var seen = new List<MapCoordinate>();
        foreach (var point in points)
        {
            if (!seen.Any(known => known.Equals(point))) seen.Add(point);
        }
        return seen.Count;
    }
}
