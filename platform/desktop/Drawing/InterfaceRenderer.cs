using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Draws a screen's interface over its 3D picture: canvases back to front, widgets in tree order, each clipped by the masks
/// above it and tinted by its effective colour. Widget rectangles are in screen pixels with the origin at the bottom left;
/// the drawing surface counts rows from the top, so every y is turned over once, here.
/// <para>Everything goes into one stream of quads: upright widgets are clipped on the processor (cutting their texture
/// coordinates to match), so a change of clip costs no flush, and consecutive quads of one texture share a draw call.
/// Only a turned widget inside a clip is cut by the GPU's scissor. A text's glyph quads are worked out once and kept until
/// its lines, size, place, alignment or the font atlas change.</para>
/// </summary>
internal sealed class InterfaceRenderer
{
    private const int GlQuads = 7;
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly ConditionalWeakTable<Text, TextDrawing> _texts = new();
    // Plain panels are drawn from a solid patch of the font atlas where it has one, so they share the draw calls of the
    // text around them (on a software GL every draw call costs dearly); else from the library's 1 × 1 white texture.
    private Texture2D _plain;
    private Vector2 _plainUv;

    private void ChoosePlainTexture()
    {
        if (_fonts.SolidTexel is { } uv)
        {
            _plain = _fonts.Font.Texture;
            _plainUv = uv;
        }
        else
        {
            _plain = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _plainUv = new Vector2(0.5f, 0.5f);
        }
    }

    private void DrawPlain(RectTransform rt, UiRect rect, Color tint, int surfaceHeight, bool upright, in PixelClip cut) =>
        DrawRect(rt, rect, _plainUv.X, _plainUv.Y, _plainUv.X, _plainUv.Y, _plain, tint, surfaceHeight, upright, cut);

