using SkiaSharp;

namespace Wispwatch.Services.Tiles;

/// <summary>Makes the bytes of one tileset's tiles. Implementations are safe to call from many threads at once.</summary>
public abstract class TileRenderer
{
    /// <summary>The tile's bytes in the tileset's format.</summary>
    public abstract byte[] Render(TileId tile);

    /// <summary>
    /// Whether <paramref name="tile"/> shows anything but the blank background; a tile that does not is answered with
    /// <see cref="BlankFor"/> without drawing.
    /// </summary>
    public abstract bool HasContent(TileId tile);

    /// <summary>The tile of empty ground (or an empty vector tile), the same for every place without content.</summary>
    public abstract byte[] Blank { get; }

    /// <summary>
    /// Which of the blank tiles <paramref name="tile"/> gets: 0 unless the empty ground has a pattern that repeats over
    /// several tiles, in which case equal numbers are equal tiles.
    /// </summary>
    public virtual int BlankVariant(TileId tile) => 0;

    /// <summary>The blank tile of a place without content (see <see cref="BlankVariant"/>).</summary>
    public virtual byte[] BlankFor(TileId tile) => Blank;

    /// <summary>
    /// Encodes a finished picture of <see cref="SKColorType.Rgba8888"/> or <see cref="SKColorType.Bgra8888"/> pixels;
    /// speed over size, since tiles are cached and served many times. The decoded pixels are exactly the drawn ones.
    /// </summary>
    /// <param name="predictFromLeft">Whether bytes are stored as differences from the pixel to their left (for smooth
    /// pictures such as terrain heights) rather than as they are (for the flat colours of a drawn map).</param>
    protected static byte[] EncodePng(SKPixmap pixels, bool predictFromLeft = false)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.ColorType is SKColorType.Rgba8888 or SKColorType.Bgra8888 && pixels.RowBytes == pixels.Width * 4
            && OpaquePng.Encode(pixels.Width, pixels.Height, pixels.GetPixelSpan<uint>(), predictFromLeft,
                blueFirst: pixels.ColorType == SKColorType.Bgra8888) is { } opaque)
            return opaque;
        // A picture with transparency keeps it, through the general encoder.
        using var data = pixels.Encode(new SKPngEncoderOptions(predictFromLeft ? SKPngEncoderFilterFlags.Sub : SKPngEncoderFilterFlags.None, 1));
        return (data ?? throw new InvalidOperationException("the PNG encoder gave no bytes")).ToArray();
    }

    /// <summary>As <see cref="EncodePng(SKPixmap, bool)"/>, for the picture drawn on <paramref name="surface"/>.</summary>
    protected static byte[] EncodePng(SKSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        using var pixels = surface.PeekPixels()
            ?? throw new InvalidOperationException("the drawing surface keeps its pixels out of reach");
        return EncodePng(pixels);
    }

    /// <summary>
    /// The pixel layout tiles are drawn in: the drawing library's own (blue, green, red, alpha on this kind of
    /// processor), in which it fills and blends shapes about a fifth faster than in RGBA; the two differ only by the
    /// rounding of blended edges, a few steps in 255.
    /// </summary>
    internal static readonly SKColorType DrawingColorType = SKImageInfo.PlatformColorType;

    /// <summary>A new tile-sized surface to draw on, in <paramref name="colorType"/> (by default <see cref="DrawingColorType"/>).</summary>
    protected static SKSurface NewTileSurface(SKColorType? colorType = null) =>
        SKSurface.Create(new SKImageInfo(TileTransform.Size, TileTransform.Size, colorType ?? DrawingColorType, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("the drawing library made no surface for a tile");

    protected static byte[] SolidPng(SKColor colour)
    {
        using var surface = NewTileSurface();
        surface.Canvas.Clear(colour);
        return EncodePng(surface);
    }
}
