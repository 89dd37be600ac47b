using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Keyed values of one transform property of one node. The node is named by <see cref="NodePath"/>: child indices from
/// the animator's object down (empty for the animator's object itself), so clips stay valid for every clone of a model.
/// Key times are seconds, ascending; before the first key the first value holds, after the last the last.
/// </summary>
public sealed class AnimationChannel
{
    /// <summary>Creates a channel; <paramref name="times"/> and <paramref name="values"/> must have the same, non-zero length.</summary>
    public AnimationChannel(int[] nodePath, AnimatedProperty property, float[] times, Vector4[] values, AnimationInterpolation interpolation = AnimationInterpolation.Linear, string nodeName = "")
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException($"a channel needs as many values as key times (at least one), got {times.Length} times and {values.Length} values");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"key times must ascend; {times[i]} follows {times[i - 1]}", nameof(times));
        NodePath = nodePath; Property = property; Times = times; Values = values; Interpolation = interpolation; NodeName = nodeName;
    }

    /// <summary>Child indices from the animator's object to the animated node.</summary>
    public int[] NodePath { get; }
    /// <summary>The node's name when the clip was made, for diagnostics.</summary>
    public string NodeName { get; }
    /// <summary>The property driven.</summary>
    public AnimatedProperty Property { get; }
    /// <summary>Key times, seconds, ascending.</summary>
    public float[] Times { get; }
    /// <summary>Key values: (x, y, z, 0) for position and scale, quaternions (x, y, z, w) for rotation.</summary>
    public Vector4[] Values { get; }
    /// <summary>How values between keys are found.</summary>
    public AnimationInterpolation Interpolation { get; }

    /// <summary>The time of the last key.</summary>
    public float EndTime => Times[^1];

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public Vector4 Sample(float time)
    {
        if (time <= Times[0] || Times.Length == 1) return Values[0];
        if (time >= Times[^1]) return Values[^1];
        int hi = Array.BinarySearch(Times, time);
        if (hi >= 0) return Values[hi];
        hi = ~hi;
        int lo = hi - 1;
        if (Interpolation == AnimationInterpolation.Step) return Values[lo];
        float span = Times[hi] - Times[lo];
        float t = span > 0f ? (time - Times[lo]) / span : 0f;
        if (Property == AnimatedProperty.Rotation)
        {
            var q = Quaternion.Slerp(AsQuaternion(Values[lo]), AsQuaternion(Values[hi]), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(Values[lo], Values[hi], t);
    }

    internal static Quaternion AsQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
}
