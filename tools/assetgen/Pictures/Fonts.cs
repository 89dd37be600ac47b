using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>
/// The fonts the pictures use, found through the system's font configuration. DejaVu is
/// asked for first because it is on almost every Linux machine; any sans font will do,
/// and the built-in default is the last resort. The committed pictures were drawn with DejaVu,
/// so only with it do regenerated pictures match them byte for byte.
/// </summary>
internal static class Fonts
{
    /// <summary>The family the committed pictures were drawn with.</summary>
    public const string Expected = "DejaVu";

    /// <summary>The families in use, for the progress report.</summary>
    public static string Describe() => $"{Sans.FamilyName} Bold, {Serif.FamilyName} Bold";

    /// <summary>Whether the pictures are drawn with the fonts the committed ones were drawn with.</summary>
    public static bool AreTheExpectedOnes =>
        Sans.FamilyName.StartsWith(Expected, StringComparison.Ordinal) && Serif.FamilyName.StartsWith(Expected, StringComparison.Ordinal);

    private static readonly Lazy<SKTypeface> SansBold = new(() => Find(["DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans"], SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> SerifBold = new(() => Find(["DejaVu Serif", "Liberation Serif", "Noto Serif", "FreeSerif"], SKFontStyle.Bold));

    public static SKTypeface Sans => SansBold.Value;
    public static SKTypeface Serif => SerifBold.Value;

    private static SKTypeface Find(string[] families, SKFontStyle style)
    {
        foreach (var family in families)
        {
            var typeface = SKFontManager.Default.MatchFamily(family, style);
            if (typeface is not null) return typeface;
        }
        return SKTypeface.Default;
    }

    /// <summary>Draws text centred on x, shrinking the size until it fits <paramref name="maxWidth"/>.</summary>
    public static void DrawCentred(SKCanvas canvas, string text, float x, float y, float size, float maxWidth, SKTypeface typeface, SKPaint paint)
    {
        using var font = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias };
        while (font.MeasureText(text) > maxWidth && font.Size > 6) font.Size -= 1;
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }
}
