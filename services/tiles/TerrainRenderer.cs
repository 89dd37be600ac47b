/*
 * Turns ground heights into PNG tiles whose colours are numbers. Encode serves both Render and
 * Blank: it projects the pixel centres, asks the terrain for their heights, packs each height into
 * a colour and compresses the picture. The blank tile is made on first use and then kept.
 */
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
        Span<double> east = stackalloc double[size];
        Span<double> north = stackalloc double[size];
        // Web Mercator longitude depends on x alone and latitude on y alone, so one pass per axis
        // serves the whole grid. Adding 0.5 hits the pixel's centre: i = 0 of column 1 at zoom 1
        // gives 256.5 / 512 ≈ 0.501.
        for (int i = 0; i < size; i++)
        {
            east[i] = frame.EastOf(WebMercator.FromUnit((tile.X * (double)size + i + 0.5) / scale, 0.5).Longitude);
            north[i] = frame.NorthOf(WebMercator.FromUnit(0.5, (tile.Y * (double)size + i + 0.5) / scale).Latitude);
        }

        var heights = System.Buffers.ArrayPool<double>.Shared.Rent(size * size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        try
        {
            _terrain.HeightsOnGrid(east, north, heights);
            var pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
            // A rented array may be longer than asked for, so the count comes from size.
            for (int i = 0; i < size * size; i++)
            {
                // For example, 0 m is 100,000 steps: R 1, G 134, B 160, packed as 0xFFA08601.
                var (r, g, b) = TerrainRgb.Encode(heights[i]);
                // RGBA in memory order, little-endian word.
                pixels[i] = 0xFF000000u | ((uint)b << 16) | ((uint)g << 8) | r;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<double>.Shared.Return(heights);
        }

        using var picture = bitmap.PeekPixels()!;
        return EncodePng(picture, predictFromLeft: true);
    }
}
