using StbImageSharp;
using StbImageWriteSharp;

namespace Wispwatch.Platform;

/// <summary>
/// Reads picture files (PNG, JPEG, BMP, TGA, GIF's first frame) into RGBA textures and writes RGBA pixels as PNG, through a
/// maintained managed codec. Safe to call from any thread: the picture pipeline decodes on workers with it.
/// </summary>
public static class PictureCodec
{
    /// <summary>The largest picture read, in pixels (a 8192 × 8192 picture); a header asking for more is refused before any pixel memory is taken.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// Decodes a picture file's bytes into RGBA, rows top to bottom (any source layout — grey, palette, 16-bit — becomes
    /// 8-bit RGBA). Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when the bytes are no picture
    /// this codec reads, are damaged or cut short, or ask for more than <see cref="MaxPixels"/>.
    /// </summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { info = null; }
        if (info is not { } i) throw new InvalidDataException($"{Label(name)} is not a picture this program reads (PNG, JPEG, BMP, TGA or GIF)");
        if (i.Width <= 0 || i.Height <= 0 || (long)i.Width * i.Height > MaxPixels)
            throw new InvalidDataException($"{Label(name)} has an unusable size {i.Width}×{i.Height}");
        ImageResult result;
        try { result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{Label(name)} is damaged or cut short: {e.Message}", e);
        }
        if (result?.Data == null || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException($"{Label(name)} is damaged or cut short");
        return new Texture(result.Width, result.Height, result.Data, name);
    }

    /// <summary>The PNG bytes of RGBA pixels (top row first, 8 bits per channel).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture size must be positive, got {width}×{height}");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static string Label(string name) => string.IsNullOrEmpty(name) ? "the picture" : $"picture \"{name}\"";
}
