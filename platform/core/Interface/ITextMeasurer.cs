namespace Wispwatch.Platform;

/// <summary>
/// Measures text for layout; the target supplies one that agrees with how it draws. Sizes are in the same units as the
/// font size (canvas units).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The width of one line of text (no line breaks) at a font size.</summary>
    float LineWidth(ReadOnlySpan<char> line, float fontSize);

    /// <summary>The distance from one line to the next at a font size (before the text's own line spacing).</summary>
    float LineHeight(float fontSize);
}
