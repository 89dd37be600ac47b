using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Conversion from glTF's right-handed frame (+z towards the viewer) to the engine's left-handed one by mirroring z:
/// points and directions (x, y, z) → (x, y, −z); rotations (x, y, z, w) → (−x, −y, z, w), which keeps the angle and mirrors
/// the axis; matrices M → S·M·S with S = scale(1, 1, −1). Mirroring twice gives back the input.
/// </summary>
public static class Handedness
{
    /// <summary>Mirrors a point or direction.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Mirrors a rotation.</summary>
    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>Mirrors an affine matrix (row vectors).</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }
}
