using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>Steps that approach a target by a bounded amount and never overshoot, shared by every screen.</summary>
public static class Towards
{
    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float Move(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// Turns a compass heading (degrees) towards <paramref name="target"/> the short way round by at most
    /// <paramref name="maxDegrees"/>, landing exactly on <paramref name="target"/> once it is that close. The result is not
    /// wrapped into [0, 360): it moves on from <paramref name="current"/> continuously, so callers normalise it when they
    /// need a bearing. Exactly opposite headings turn anticlockwise.
    /// </summary>
    public static float Heading(float current, float target, float maxDegrees)
    {
        if (current == target) return target;
        float d = (target - current) % 360f;
        if (d >= 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return MathF.Abs(d) <= maxDegrees ? target : current + MathF.Sign(d) * maxDegrees;
    }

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