    public InterfaceRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Quads drawn by the last <see cref="Draw"/> (glyphs included), for the per-phase readout.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>
    /// Draws the interface of <paramref name="screen"/> onto the surface being drawn (of the given height in pixels);
    /// <paramref name="focused"/> is the input whose caret blinks.
    /// </summary>
    /// <param name="behindScene">True for the canvases drawn behind the 3D cameras, false for the others, null for all.</param>
    public void Draw(Screen screen, LayoutSystem layout, int surfaceHeight, double time, InputField? focused, bool? behindScene = null)
    {
        var graphics = behindScene is { } behind ? layout.DrawOrder(screen, behind) : layout.DrawOrder(screen);
        // A glyph new to the atlas rebuilds it: better before this frame's quads name the old one.
        _ = _fonts.Font;
        ChoosePlainTexture();
        QuadsDrawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var rt = g.RectTransform;
            var colour = g.DrawColourOf(rt);
            if (colour.W <= 0.001f) continue;
            var clip = rt.Clip;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            bool unclipped = clip.Width > 1e20f;
            var m = rt.ToScreen;
            bool upright = m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 > 0;
            var cut = unclipped || !upright ? PixelClip.None : PixelClip.Of(clip, surfaceHeight);
            bool scissor = !unclipped && !upright;
            if (scissor)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(surfaceHeight - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            var tint = ToColour(colour);
            switch (g)
            {
                case Text text: DrawText(text, rt, tint, surfaceHeight, cut); break;
                case Image image: DrawImage(image, rt, tint, surfaceHeight, upright, cut); break;
                case RawImage raw: DrawRaw(raw, rt, tint, surfaceHeight, upright, cut); break;
                default: DrawPlain(rt, rt.LocalRect, tint, surfaceHeight, upright, cut); break;
            }
            if (focused != null && g is Text shownText && focused.TextComponent == shownText && focused.IsFocused)
                DrawCaret(focused, shownText, colour, surfaceHeight, time);
            if (scissor)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, RectTransform rt, Color tint, int surfaceHeight, bool upright, in PixelClip cut)
    {
        var rect = image.DrawRect();
        if (image.Picture is not { } picture)
        {
            DrawPlain(rt, rect, tint, surfaceHeight, upright, cut);
            return;
        }
        float fill = image.FillAmount;
        if (fill <= 0) return;
        if (!_textures.TryGet(picture, out var gpu, out bool bottomUp)) return;
        // Texture rows are stored top first (v = 0 is the picture's top), except in a picture drawn on the GPU.
        DrawRect(rt, rect with { Width = rect.Width * fill }, 0, bottomUp ? 1 : 0, fill, bottomUp ? 0 : 1, gpu, tint, surfaceHeight, upright, cut);
    }

    private void DrawRaw(RawImage raw, RectTransform rt, Color tint, int surfaceHeight, bool upright, in PixelClip cut)
    {
        if (raw.Texture is not { } texture)
        {
            DrawPlain(rt, rt.LocalRect, tint, surfaceHeight, upright, cut);
            return;
        }
        if (!_textures.TryGet(texture, out var gpu, out bool bottomUp)) return;
        // The window's fractions count from the texture's bottom; its rows are stored from the top, except in a picture
        // drawn on the GPU, which keeps its bottom row first.
        var w = raw.UvRect;
        float vTop = bottomUp ? w.Y + w.Height : 1 - (w.Y + w.Height), vBottom = bottomUp ? w.Y : 1 - w.Y;
        DrawRect(rt, rt.LocalRect, w.X, vTop, w.X + w.Width, vBottom, gpu, tint, surfaceHeight, upright, cut);
    }

    /// <summary>A rectangle of the widget's own space with the texture window (u0, v0) top left to (u1, v1) bottom right.</summary>
    private void DrawRect(RectTransform rt, UiRect rect, float u0, float v0, float u1, float v1, Texture2D texture, Color tint, int surfaceHeight, bool upright, in PixelClip cut)
    {
        var m = rt.ToScreen;
        if (upright)
        {
            float x0 = m.M11 * rect.X + m.M31, x1 = m.M11 * rect.XMax + m.M31;
            float top = surfaceHeight - (m.M22 * rect.YMax + m.M32), bottom = surfaceHeight - (m.M22 * rect.Y + m.M32);
            Quad(x0, top, x1, bottom, u0, v0, u1, v1, texture, tint, cut);
            return;
        }
        Vector2 P(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            return new Vector2(p.X, surfaceHeight - p.Y);
        }
        var tl = P(rect.X, rect.YMax);
        var bl = P(rect.X, rect.Y);
        var br = P(rect.XMax, rect.Y);
        var tr = P(rect.XMax, rect.YMax);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        QuadsDrawn++;
    }

    /// <summary>An upright quad on the surface (rows from the top), cut to the clip with its texture window cut to match.</summary>
    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Texture2D texture, Color tint, in PixelClip cut)
    {
        if (cut.Active)
        {
            float cx0 = MathF.Max(x0, cut.X0), cx1 = MathF.Min(x1, cut.X1);
            float cy0 = MathF.Max(y0, cut.Y0), cy1 = MathF.Min(y1, cut.Y1);
            if (cx0 >= cx1 || cy0 >= cy1) return;
            float w = x1 - x0, h = y1 - y0;
            if (cx0 != x0 || cx1 != x1)
            {
                float du = u1 - u0;
                float nu0 = u0 + (cx0 - x0) / w * du, nu1 = u0 + (cx1 - x0) / w * du;
                u0 = nu0; u1 = nu1; x0 = cx0; x1 = cx1;
            }
            if (cy0 != y0 || cy1 != y1)
            {
                float dv = v1 - v0;
                float nv0 = v0 + (cy0 - y0) / h * dv, nv1 = v0 + (cy1 - y0) / h * dv;
                v0 = nv0; v1 = nv1; y0 = cy0; y1 = cy1;
            }
        }
        else if (x0 >= x1 || y0 >= y1) return;
        // One call into the library per quad (it emits the vertices natively into the same batch): a vertex at a time
        // from here would cross into native code a dozen times per quad.
        float tw = texture.Width, th = texture.Height;
        var source = new Rectangle(u0 * tw, v0 * th, (u1 - u0) * tw, (v1 - v0) * th);
        Raylib.DrawTexturePro(texture, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0, tint);
        QuadsDrawn++;
    }

    /// <summary>What a text's glyph quads were worked out for, and the quads.</summary>
    private sealed class TextDrawing
    {
        public IReadOnlyList<string>? Lines;
        public float Size, LineHeight;
        public UiRect Box;
        public TextAnchor Alignment;
        public bool Bold;
        public int SurfaceHeight;
        public int Generation = -1;
        public Texture2D Texture;
        public readonly List<GlyphQuad> Quads = new();
    }

