namespace Wispwatch.Platform;

/// <summary>
/// A texture drawn over the rectangle, through a window of texture coordinates (<see cref="UvRect"/>, fractions with the
/// origin at the bottom left of the texture): a camera picture, a map tile, a rendered view.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown, or null (nothing drawn but the colour).</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions; (0, 0, 1, 1) shows all of it.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}
