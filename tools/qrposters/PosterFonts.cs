using SkiaSharp;

namespace Wispwatch.Tools.QrPosters;

/// <summary>The poster's fonts through the system's font configuration: DejaVu where it is, any sans font otherwise.</summary>
internal static class PosterFonts
{
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Find(SKFontStyle.Bold));
    private static readonly Lazy<SKTypeface> PlainFace = new(() => Find(SKFontStyle.Normal));

    public static SKTypeface Bold => BoldFace.Value;
    public static SKTypeface Plain => PlainFace.Value;

    private static SKTypeface Find(SKFontStyle style)
    {
        foreach (var family in new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans" })
            if (SKFontManager.Default.MatchFamily(family, style) is { } typeface) return typeface;
        return SKTypeface.Default;
    }

    /// <summary>Draws one line centred on <paramref name="x"/>, shrinking it until it fits <paramref name="maxWidth"/>.</summary>
    public static void Centred(SKCanvas canvas, string text, float x, float y, float size, float maxWidth, SKTypeface face, SKColor colour)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias };
        while (font.MeasureText(text) > maxWidth && font.Size > 8) font.Size -= 1;
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>Draws <paramref name="text"/> centred, broken into at most <paramref name="maxLines"/> lines of
    /// <paramref name="maxWidth"/>, the first line's baseline at <paramref name="y"/>; returns the lines used.</summary>
    public static int Wrapped(SKCanvas canvas, string text, float x, float y, float size, float maxWidth, int maxLines, SKTypeface face, SKColor colour)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias };
        var lines = Lines(text, font, maxWidth);
        while (lines.Count > maxLines && font.Size > 8)
        {
            font.Size -= 2;
            lines = Lines(text, font, maxWidth);
        }
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        for (int i = 0; i < lines.Count; i++) canvas.DrawText(lines[i], x, y + i * font.Size * 1.25f, SKTextAlign.Center, font, paint);
        return lines.Count;
    }

    private static List<string> Lines(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureText(tried) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