    private void DrawText(Text text, RectTransform rt, Color tint, int surfaceHeight, in PixelClip cut)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        float scale = rt.ScaleFactor * MathF.Abs(text.Transform.LossyScale.Y);
        float size = text.RenderedFontSize * scale;
        if (size < 1f) return;
        float lineHeight = text.RenderedLineHeight * scale;
        var box = rt.ScreenBounds;
        var d = _texts.GetOrCreateValue(text);
        if (d.Lines != lines || d.Size != size || d.LineHeight != lineHeight || d.Box != box || d.Alignment != text.Alignment
            || d.Bold != text.Bold || d.SurfaceHeight != surfaceHeight || d.Generation != _fonts.Generation)
            LayOut(d, text, lines, size, lineHeight, box, surfaceHeight);
        var quads = d.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Quad(q.X0, q.Y0, q.X1, q.Y1, q.U0, q.V0, q.U1, q.V1, d.Texture, tint, cut);
        }
    }

    private void LayOut(TextDrawing d, Text text, IReadOnlyList<string> lines, float size, float lineHeight, UiRect box, int surfaceHeight)
    {
        d.Quads.Clear();
        float blockHeight = lineHeight * lines.Count;
        float top = VerticalOf(text.Alignment) switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + blockHeight) / 2f,
            _ => box.Y + blockHeight,
        };
        int horizontal = HorizontalOf(text.Alignment);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = _fonts.Measure(line, size).X;
            float x = horizontal switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.XMax - width };
            // Each line sits centred in its line height; the font draws from the line's top edge.
            float lineTop = top - i * lineHeight - (lineHeight - size) / 2f;
            var at = new Vector2(MathF.Round(x), MathF.Round(surfaceHeight - lineTop));
            _fonts.LayOutLine(line, at, size, d.Quads);
            if (text.Bold) _fonts.LayOutLine(line, at + new Vector2(MathF.Max(1, size / 24f), 0), size, d.Quads);
        }
        // Laying out may have added glyphs to the atlas: what is kept names the atlas as it now stands.
        d.Texture = _fonts.Font.Texture;
        d.Generation = _fonts.Generation;
        d.Lines = lines;
        d.Size = size;
        d.LineHeight = lineHeight;
        d.Box = box;
        d.Alignment = text.Alignment;
        d.Bold = text.Bold;
        d.SurfaceHeight = surfaceHeight;
    }

    private void DrawCaret(InputField input, Text text, Vector4 colour, int surfaceHeight, double time)
    {
        if ((int)(time * 2) % 2 == 1) return; // blinks twice a second
        var rt = text.RectTransform;
        float scale = rt.CanvasScaleFactor;
        float size = text.RenderedFontSize * scale;
        var box = rt.ScreenRect;
        // A one-line input shows a part of its text; the caret counts from that part's first character.
        var shown = text.Content;
        var before = shown[..Math.Clamp(input.CaretPosition - input.VisibleStart, 0, shown.Length)];
        int lineIndex = before.Count(c => c == '\n');
        var lastLine = before[(before.LastIndexOf('\n') + 1)..];
        var lines = text.Lines;
        float lineWidth = lines.Count > lineIndex ? _fonts.Measure(lines[lineIndex], size).X : 0;
        float x = HorizontalOf(text.Alignment) switch
        {
            0 => box.X,
            1 => box.X + (box.Width - lineWidth) / 2f,
            _ => box.XMax - lineWidth,
        } + _fonts.Measure(lastLine, size).X;
        float lineHeight = text.RenderedLineHeight * scale;
        int count = Math.Max(1, lines.Count);
        float top = VerticalOf(text.Alignment) switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + lineHeight * count) / 2f,
            _ => box.Y + lineHeight * count,
        } - lineIndex * lineHeight;
        Raylib.DrawRectangleRec(new Rectangle(x, surfaceHeight - top + (lineHeight - size) / 2f, MathF.Max(2, size / 16f), size), ToColour(colour with { W = 1 }));
    }

    /// <summary>A clip in surface pixels (rows from the top), widened to whole pixels as the scissor would cut it.</summary>
    private readonly struct PixelClip(bool active, float x0, float y0, float x1, float y1)
    {
        public static readonly PixelClip None = new(false, 0, 0, 0, 0);
        public readonly bool Active = active;
        public readonly float X0 = x0, Y0 = y0, X1 = x1, Y1 = y1;

        public static PixelClip Of(UiRect clip, int surfaceHeight)
        {
            float x = MathF.Floor(clip.X), y = MathF.Floor(surfaceHeight - clip.YMax);
            return new PixelClip(true, x, y, x + MathF.Ceiling(clip.Width), y + MathF.Ceiling(clip.Height));
        }
    }

    private static int HorizontalOf(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
        _ => 2,
    };

    private static int VerticalOf(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 1,
        _ => 2,
    };

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    private static Color ToColour(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
}
