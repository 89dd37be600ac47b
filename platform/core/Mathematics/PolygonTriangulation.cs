using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Splits a simple polygon (convex or not, either winding) into triangles by ear clipping, so that caps of prisms and
/// flat areas of any outline are covered exactly once.
/// </summary>
public static class PolygonTriangulation
{
    /// <summary>
    /// Triangles of the polygon <paramref name="points"/> (in the plane, any winding, not closed by a repeated point) as
    /// index triples into <paramref name="points"/>, every triangle wound as the polygon is. A polygon of n ≥ 3 points
    /// gives n − 2 triangles; fewer than 3 points give none. Points that repeat or lie on a straight line are kept out of
    /// the triangles' corners where possible; a self-crossing outline still gives n − 2 triangles, though they may then
    /// overlap.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return [];
        var result = new int[(n - 2) * 3];
        int written = 0;
        var left = new List<int>(n);
        for (int i = 0; i < n; i++) left.Add(i);
        float winding = SignedArea(points) >= 0 ? 1f : -1f;

        while (left.Count > 3)
        {
            int ear = FindEar(points, left, winding, strict: true);
            if (ear < 0) ear = FindEar(points, left, winding, strict: false);
            // Nothing qualifies on a self-crossing outline: cut the corner of the first point and carry on.
            if (ear < 0) ear = 0;
            int count = left.Count;
            result[written++] = left[(ear + count - 1) % count];
            result[written++] = left[ear];
            result[written++] = left[(ear + 1) % count];
            left.RemoveAt(ear);
        }
        result[written++] = left[0];
        result[written++] = left[1];
        result[written] = left[2];
        return result;
    }

    /// <summary>Twice the signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        float sum = 0;
        for (int i = 0, n = points.Count; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    private static int FindEar(IReadOnlyList<Vector2> points, List<int> left, float winding, bool strict)
    {
        int count = left.Count;
        for (int i = 0; i < count; i++)
        {
            var a = points[left[(i + count - 1) % count]];
            var b = points[left[i]];
            var c = points[left[(i + 1) % count]];
            float turn = Cross(b - a, c - b) * winding;
            if (strict ? turn <= 1e-9f : turn < 0) continue;
            bool empty = true;
            for (int j = 0; j < count && empty; j++)
            {
                if (j == i || j == (i + count - 1) % count || j == (i + 1) % count) continue;
                var p = points[left[j]];
                if (p == a || p == b || p == c) continue;
                if (Inside(p, a, b, c, winding)) empty = false;
            }
            if (empty) return i;
        }
        return -1;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float winding) =>
        Cross(b - a, p - a) * winding >= 0 && Cross(c - b, p - b) * winding >= 0 && Cross(a - c, p - c) * winding >= 0;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
