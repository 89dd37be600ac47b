using System.Xml.Linq;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// On the map a spirit shows only to a player within its fallback radius of it. A moving spirit whose path keeps most
/// of its area farther than that is seen only by players who walk onto its path, which an organiser should know.
/// </summary>
internal static class SpiritMapReach
{
    /// <summary>Places sampled across the area's bounding box in each direction.</summary>
    private const int Samples = 40;

    /// <summary>
    /// Reports when more than half of <paramref name="area"/> lies farther than <paramref name="fallbackRadius"/> metres
    /// from the path (a closed circuit when <paramref name="closed"/>) that <paramref name="spirit"/> walks.
    /// </summary>
    public static void Check(LocationTrigger area, IReadOnlyList<MapCoordinate> outline, IReadOnlyList<MapCoordinate> path, bool closed,
        double fallbackRadius, XElement spirit, string label, FileReport report)
    {
        if (path.Count < 2 || outline.Count < 3 || !(fallbackRadius >= 0)) return;
        double south = outline.Min(p => p.Latitude), north = outline.Max(p => p.Latitude);
        double west = outline.Min(p => p.Longitude), east = outline.Max(p => p.Longitude);
        int inside = 0, far = 0;
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                var place = new MapCoordinate(south + (north - south) * (i + 0.5) / Samples, west + (east - west) * (j + 0.5) / Samples);
                if (!area.ContainsPoint(place)) continue;
                inside++;
                if (MetresToPath(place, path, closed) > fallbackRadius) far++;
            }
        if (inside == 0 || far * 2 <= inside) return;
        report.AddNote(spirit, "spirit-path-on-map",
            $"the spirit of {label} walks a path that leaves {100 * far / inside}% of the area more than its fallback radius of " +
            $"{fallbackRadius:0.#} m from it: players on the map must walk onto its path to see it (a larger 'fallbackradius' shows it from farther)");
    }

    private static double MetresToPath(MapCoordinate place, IReadOnlyList<MapCoordinate> path, bool closed)
    {
        double best = double.MaxValue;
        int segments = closed ? path.Count : path.Count - 1;
        for (int k = 0; k < segments; k++)
            best = Math.Min(best, CoordinateHelpers.FindDistanceToSegment(place, path[k], path[(k + 1) % path.Count], out _) * 1000);
        return best;
    }
}
