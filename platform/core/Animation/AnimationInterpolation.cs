namespace Wispwatch.Platform;

/// <summary>How values between two keys are found.</summary>
public enum AnimationInterpolation
{
    /// <summary>Straight blend (spherical for rotations).</summary>
    Linear,
    /// <summary>The earlier key's value holds until the next key.</summary>
    Step,
}
