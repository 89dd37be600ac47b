namespace Wispwatch.Platform;

/// <summary>
/// The part of the screen (or render target) a camera draws into, in fractions 0..1 of its width and height, with the
/// origin at the bottom left. Values outside 0..1 are allowed; the visible part is what overlaps the screen.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
