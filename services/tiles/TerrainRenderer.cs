using System.Runtime.InteropServices;
using SkiaSharp;
using Wispwatch.Platform;
using Wispwatch.City;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// Terrain-RGB tiles of the city's <see cref="TerrainModel"/>: each pixel holds the height at the pixel's centre, in
/// <see cref="TerrainRgb"/>'s code. The terrain is defined everywhere, so every tile has content.
/// </summary>
internal sealed class TerrainRenderer : TileRenderer
{
    private readonly TerrainModel _terrain;
    private readonly Lazy<byte[]> _blank;

    public TerrainRenderer(TerrainModel terrain)
    {
        _terrain = terrain;
        _blank = new Lazy<byte[]>(() => Encode(new TileId(0, 0, 0)));
    }

    public override byte[] Blank => _blank.Value;

    public override bool HasContent(TileId tile) => true;

    public override byte[] Render(TileId tile) => Encode(tile);

    private byte[] Encode(TileId tile)
    {
        const int size = TileTransform.Size;
        var frame = _terrain.Frame;
        double scale = size * (double)(1L << tile.Z);
        var east = new double[size];
        for (int i = 0; i < size; i++)
            east[i] = frame.EastOf(WebMercator.FromUnit((tile.X * (double)size + i + 0.5) / scale, 0.5).Longitude);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        for (int row = 0; row < size; row++)
        {
            double north = frame.NorthOf(WebMercator.FromUnit(0.5, (tile.Y * (double)size + row + 0.5) / scale).Latitude);
            for (int i = 0; i < size; i++)
            {
                var (r, g, b) = TerrainRgb.Encode(_terrain.HeightAt(east[i], north));
                // RGBA in memory order, little-endian word.
                pixels[row * size + i] = 0xFF000000u | ((uint)b << 16) | ((uint)g << 8) | r;
            }
        }

        using var data = bitmap.PeekPixels()!.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 4));
        return (data ?? throw new InvalidOperationException("the PNG encoder gave no bytes")).ToArray();
    }
}
