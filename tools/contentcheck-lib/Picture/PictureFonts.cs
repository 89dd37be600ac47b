/*
 * Finds one typeface per weight on first use and shares it from then on, while Font makes a new
 * SKFont for each call, which the caller disposes without touching the shared face.
 */
using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>The picture's typefaces through the system's font configuration: DejaVu where it is, any sans font otherwise.</summary>
internal static class PictureFonts
{
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Find(SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> PlainFace = new(() => Find(SKFontStyle.Normal));

    public static SKTypeface Bold => BoldFace.Value;

    public static SKTypeface Plain => PlainFace.Value;

    public static SKFont Font(SKTypeface face, float size) => new(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>
    /// Families are tried in order and the first match wins; the last resort ignores the style
    /// asked for.
    /// </summary>
    private static SKTypeface Find(SKFontStyle style)
    {
        foreach (var family in new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans" })
            if (SKFontManager.Default.MatchFamily(family, style) is { } typeface) return typeface;
        return SKTypeface.Default;
    }
}
