namespace Wispwatch.Platform;

/// <summary>The ways a target draws: each needs its shader programs and their driver state ready before it is first used.</summary>
public enum ShaderPass
{
    /// <summary>A lit, opaque surface.</summary>
    Lit,
    /// <summary>A lit surface cut out where its alpha is under the cut-off.</summary>
    LitCutout,
    /// <summary>A lit surface blended over what lies behind it (glass).</summary>
    LitBlended,
    /// <summary>A surface in its own colours, without lighting.</summary>
    Unlit,
    /// <summary>An occluder that writes depth and no colour.</summary>
    DepthOnly,
    /// <summary>A line drawn as a ribbon facing the camera.</summary>
    Line,
    /// <summary>A soft glow facing the camera.</summary>
    Glow,
    /// <summary>The sky of a camera that clears to it.</summary>
    Sky,
}
