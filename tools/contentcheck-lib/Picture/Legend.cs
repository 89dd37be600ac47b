/*
 * Draws the key to the picture as a white panel of fixed width that starts at the x the caller
 * gives. Draw paints the background and edge first, then the title as wrapped by TitleLines, then
 * walks the Entries table, with DrawSwatch making each row's symbol and the words set beside it. A
 * running y carries the position down the panel: it is a text baseline during the title and the
 * top of a row during the entries. PanelHeight is worked out from the same table and constants, so
 * a change to the layout in Draw has to be matched there.
 */
using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>The box in the top-left corner: the event's name and what each colour and line on the picture means.</summary>
internal static class Legend
{
    /// <summary>
    /// Picks the symbol DrawSwatch makes for a row; a value without a case there, such as None,
    /// leaves the symbol's place empty.
    /// </summary>
    private enum Swatch { None, Fill, Line, ThinLine, Arrow, Dashed, Dotted, Dot, Cross, Note }

    /// <summary>
    /// Rows are drawn in this order, and each adds 24 pixels to PanelHeight. The words are neither
    /// wrapped nor shortened: they start 50 pixels into the panel, which leaves 334 before the
    /// right padding.
    /// </summary>
    private static readonly (SKColor Colour, Swatch Swatch, string Words)[] Entries =
    [
        (PictureColours.Area, Swatch.Fill, "hunt area and its title"),
        (PictureColours.Spirit, Swatch.Line, "spirit: its point, path or loop"),
        (PictureColours.Spirit, Swatch.Arrow, "   arrows: the way it travels"),
        (PictureColours.CaptureRange, Swatch.ThinLine, "capture range in AR (round its start)"),
        (PictureColours.VisibleRange, Swatch.Dashed, "visible range in AR"),
        (PictureColours.FallbackRadius, Swatch.Dotted, "map capture radius"),
        (PictureColours.FallbackRadius, Swatch.Fill, "   band: where the map shows it"),
        (PictureColours.Decoration, Swatch.Dot, "decoration"),
        (PictureColours.Occlusion, Swatch.Fill, "occlusion block"),
        (PictureColours.Sponsor, Swatch.Fill, "sponsor and its name"),
        (PictureColours.SoundArea, Swatch.Dashed, "sound area"),
        (PictureColours.MapDecoration, Swatch.Dashed, "the map's own decorations"),
        (PictureColours.Problem, Swatch.Cross, "problem found by the check,"),
        (PictureColours.Problem, Swatch.None, "   with its rule"),
        (PictureColours.Note, Swatch.Note, "note of the check, with its rule"),
    ];

    /// <summary>
    /// With 15 entries PanelHeight comes to 16 + 60 + 12 + 360 + 16 = 464, the 60 being two title
    /// lines of 30 each, the most that TitleLines returns.
    /// </summary>
    private const float Pad = 16, TitleSize = 24, RowHeight = 24, EntrySize = 15;

    /// <summary>Width of the panel beside the map, pixels.</summary>
    public const int PanelWidth = 400;

    /// <summary>The panel's least height: the title and every entry.</summary>
    public static int PanelHeight => (int)(Pad + 2 * TitleSize * 1.25f + 12 + Entries.Length * RowHeight + Pad);

