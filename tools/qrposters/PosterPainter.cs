using SkiaSharp;

namespace Wispwatch.Tools.QrPosters;

/// <summary>
/// Paints a printable A4 poster at 150 dots per inch: the event's band, the sponsor's logo, the area's name and offer,
/// the QR code on white with its quiet zone, and the typed code underneath for a player whose camera will not read it.
/// </summary>
internal static class PosterPainter
{
    /// <summary>A4 portrait at 150 dots per inch.</summary>
    public const int Width = 1240, Height = 1754;

    /// <summary>
    /// The side of the QR code's white square, quiet zone included, at most: three quarters of the width, so that a
    /// phone held at arm's length still sees each module over several pixels.
    /// </summary>
    public const int QrSquare = 920;

    /// <summary>Top of the QR code's white square.</summary>
    public const int QrTop = 590;

    private static readonly SKColor Paper = new(251, 247, 236);
    private static readonly SKColor Night = new(20, 28, 58);
    private static readonly SKColor Lantern = new(242, 184, 75);
    private static readonly SKColor Mist = new(169, 177, 214);
    private static readonly SKColor Ink = new(16, 20, 40);

    /// <summary>The poster as PNG bytes.</summary>
    public static byte[] Paint(PosterArea area)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        float middle = Width / 2f, textWidth = Width - 160;

        using (var band = new SKPaint { Color = Night })
            canvas.DrawRect(0, 0, Width, 200, band);
        PosterFonts.Centred(canvas, "WISPWATCH", middle, 112, 92, textWidth, PosterFonts.Bold, Lantern);
        PosterFonts.Centred(canvas, "Sponsor offer for spirit hunters", middle, 172, 40, textWidth, PosterFonts.Plain, Mist);

        DrawLogo(canvas, area.Logo, new SKRect(middle - 95, 215, middle + 95, 405));
        PosterFonts.Centred(canvas, area.Title, middle, 470, 62, textWidth, PosterFonts.Bold, Night);
        if (area.OfferText.Length > 0)
            PosterFonts.Wrapped(canvas, area.OfferText, middle, 522, 32, textWidth, 2, PosterFonts.Plain, Ink);

        DrawCode(canvas, area.QrText, middle);

        PosterFonts.Centred(canvas, "Scan it on the Offers screen of the Wispwatch app", middle, 1562, 36, textWidth, PosterFonts.Plain, Ink);
        if (area.OfferCode.Length > 0)
        {
            PosterFonts.Centred(canvas, "or type the offer code", middle, 1606, 32, textWidth, PosterFonts.Plain, Ink);
            using var box = new SKPaint { Color = Night, IsAntialias = true };
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(middle - 330, 1626, middle + 330, 1706), 18), box);
            PosterFonts.Centred(canvas, area.OfferCode, middle, 1687, 60, 600, PosterFonts.Bold, Lantern);
        }

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    // Whole pixels per module, so no module edge is blurred by resampling.
    private static void DrawCode(SKCanvas canvas, string text, float middle)
    {
        var matrix = QrMatrix.Encode(text);
        int modules = matrix.Width + 2 * QrMatrix.QuietZone;
        int pixel = QrSquare / modules;
        int side = pixel * modules;
        int left = (int)middle - side / 2, top = QrTop + (QrSquare - side) / 2;
        using var white = new SKPaint { Color = SKColors.White };
        canvas.DrawRect(left, top, side, side, white);
        using var dark = new SKPaint { Color = SKColors.Black, IsAntialias = false };
        for (int y = 0; y < matrix.Height; y++)
            for (int x = 0; x < matrix.Width; x++)
                if (matrix[x, y])
                    canvas.DrawRect(left + (x + QrMatrix.QuietZone) * pixel, top + (y + QrMatrix.QuietZone) * pixel, pixel, pixel, dark);
    }

    private static void DrawLogo(SKCanvas canvas, byte[]? png, SKRect box)
    {
        if (png == null) return;
        using var logo = SKBitmap.Decode(png);
        if (logo == null) return;
        float scale = Math.Min(box.Width / logo.Width, box.Height / logo.Height);
        float w = logo.Width * scale, h = logo.Height * scale;
        var target = new SKRect(box.MidX - w / 2, box.MidY - h / 2, box.MidX + w / 2, box.MidY + h / 2);
        using var image = SKImage.FromBitmap(logo);
        canvas.DrawImage(image, target, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }
}
