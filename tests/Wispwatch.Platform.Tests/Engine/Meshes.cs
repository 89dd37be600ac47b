using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

internal static class Meshes
{
    /// <summary>A closed box of side <paramref name="size"/> centred on the origin, front faces counter-clockwise seen from outside.</summary>
    public static Mesh Box(float size = 1f)
    {
        float h = size / 2f;
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) != 0 ? h : -h, (i & 2) != 0 ? h : -h, (i & 4) != 0 ? h : -h);
        int[] idx =
        [
            0, 3, 2, 0, 1, 3, // -z
            4, 7, 5, 4, 6, 7, // +z
            0, 6, 4, 0, 2, 6, // -x
            1, 7, 3, 1, 5, 7, // +x
            0, 5, 1, 0, 4, 5, // -y
            2, 7, 6, 2, 3, 7, // +y
        ];
        return new Mesh(p, idx, "Box");
    }
}
