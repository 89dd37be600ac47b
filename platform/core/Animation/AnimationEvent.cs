namespace Wispwatch.Platform;

/// <summary>
/// A call made when an animation's playback passes <see cref="Time"/> seconds: the animator calls the method named
/// <see cref="FunctionName"/> (no parameters) on every component of its object that has one.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
