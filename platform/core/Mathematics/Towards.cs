using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Steps that approach a target by a bounded amount and never overshoot, shared by every screen.</summary>
public static class Towards
{
    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float Move(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Moves a point towards <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 Move(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    /// <summary>Turns towards <paramref name="target"/> by at most <paramref name="maxDegrees"/> along the shortest arc.</summary>
    public static Quaternion Turn(Quaternion current, Quaternion target, float maxDegrees) => Rotations.RotateTowards(current, target, maxDegrees);

    /// <summary>Scales towards <paramref name="target"/> by at most <paramref name="maxDelta"/> per component.</summary>
    public static Vector3 Shrink(Vector3 current, Vector3 target, float maxDelta) =>
        new(Move(current.X, target.X, maxDelta), Move(current.Y, target.Y, maxDelta), Move(current.Z, target.Z, maxDelta));
}
