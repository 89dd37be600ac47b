namespace Wispwatch.Platform;

/// <summary>
/// Where the last frame's processor time went on the game's thread, in milliseconds: the target's work before it
/// (sensors, input, network, pictures), the components (starts, updates, routines, late updates, with input routing,
/// animation, overlaps and sound), the interface layout, and the end of the frame (objects leaving, a screen swap).
/// </summary>
public readonly record struct FrameTimes(double BeforeMs, double UpdateMs, double LayoutMs, double EndMs)
{
    /// <summary>Everything the engine's frame took.</summary>
    public double TotalMs => BeforeMs + UpdateMs + LayoutMs + EndMs;
}
