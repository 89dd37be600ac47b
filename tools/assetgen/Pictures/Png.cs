using SkiaSharp;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>Renders a picture into PNG bytes. Skia's PNG encoder writes no time or other varying data, so equal pixels give equal files.</summary>
internal static class Png
{
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
