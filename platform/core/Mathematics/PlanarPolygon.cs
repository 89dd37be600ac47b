using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Questions about a polygon in a plane (points as x and y, any winding, concave too).</summary>
public static class PlanarPolygon
{
    /// <summary>
    /// True when <paramref name="p"/> lies inside <paramref name="outline"/> by the even-odd rule (a crossing count); a
    /// point exactly on an edge may count either way, and an outline of fewer than three points holds nothing.
    /// </summary>
    public static bool Contains(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside && outline.Count >= 3;
    }
}
