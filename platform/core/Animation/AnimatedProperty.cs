namespace Wispwatch.Platform;

/// <summary>Which part of a transform an animation channel drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (values x, y, z).</summary>
    Position,
    /// <summary>Local rotation (values are quaternions x, y, z, w).</summary>
    Rotation,
    /// <summary>Local scale (values x, y, z).</summary>
    Scale,
}
