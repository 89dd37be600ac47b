using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Wispwatch.Tools.QrPosters;

/// <summary>The posters as one PDF, one A4 page each, the poster filling the page, ready to print.</summary>
internal static class PosterPdf
{
    public static void Write(string path, IReadOnlyList<(string Id, byte[] Png)> posters)
    {
        using var document = new PdfDocument();
        document.Info.Title = "Wispwatch sponsor posters";
        foreach (var (_, png) in posters)
        {
            var page = document.AddPage();
            page.Size = PdfSharp.PageSize.A4;
            using var graphics = XGraphics.FromPdfPage(page);
            using var stream = new MemoryStream(png, writable: false);
            using var image = XImage.FromStream(stream);
            graphics.DrawImage(image, 0, 0, page.Width.Point, page.Height.Point);
        }
        document.Save(path);
    }
}
