using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The window's font: one TrueType file rasterised at a few sizes, each with the glyphs of Latin text and the common
/// symbols. A text with a character not yet in the atlases adds it; the atlases are rebuilt before the next frame draws.
/// Without a TrueType file the built-in font serves (ASCII only), and the log says so once.
/// Measuring and drawing use the same atlases, so widths the layout computes are the widths drawn.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];
    private readonly SortedSet<int> _codepoints = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string? _path;
    private bool _dirty = true;

    /// <summary>Uses the font at <paramref name="path"/>, or the built-in font when null.</summary>
    public FontLibrary(string? path, IDebugLog log)
    {
        _path = path;
        if (path == null) log.Warning("no TrueType font found (install fonts-dejavu-core); using the built-in font, which has ASCII only");
        else log.Log($"font: {path}");
        AddRange(32, 126); AddRange(160, 383); AddRange(0x2010, 0x2027); AddRange(0x2030, 0x203A);
        AddRange(0x2190, 0x2195);
        foreach (var c in new[] { 0x20AC, 0x2122, 0x2212, 0x2713, 0x2717, 0x25B2, 0x25BC, 0x25CF, 0x25CB, 0x2605, 0x2606, 0x00B0 }) _codepoints.Add(c);
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path => _path;

    /// <summary>Spacing between letters relative to the size.</summary>
    public const float Spacing = 0f;

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are in the atlases (they appear from the next rebuild).</summary>
    public void Require(string text)
    {
        if (_path == null) return;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && _codepoints.Add(rune.Value)) _dirty = true;
    }

    /// <summary>The atlas for drawing at <paramref name="size"/> pixels: the smallest one at least that big.</summary>
    public Font For(float size)
    {
        if (_dirty) Rebuild();
        int bucket = Sizes.FirstOrDefault(s => s >= size, Sizes[^1]);
        return _fonts.TryGetValue(bucket, out var f) ? f : Raylib.GetFontDefault();
    }

    /// <summary>Width and height of one line of text drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        Require(text);
        return Raylib.MeasureTextEx(For(size), text, size, Spacing * size);
    }

    /// <summary>Draws one line with its top left at <paramref name="position"/> (window pixels).</summary>
    public void Draw(string text, Vector2 position, float size, Color colour)
    {
        Require(text);
        Raylib.DrawTextEx(For(size), text, position, size, Spacing * size, colour);
    }

    private void Rebuild()
    {
        _dirty = false;
        if (_path == null) return;
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
        var points = _codepoints.ToArray();
        foreach (var size in Sizes)
        {
            var font = Raylib.LoadFontEx(_path, size, points, points.Length);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[size] = font;
        }
    }

    private void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++) _codepoints.Add(c);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
