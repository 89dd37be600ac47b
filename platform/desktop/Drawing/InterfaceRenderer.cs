using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Draws a screen's interface over its 3D picture: canvases back to front, widgets in tree order, each clipped by the masks
/// above it and tinted by its effective colour. Widget rectangles are in screen pixels with the origin at the bottom left;
/// the drawing surface counts rows from the top, so every y is turned over once, here.
/// </summary>
internal sealed class InterfaceRenderer
{
    private const int GlQuads = 7;
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;

    public InterfaceRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Draws the interface of <paramref name="screen"/> onto the surface being drawn (of the given height in pixels).</summary>
    /// <param name="behindScene">True for the canvases drawn behind the 3D cameras, false for the others, null for all.</param>
    public void Draw(Screen screen, LayoutSystem layout, int surfaceHeight, double time, bool? behindScene = null)
    {
        var graphics = behindScene is { } behind ? layout.DrawOrder(screen, behind) : layout.DrawOrder(screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UiRect? scissor = null;
        foreach (var g in graphics)
        {
            var colour = g.EffectiveColour;
            if (colour.W <= 0.001f) continue;
            var rt = g.RectTransform;
            var clip = rt.ClipRect;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            bool unclipped = clip.Width > 1e20f;
            if (scissor != (unclipped ? null : clip))
            {
                Rlgl.DrawRenderBatchActive();
                if (unclipped) Raylib.EndScissorMode();
                else Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(surfaceHeight - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                scissor = unclipped ? null : clip;
            }
            switch (g)
            {
                case Text text: DrawText(text, colour, surfaceHeight); break;
                case Image image: DrawImage(image, colour, surfaceHeight); break;
                case RawImage raw: DrawRaw(raw, colour, surfaceHeight); break;
                default: DrawQuad(Corners(rt, rt.Rect, surfaceHeight), FullUv, null, colour); break;
            }
            if (g is Text shownText && FocusedInputOf(shownText) is { } input) DrawCaret(input, shownText, colour, surfaceHeight, time);
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor != null) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    // Texture coordinates of the corners top left, bottom left, bottom right, top right; rows are stored top first.
    private static readonly Vector2[] FullUv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    private void DrawImage(Image image, Vector4 colour, int surfaceHeight)
    {
        var rt = image.RectTransform;
        var rect = image.DrawRect();
        if (image.Picture is not { } picture)
        {
            DrawQuad(Corners(rt, rect, surfaceHeight), FullUv, null, colour);
            return;
        }
        float fill = image.FillAmount;
        if (fill <= 0) return;
        var shown = rect with { Width = rect.Width * fill };
        // Texture rows are stored top first: v = 0 is the picture's top.
        if (!_textures.TryGet(picture, out var gpu, out bool bottomUp)) return;
        Vector2[] uv = bottomUp ? [new(0, 1), new(0, 0), new(fill, 0), new(fill, 1)] : [new(0, 0), new(0, 1), new(fill, 1), new(fill, 0)];
        DrawQuad(Corners(rt, shown, surfaceHeight), uv, gpu, colour);
    }

    private void DrawRaw(RawImage raw, Vector4 colour, int surfaceHeight)
    {
        var rt = raw.RectTransform;
        if (raw.Texture is not { } texture)
        {
            DrawQuad(Corners(rt, rt.Rect, surfaceHeight), FullUv, null, colour);
            return;
        }
        // The window's fractions count from the texture's bottom; its rows are stored from the top.
        var w = raw.UvRect;
        if (!_textures.TryGet(texture, out var gpu, out bool bottomUp)) return;
        float u0 = w.X, u1 = w.X + w.Width, vBottom = 1 - w.Y, vTop = 1 - (w.Y + w.Height);
        // A picture drawn on the GPU keeps its bottom row first.
        if (bottomUp) (vBottom, vTop) = (w.Y, w.Y + w.Height);
        Vector2[] uv = [new(u0, vTop), new(u0, vBottom), new(u1, vBottom), new(u1, vTop)];
        DrawQuad(Corners(rt, rt.Rect, surfaceHeight), uv, gpu, colour);
    }

    private void DrawText(Text text, Vector4 colour, int surfaceHeight)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var rt = text.RectTransform;
        float scale = rt.CanvasScaleFactor * MathF.Abs(text.Transform.LossyScale.Y);
        float size = text.RenderedFontSize * scale;
        float lineHeight = text.RenderedLineHeight * scale;
        if (size < 1f) return;
        var box = rt.ScreenRect;
        float blockHeight = lineHeight * lines.Count;
        float top = VerticalOf(text.Alignment) switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + blockHeight) / 2f,
            _ => box.Y + blockHeight,
        };
        var tint = ToColour(colour);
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
            _fonts.Draw(line, at, size, tint);
            if (text.Bold) _fonts.Draw(line, at + new Vector2(MathF.Max(1, size / 24f), 0), size, tint);
        }
    }

    private static InputField? FocusedInputOf(Text text)
    {
        for (var o = text.SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<InputField>() is { } input) return input.IsFocused && input.TextComponent == text ? input : null;
        return null;
    }

    private void DrawCaret(InputField input, Text text, Vector4 colour, int surfaceHeight, double time)
    {
        if ((int)(time * 2) % 2 == 1) return; // blinks twice a second
        var rt = text.RectTransform;
        float scale = rt.CanvasScaleFactor;
        float size = text.RenderedFontSize * scale;
        var box = rt.ScreenRect;
        var shown = input.DisplayText;
        var before = shown[..Math.Min(input.CaretPosition, shown.Length)];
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

    /// <summary>Corners of a rectangle of the widget's own space on the surface: top left, bottom left, bottom right, top right.</summary>
    private static Vector2[] Corners(RectTransform rt, UiRect rect, int surfaceHeight)
    {
        var m = rt.LocalToScreen;
        Vector2 P(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), m);
            return new Vector2(p.X, surfaceHeight - p.Y);
        }
        return [P(rect.X, rect.YMax), P(rect.X, rect.Y), P(rect.XMax, rect.Y), P(rect.XMax, rect.YMax)];
    }

    private static void DrawQuad(Vector2[] corners, Vector2[] uv, Texture2D? texture, Vector4 colour)
    {
        var c = ToColour(colour);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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
