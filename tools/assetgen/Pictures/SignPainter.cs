/*
 * Draws a 256 by 128 sign face from back to front: board colour, wood grain, rounded border,
 * centred words and an optional arrow pointing right. Everything happens in the callback handed to
 * Png.Render, so later shapes cover earlier ones.
 */
using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>The painted faces of the sign boards: a dark board, a glowing border and the sign's words.</summary>
internal static class SignPainter
{
    public static byte[] Paint(string[] lines, SKColor accent, bool arrow)
    {
        return Png.Render(256, 128, canvas =>
        {
            canvas.Clear(new SKColor(46, 30, 24));
            using var grain = new SKPaint { Color = new SKColor(60, 40, 30), StrokeWidth = 2, IsAntialias = true };
            for (var y = 10; y < 128; y += 14) canvas.DrawLine(0, y, 256, y + 3, grain);
            using var border = new SKPaint { Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = 5, IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(8, 8, 248, 120), 12, 12, border);
            using var text = new SKPaint { Color = new SKColor(255, 240, 200), IsAntialias = true };
            // An arrow shifts the words 16 pixels left and narrows their limit, leaving room on
            // the right. Without one, 128 ± 112 keeps them between 16 and 240, inside the border.
            var maxWidth = arrow ? 180f : 224f;
            var centre = arrow ? 112f : 128f;
            // Two lines sit at 56 and 94; a third would land at 132, below the picture's 128
            // pixels.
            var top = lines.Length == 1 ? 78f : 56f;
            for (var i = 0; i < lines.Length; i++)
                Fonts.DrawCentred(canvas, lines[i], centre, top + i * 38, i == 0 ? 30 : 26, maxWidth, Fonts.Serif, text);
            if (arrow)
            {
                using var fill = new SKPaint { Color = accent, IsAntialias = true };
                using var path = new SKPath();
                path.MoveTo(206, 44); path.LineTo(240, 64); path.LineTo(206, 84); path.LineTo(206, 72); path.LineTo(196, 72); path.LineTo(196, 56); path.LineTo(206, 56);
                path.Close();
                canvas.DrawPath(path, fill);
            }
        });
    }
}
