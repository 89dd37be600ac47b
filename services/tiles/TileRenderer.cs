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

    /// <summary>Encodes a finished picture; speed over size, since tiles are cached and mostly served on loopback.</summary>
    protected static byte[] EncodePng(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        using var data = pixels!.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1));
        return (data ?? throw new InvalidOperationException("the PNG encoder gave no bytes")).ToArray();
    }

    protected static byte[] SolidPng(SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(TileTransform.Size, TileTransform.Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(colour);
        return EncodePng(surface);
    }
}
