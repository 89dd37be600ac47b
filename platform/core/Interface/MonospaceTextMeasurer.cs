namespace Wispwatch.Platform;

/// <summary>
/// A deterministic estimate for hosts that draw nothing: every character is <see cref="CharacterWidth"/> × the font size
/// wide, and lines are <see cref="LineHeightFactor"/> × the font size apart.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharacterWidth { get; init; } = 0.5f;
    /// <summary>Line distance as a fraction of the font size.</summary>
    public float LineHeightFactor { get; init; } = 1.2f;

    /// <inheritdoc />
    public float LineWidth(ReadOnlySpan<char> line, float fontSize) => line.Length * CharacterWidth * fontSize;

    /// <inheritdoc />
    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
