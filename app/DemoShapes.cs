using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>Simple meshes for the demo screen, wound as the engine expects (front faces counter-clockwise seen from the front).</summary>
internal static class DemoShapes
{
    /// <summary>A box of the given half sizes centred on the origin.</summary>
    public static Mesh Box(Vector3 half, string name = "box")
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        // Each face: its outward normal and two edge directions whose cross product is that normal.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            int b = positions.Count;
            positions.Add((n - u - v) * half); positions.Add((n - u + v) * half); positions.Add((n + u + v) * half); positions.Add((n + u - v) * half);
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh(positions.ToArray(), indices.ToArray(), name);
    }
}
