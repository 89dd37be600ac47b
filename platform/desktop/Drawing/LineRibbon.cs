using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// A line's ribbon as triangles in world space: each piece a strip turned towards the eye, its width changing evenly with
/// the distance along the line from the start width to the end width (a loop reaches the end width where it closes).
/// Without corner vertices the pieces are stretched by half their width at both ends so corners close; with them the
/// pieces end at their points and the outside of every corner is filled with a fan of that many extra vertices, so the
/// corner is round.
/// </summary>
internal static class LineRibbon
{
    [ThreadStatic] private static float[]? s_along;

    /// <summary>Adds the ribbon's triangles (three corners each) to <paramref name="triangles"/>.</summary>
    public static void Build(IReadOnlyList<Vector3> points, bool loop, float startWidth, float endWidth, int cornerVertices, Vector3 eye, List<Vector3> triangles)
    {
        int n = points.Count;
        if (n < 2) return;
        bool closed = loop && n > 2;
        int segments = closed ? n : n - 1;
        // The distances along the line, in a buffer kept for the next line: every outline is drawn every frame.
        if (s_along == null || s_along.Length < segments + 1) s_along = new float[Math.Max(segments + 1, 64)];
        var along = s_along;
        along[0] = 0f;
        for (int i = 0; i < segments; i++) along[i + 1] = along[i] + Vector3.Distance(points[i], points[(i + 1) % n]);
        float total = MathF.Max(along[segments], 1e-6f);
        float WidthAt(int k) => startWidth + (endWidth - startWidth) * (along[k] / total);
        bool round = cornerVertices > 0;

        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            if (!Frame(a, b, eye, out var dir, out var side)) continue;
            float ha = WidthAt(i) / 2f, hb = WidthAt(i + 1) / 2f;
            var a0 = a - side * ha; var a1 = a + side * ha;
            var b0 = b - side * hb; var b1 = b + side * hb;
            if (!round)
            {
                a0 -= dir * ha; a1 -= dir * ha;
                b0 += dir * hb; b1 += dir * hb;
            }
            Add(triangles, a0, b0, b1);
            Add(triangles, a0, b1, a1);
        }
        if (!round) return;

        // The corners: every inner point, and for a loop every point (where it closes too).
        for (int k = closed ? 0 : 1; k < (closed ? n : n - 1); k++)
        {
            var p = points[k];
            var before = points[(k - 1 + n) % n];
            var after = points[(k + 1) % n];
            if (!Frame(before, p, eye, out var d1, out var s1) || !Frame(p, after, eye, out _, out var s2)) continue;
            // A line turning towards its own side has its outside on the other side.
            float turn = Vector3.Dot(after - p, s1);
            if (MathF.Abs(turn) < 1e-9f) continue;
            var o1 = turn > 0 ? -s1 : s1;
            var o2 = turn > 0 ? -s2 : s2;
            float rIn = WidthAt(k == 0 ? segments : k) / 2f, rOut = WidthAt(k) / 2f;
            int steps = cornerVertices + 1;
            var previous = p + o1 * rIn;
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                var next = p + Arc(o1, o2, d1, t) * (rIn + (rOut - rIn) * t);
                Add(triangles, p, previous, next);
                previous = next;
            }
        }
    }

    /// <summary>The unit direction of a piece and its side (across the piece, square to the way to the eye); false when either is undefined.</summary>
    private static bool Frame(Vector3 a, Vector3 b, Vector3 eye, out Vector3 dir, out Vector3 side)
    {
        var piece = b - a;
        side = Vector3.Cross(piece, eye - (a + b) * 0.5f);
        dir = default;
        if (side.LengthSquared() < 1e-12f || piece.LengthSquared() < 1e-12f) return false;
        side = Vector3.Normalize(side);
        dir = Vector3.Normalize(piece);
        return true;
    }

    /// <summary>
    /// The unit direction a fraction <paramref name="t"/> of the way round from <paramref name="from"/> to <paramref name="to"/>;
    /// when they point opposite ways (the line turns back) the way round passes <paramref name="ahead"/>.
    /// </summary>
    private static Vector3 Arc(Vector3 from, Vector3 to, Vector3 ahead, float t)
    {
        if (Vector3.Dot(from, to) < -0.999f)
            return t <= 0.5f ? Slerp(from, ahead, t * 2f) : Slerp(ahead, to, t * 2f - 1f);
        return Slerp(from, to, t);
    }

    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(cos);
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        float sin = MathF.Sin(angle);
        return a * (MathF.Sin((1 - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
    }

    private static void Add(List<Vector3> triangles, Vector3 a, Vector3 b, Vector3 c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
