/*
 * Checks OpaquePng.Encode by round trip: pixels go in as packed 32-bit values, the PNG is decoded
 * by SkiaSharp, and the result must equal the input bit for bit. The inputs are a drawn picture
 * with flat areas, blended edges and a gradient, and random noise. A last test covers the refusal:
 * one pixel that is not fully opaque makes the encoder return null instead of a PNG.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

public sealed class OpaquePngTests
{
    [Theory]
    [InlineData(256, 256, false, false)]
    [InlineData(256, 256, true, false)]
    [InlineData(256, 256, false, true)]
    [InlineData(256, 256, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(3, 7, true, true)]
    [InlineData(7, 5, false, true)]
    [InlineData(3, 2, false, false)]
    public void Decoded_pixels_are_exactly_the_drawn_ones(int width, int height, bool predictFromLeft, bool blueFirst)
    {
        // The bitmap's channel order has to agree with blueFirst, since the encoder gets bare
        // numbers and would otherwise swap red and blue.
        var layout = blueFirst ? SKColorType.Bgra8888 : SKColorType.Rgba8888;
        using var bitmap = Drawn(width, height, layout);
        var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan()).ToArray();

        var png = OpaquePng.Encode(width, height, pixels, predictFromLeft, blueFirst);

        using var decoded = SKBitmap.Decode(png);
        Assert.NotNull(decoded);
        // The decoder may choose another channel order, so the picture is copied into the input's
        // layout before the numbers are compared.
        using var same = new SKBitmap(new SKImageInfo(width, height, layout, SKAlphaType.Premul));
        Assert.True(decoded.CopyTo(same, layout));
        Assert.Equal(pixels, MemoryMarshal.Cast<byte, uint>(same.GetPixelSpan()).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Noise_that_does_not_compress_is_written_whole(bool predictFromLeft)
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(26);
        var pixels = new uint[256 * 256];
        // The top byte is the alpha, held at 255; the random part fills the 24 colour bits below
        // it, from 0 to 0xFFFFFF.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = 0xFF000000u | (uint)random.Next(1 << 24);

        // The size bound below is 256 rows of one filter byte and 768 colour bytes: 256 × 769 =
        // 196,864.
        var png = OpaquePng.Encode(256, 256, pixels, predictFromLeft);

        // Larger than the scanlines themselves: nothing in noise repeats.
        Assert.True(png!.Length > 256 * (1 + 256 * 3));
        using var decoded = SKBitmap.Decode(png);
        using var rgba = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
        Assert.True(decoded.CopyTo(rgba, SKColorType.Rgba8888));
        Assert.Equal(pixels, MemoryMarshal.Cast<byte, uint>(rgba.GetPixelSpan()).ToArray());
    }

    [Theory]
    [InlineData(4, 4, 9, false)]
    [InlineData(7, 2, 13, false)]
    [InlineData(3, 3, 0, true)]
    public void A_picture_with_one_pixel_not_fully_opaque_is_left_to_the_general_encoder(int width, int height, int seeThrough, bool predictFromLeft)
    {
        var pixels = Enumerable.Repeat(0xFF336699u, width * height).ToArray();
        // Alpha 254 is the nearest miss to opaque. The cases put it inside the picture (index 9 of
        // 4 × 4 is column 1, row 2), at the last pixel (13 of 7 × 2) and at the first.
        pixels[seeThrough] = 0xFE336699u;

        Assert.Null(OpaquePng.Encode(width, height, pixels, predictFromLeft));
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. Clearing to an opaque colour first
    /// keeps the alpha at 255 everywhere, also where smoothed edges blend.
    /// </summary>
    private static SKBitmap Drawn(int width, int height, SKColorType layout)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, layout, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xA8, 0x9E, 0x82));
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = new SKColor(0xF7, 0xD2, 0x86) };
        canvas.DrawLine(-5, height * 0.3f, width + 5, height * 0.8f, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
            [new SKColor(0x10, 0x20, 0x30), new SKColor(0xF0, 0x80, 0x05)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(width / 2f, height / 2f, Math.Min(width, height) / 3f, paint);
        return bitmap;
    }
}
