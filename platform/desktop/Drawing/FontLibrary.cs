using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The window's font: one TrueType file rasterised once, large and with mipmaps, with the glyphs of Latin text and the
/// common symbols. A text with a character not yet in the atlas adds it; the atlas is rebuilt before the next frame draws.
/// Without a TrueType file the built-in font serves (ASCII only), and the log says so once.
/// Measuring and drawing use the same atlas at every size, so the widths the layout computes are the widths drawn.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private const int AtlasSize = 96;
    private readonly SortedSet<int> _codepoints = new();
    private Font? _font;
    private Font? _retired;
    private string? _path;
    private readonly IDebugLog _log;
    private bool _dirty = true;
    // Interfaces measure the same few texts over and over (every frame, for layout and for alignment).
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = new();

    /// <summary>Uses the font at <paramref name="path"/>, or the built-in font when null.</summary>
    public FontLibrary(string? path, IDebugLog log)
    {
        _path = path;
        _log = log;
        if (path == null) log.Warning("no TrueType font found (install fonts-dejavu-core); using the built-in font, which has ASCII only");
        else log.Log($"font: {path}");
        AddRange(32, 126); AddRange(160, 383); AddRange(0x2010, 0x2027); AddRange(0x2030, 0x203A);
        AddRange(0x2190, 0x2195);
        _codepoints.Add(SolidGlyph);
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

    /// <summary>The font to draw and measure with.</summary>
    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font ?? Raylib.GetFontDefault();
        }
    }

    // A full block: its middle is a patch of fully covered texels, so plain panels can be drawn from the atlas too and
    // share the draw calls of the text around them.
    private const int SolidGlyph = 0x2588;

    /// <summary>
    /// The atlas coordinates (0..1) of a fully covered texel, for drawing plain colour from the atlas; null with the
    /// built-in font, whose atlas has no such patch.
    /// </summary>
    public unsafe System.Numerics.Vector2? SolidTexel
    {
        get
        {
            var font = Font;
            if (_font == null) return null;
            if (_indexedGeneration != Generation) IndexGlyphs(font);
            if (!_glyphIndex.TryGetValue(SolidGlyph, out var i)) return null;
            var rec = font.Recs[i];
            if (rec.Width < 4 || rec.Height < 4) return null;
            return new System.Numerics.Vector2((rec.X + rec.Width / 2f) / font.Texture.Width, (rec.Y + rec.Height / 2f) / font.Texture.Height);
        }
    }

    /// <summary>Changes whenever the atlas is rebuilt, so glyph placements worked out before know they are stale.</summary>
    public int Generation { get; private set; }

    private readonly Dictionary<int, int> _glyphIndex = new();
    private int _indexedGeneration = -1;

    /// <summary>
    /// Appends the glyph quads of one line drawn with its top left at <paramref name="topLeft"/> (surface pixels, rows
    /// from the top) at <paramref name="size"/> pixels, placed as the font library draws them: each glyph at its offset
    /// and padding, the pen moving by its advance (or its width when it has none) plus the spacing; spaces draw nothing.
    /// </summary>
    internal unsafe void LayOutLine(string text, Vector2 topLeft, float size, List<GlyphQuad> into)
    {
        Require(text);
        var font = Font;
        if (_indexedGeneration != Generation) IndexGlyphs(font);
        float scale = size / font.BaseSize;
        float spacing = SpacingAt(size);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = IndexOf(rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                float x0 = topLeft.X + pen + glyph.OffsetX * scale - pad * scale;
                float y0 = topLeft.Y + glyph.OffsetY * scale - pad * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                into.Add(new GlyphQuad(x0, y0, x0 + w, y0 + h, sx / texW, sy / texH, (sx + sw) / texW, (sy + sh) / texH));
            }
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    private unsafe void IndexGlyphs(Font font)
    {
        _glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++) _glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        _indexedGeneration = Generation;
    }

    private int IndexOf(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out var i) ? i : _glyphIndex.TryGetValue('?', out var q) ? q : 0;

    /// <summary>Distance from one line's top to the next, relative to the size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>Width and height of one line of text drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (_measured.TryGetValue((text, size), out var known) && !_dirty) return known;
        Require(text);
        var font = Font;
        var measured = Raylib.MeasureTextEx(font, text, size, SpacingAt(size));
        if (_measured.Count > 8192) _measured.Clear();
        _measured[(text, size)] = measured;
        return measured;
    }

    /// <summary>Draws one line with its top left at <paramref name="position"/> (window pixels).</summary>
    public void Draw(string text, Vector2 position, float size, Color colour)
    {
        Require(text);
        var font = Font;
        Raylib.DrawTextEx(font, text, position, size, SpacingAt(size), colour);
    }

    /// <summary>Pixels between letters at a size: the built-in pixel font has no spacing of its own and needs a tenth of the size.</summary>
    private float SpacingAt(float size) => _font == null ? size / 10f : Spacing * size;

    private void Rebuild()
    {
        _dirty = false;
        Generation++;
        _measured.Clear();
        if (_path == null) return;
        // The atlas this one replaces may still be named by quads of the frame being drawn: it goes at the next rebuild.
        if (_retired is { } older) Raylib.UnloadFont(older);
        _retired = _font;
        _font = null;
        var points = _codepoints.ToArray();
        // The loader is only handed a file laid out as a font: it reads other files past their end.
        var font = FontFile.LooksSound(_path) ? Raylib.LoadFontEx(_path, AtlasSize, points, points.Length) : default;
        // A file the library cannot read gives back its built-in font, which is not ours to keep or free.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _log.Warning($"the font \"{_path}\" could not be read; using the built-in font, which has ASCII only");
            _path = null;
            return;
        }
        // Small text is drawn from the large atlas: mipmaps keep it smooth instead of speckled.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _font = font;
    }

    private void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++) _codepoints.Add(c);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_font is { } f) Raylib.UnloadFont(f);
        if (_retired is { } r) Raylib.UnloadFont(r);
        _font = null;
        _retired = null;
    }
}
