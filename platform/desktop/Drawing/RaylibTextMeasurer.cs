namespace Wispwatch.Platform.Desktop;

/// <summary>Measures text with the window's font, the same atlas and spacing the interface is drawn with.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;

    public RaylibTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    /// <inheritdoc />
    public float LineWidth(ReadOnlySpan<char> line, float fontSize) => line.IsEmpty ? 0f : _fonts.Measure(line.ToString(), fontSize).X;

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * FontLibrary.LineHeightFactor;
}