    /// <summary>Draws the panel with its left edge at <paramref name="left"/>, over the picture's whole height.</summary>
    public static void Draw(SKCanvas canvas, float left, float height, string title)
    {
        using var background = new SKPaint { Color = SKColors.White };
        canvas.DrawRect(left, 0, PanelWidth, height, background);
        // Centred one pixel in, the 2-pixel stroke stays inside the panel instead of straddling
        // its left edge.
        using var edge = new SKPaint { Color = PictureColours.LabelText.WithAlpha(0x60), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        canvas.DrawLine(left + 1, 0, left + 1, height, edge);
        using var titleFont = PictureFonts.Font(PictureFonts.Bold, TitleSize);
        using var font = PictureFonts.Font(PictureFonts.Plain, EntrySize);
        using var ink = new SKPaint { Color = PictureColours.LabelText, IsAntialias = true };
        // DrawText takes a baseline, so the first title line sits one text size below the padding,
        // at 40.
        float y = Pad + TitleSize;
        foreach (var line in TitleLines(title, titleFont, PanelWidth - 2 * Pad))
        {
            canvas.DrawText(line, left + Pad, y, titleFont, ink);
            y += TitleSize * 1.25f;
        }
        // Here y is the baseline of the title line that would come next; going up 20.4 turns it
        // into a row top, and 12 is the gap. After two title lines that is 100 - 8.4 = 91.6, so 15
        // rows end at 451.6, within the 464 of PanelHeight.
        y += 12 - TitleSize * 0.85f;
        foreach (var (colour, swatch, words) in Entries)
        {
            DrawSwatch(canvas, colour, swatch, left + Pad, y + RowHeight / 2);
            canvas.DrawText(words, left + Pad + 34, y + RowHeight * 0.7f, font, ink);
            y += RowHeight;
        }
    }

    // At most two lines; a longer title is shortened with an ellipsis rather than run past the panel.
    private static IEnumerable<string> TitleLines(string title, SKFont font, float width)
    {
        // Runs of spaces collapse, and an empty title gives no lines, so the entries then start
        // higher.
        var words = title.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<string>();
        var line = "";
        foreach (var word in words)
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            // The length test keeps an over-wide first word from adding an empty line before it;
            // such a word gets a line of its own and is cut below.
            if (line.Length > 0 && font.MeasureText(tried) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > 2) lines = [lines[0], lines[1] + " …"];
        // Each pass takes two characters off and puts the ellipsis back, so the line gets one
        // shorter: "park …" becomes "park…", then "par…". Stopping at one character ends the loop
        // even when nothing fits the width.
        for (int i = 0; i < lines.Count; i++)
        {
            while (lines[i].Length > 1 && font.MeasureText(lines[i]) > width) lines[i] = lines[i][..^2] + "…";
        }
        return lines;
    }

    /// <summary>
    /// Here x is the symbol's left edge and y the middle of its row. The paint starts as a 3-pixel
    /// stroke, and cases that need a fill or another width change it before drawing.
    /// </summary>
    private static void DrawSwatch(SKCanvas canvas, SKColor colour, Swatch swatch, float x, float y)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        switch (swatch)
        {
            case Swatch.Fill:
                paint.Style = SKPaintStyle.Fill;
                paint.Color = colour.WithAlpha(0x90);
                canvas.DrawRect(x, y - 7, 26, 14, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.Color = colour;
                canvas.DrawRect(x, y - 7, 26, 14, paint);
                break;
            case Swatch.Line:
                paint.StrokeWidth = 4;
                canvas.DrawLine(x, y, x + 26, y, paint);
                break;
            case Swatch.ThinLine:
                paint.StrokeWidth = 2;
                canvas.DrawLine(x, y, x + 26, y, paint);
                break;
            case Swatch.Arrow:
                paint.Style = SKPaintStyle.Fill;
                using (var head = new SKPath())
                {
                    head.MoveTo(x + 22, y);
                    head.LineTo(x + 6, y - 8);
                    head.LineTo(x + 6, y + 8);
                    head.Close();
                    canvas.DrawPath(head, paint);
                }
                break;
            case Swatch.Dashed or Swatch.Dotted:
                // Over 26 pixels, 7 on and 4 off gives dashes starting at 0, 11 and 22, the last
                // cut to 4, while 3 and 3 gives five short marks. The effect is disposed only
                // after the line is drawn with it.
                using (var dash = SKPathEffect.CreateDash(swatch == Swatch.Dashed ? [7, 4] : [3, 3], 0))
                {
                    paint.PathEffect = dash;
                    canvas.DrawLine(x, y, x + 26, y, paint);
                }
                break;
            case Swatch.Dot:
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawCircle(x + 13, y, 6, paint);
                break;
            case Swatch.Note:
                canvas.DrawCircle(x + 13, y, 7, paint);
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawRect(x + 12, y - 1, 2.5f, 5, paint);
                canvas.DrawCircle(x + 13.2f, y - 3.5f, 1.5f, paint);
                break;
            case Swatch.Cross:
                canvas.DrawCircle(x + 13, y, 8, paint);
                canvas.DrawLine(x + 9, y - 4, x + 17, y + 4, paint);
                canvas.DrawLine(x + 9, y + 4, x + 17, y - 4, paint);
                break;
        }
    }
}
