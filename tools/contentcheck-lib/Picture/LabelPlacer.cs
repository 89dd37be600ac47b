using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// Puts words on the picture in boxes that do not cover each other: each label tries a few places round its point and
/// takes the first free one (the last tried when none is), so crowded places stay readable.
/// </summary>
internal sealed class LabelPlacer(SKCanvas canvas)
{
    private static readonly (float Dx, float Dy)[] Tries = [(0, 0), (0, -1), (0, 1), (1, 0), (-1, 0), (1, -1), (-1, -1), (1, 1), (-1, 1), (0, -2), (0, 2)];
    private readonly List<SKRect> _taken = new();

    /// <summary>Keeps words off a part of the picture (the legend, say).</summary>
    public void Reserve(SKRect area) => _taken.Add(area);

    /// <summary>Draws <paramref name="text"/> in a box near (<paramref name="x"/>, <paramref name="y"/>) and answers the box.</summary>
    public SKRect Place(string text, float x, float y, SKFont font, SKColor textColour, SKColor? border = null) =>
        Place(text, [(x, y)], font, textColour, border);

    /// <summary>
    /// Draws <paramref name="text"/> in a box centred on the first of <paramref name="anchors"/> where it covers no
    /// other label; when every anchor is taken, on a free place round the first.
    /// </summary>
    public SKRect Place(string text, IReadOnlyList<(float X, float Y)> anchors, SKFont font, SKColor textColour, SKColor? border = null)
    {
        const float pad = 4;
        float width = font.MeasureText(text) + 2 * pad, height = font.Size * 1.3f + 2 * pad;
        SKRect box = default;
        bool free = false;
        foreach (var (x, y) in anchors)
        {
            box = SKRect.Create(x - width / 2, y - height / 2, width, height);
            if (free = !_taken.Any(taken => taken.IntersectsWith(box))) break;
        }
        if (!free)
        {
            var (x, y) = anchors[0];
            foreach (var (dx, dy) in Tries)
            {
                box = SKRect.Create(x - width / 2 + dx * (width / 2 + 6), y - height / 2 + dy * (height + 4), width, height);
                if (!_taken.Any(taken => taken.IntersectsWith(box))) break;
            }
        }
        _taken.Add(box);
        using var background = new SKPaint { Color = PictureColours.LabelBackground, IsAntialias = true };
        canvas.DrawRoundRect(box, 4, 4, background);
        if (border is { } colour)
        {
            using var edge = new SKPaint { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            canvas.DrawRoundRect(box, 4, 4, edge);
        }
        using var ink = new SKPaint { Color = textColour, IsAntialias = true };
        canvas.DrawText(text, box.Left + pad, box.Top + pad + font.Size, font, ink);
        return box;
    }
}
