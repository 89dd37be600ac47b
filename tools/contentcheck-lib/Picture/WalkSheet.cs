/*
 * Writes a PDF with one page for each area, in list order, and saves it once all pages are drawn.
 * On each page y runs downwards in points: title, small line, picture, then three text blocks.
 * Section draws a block and returns the y where the next may start, so the calls must stay in page
 * order.
 */
using PdfSharp.Drawing;
using PdfSharp.Drawing.Layout;
using PdfSharp.Pdf;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// The organisers' walk sheet: one A4 page per hunt area with its title, its close-up map, its sponsor's offer, the
/// offer code players type, and what the check said of the area, to carry round the event on foot.
/// </summary>
internal static class WalkSheet
{
    private const double Margin = 36;

    public static void Write(string path, string eventName, IReadOnlyList<AreaSheet> areas)
    {
        // Must come before the first XFont, which gets its font data through the resolver
        // installed here. A missing regular font file stops the work at this point, before
        // anything is saved.
        SheetFonts.Install();
        using var document = new PdfDocument();
        document.Info.Title = $"{eventName}: walk sheet";
        var titleFont = new XFont(SheetFonts.Family, 20, XFontStyleEx.Bold);
        var headFont = new XFont(SheetFonts.Family, 11, XFontStyleEx.Bold);
        var font = new XFont(SheetFonts.Family, 10, XFontStyleEx.Regular);
        var small = new XFont(SheetFonts.Family, 8, XFontStyleEx.Regular);
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            var page = document.AddPage();
            // The size is set before the graphics object and the usable width are taken from the
            // page.
            page.Size = PdfSharp.PageSize.A4;
            using var graphics = XGraphics.FromPdfPage(page);
            double width = page.Width.Point - 2 * Margin, y = Margin;
            graphics.DrawString(area.Title, titleFont, XBrushes.Black, new XRect(Margin, y, width, 26), XStringFormats.TopLeft);
            y += 28;
            graphics.DrawString($"Area {i + 1} of {areas.Count} · id \"{area.Id}\" · {eventName}", small, XBrushes.DimGray,
                new XRect(Margin, y, width, 12), XStringFormats.TopLeft);
            y += 18;

            using (var stream = new MemoryStream(area.CloseUp, writable: false))
            using (var image = XImage.FromStream(stream))
            {
                // The picture fills the width unless that makes it taller than 55% of the page. On
                // A4 (595 by 842) the width is 523 and the limit about 463, so a square picture
                // becomes 463 each way and is centred with 30 on both sides.
                double height = Math.Min(width * image.PixelHeight / image.PixelWidth, page.Height.Point * 0.55);
                double imageWidth = height * image.PixelWidth / image.PixelHeight;
                graphics.DrawImage(image, Margin + (width - imageWidth) / 2, y, imageWidth, height);
                y += height + 14;
            }

            var formatter = new XTextFormatter(graphics);
            y = Section(graphics, formatter, "The sponsor's offer", string.IsNullOrWhiteSpace(area.OfferText) ? "(none)" : area.OfferText, headFont, font, y, width);
            y = Section(graphics, formatter, "Offer code players type", string.IsNullOrWhiteSpace(area.OfferCode) ? "(none)" : area.OfferCode, headFont, font, y, width);
            var said = area.Problems.Count == 0
                ? "No problems found in this area."
                : string.Join("\n", area.Problems.Select(p => p.ToString()));
            // The colour for problems has the same values as PictureColours.Problem, so the sheet
            // matches the picture; change both together.
            Section(graphics, formatter, area.Problems.Count == 0 ? "The check" : $"The check found {area.Problems.Count} problem{(area.Problems.Count == 1 ? "" : "s")}",
                said, headFont, font, y, width, area.Problems.Count == 0 ? XBrushes.DarkGreen : new XSolidBrush(XColor.FromArgb(0xE6, 0x00, 0x7E)));
        }
        document.Save(path);
    }

    /// <summary>
    /// Draws a heading with its text below, and returns the y for the next block, 10 points under
    /// the room reserved for the text.
    /// </summary>
    private static double Section(XGraphics graphics, XTextFormatter formatter, string heading, string text, XFont headFont, XFont font,
        double y, double width, XBrush? brush = null)
    {
        graphics.DrawString(heading, headFont, XBrushes.Black, new XRect(Margin, y, width, 14), XStringFormats.TopLeft);
        y += 16;
        // Estimates the wrapped lines: each line of the text counts one, plus one for each full
        // width it measures. At a width of 523, a line measuring 1100 counts 1 + 2 = 3, and an
        // empty one counts 1.
        int lines = text.Split('\n').Sum(line => 1 + (int)(graphics.MeasureString(line, font).Width / width));
        double height = lines * font.Height * 1.15 + 4;
        formatter.DrawString(text, font, brush ?? XBrushes.Black, new XRect(Margin, y, width, height), XStringFormats.TopLeft);
        return y + height + 10;
    }
}
