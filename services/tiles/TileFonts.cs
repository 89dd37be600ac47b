using SkiaSharp;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The typefaces of the map's words. DejaVu is read from the system's font folder (the repository's setup installs it);
/// elsewhere Skia's default face stands in, so labels still show. Typefaces are immutable and shared by every thread.
/// </summary>
internal static class TileFonts
{
    private static readonly string[] Folders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"];

    public static SKTypeface Sans { get; } = Load("DejaVuSans.ttf", SKFontStyle.Normal);
    public static SKTypeface SansBold { get; } = Load("DejaVuSans-Bold.ttf", SKFontStyle.Bold);
    public static SKTypeface SerifItalic { get; } = Load("DejaVuSerif-Italic.ttf", SKFontStyle.Italic);

    private static SKTypeface Load(string file, SKFontStyle style)
    {
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
                return face;
        }

        return SKTypeface.FromFamilyName("DejaVu Sans", style) ?? SKTypeface.Default;
    }
}
