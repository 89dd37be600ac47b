using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Conversion from glTF's right-handed frame to the engine's left-handed one by mirroring x: points and directions
/// (x, y, z) → (−x, y, z); rotations (x, y, z, w) → (x, −y, −z, w), which keeps the angle and mirrors the axis; matrices
/// M → S·M·S with S = scale(−1, 1, 1). Mirroring twice gives back the input.
/// <para>Why x: a glTF model faces +z with +y up, and so does a model in the engine (the way its transform's
/// <see cref="Transform.Forward"/> points, which look-rotations aim). Mirroring x keeps that front, and keeps the model's
/// own left and right: its right hand, at −x in glTF, lies on its <see cref="Transform.Right"/> side (+x) here. Any mirror
/// keeps the look of a surface, so triangles keep their winding.</para>
/// </summary>
public static class Handedness
{
    /// <summary>Mirrors a point or direction.</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Mirrors a rotation.</summary>
    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>Mirrors an affine matrix (row vectors).</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return m;
    }
}
