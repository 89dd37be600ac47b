using SkiaSharp;
using Wispwatch.City;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Tiles.Tests;

/// <summary>
/// The game's map as drawn in the drawing library's own pixel layout (the fast one) against the same tiles drawn in
/// plain RGBA, and the seams between neighbouring tiles.
/// </summary>
public sealed class GameStyleDrawingTests
{
    private static readonly ProjectedCity City = new(CityModel.OpenDefault());
    private static readonly GameStyleRenderer Fast = new(City);
    private static readonly GameStyleRenderer Rgba = new(City, SKColorType.Rgba8888);

    // The two layouts blend the edges of shapes with different rounding; a step of 8 in 255 is below what the eye
    // tells apart at an edge, and far below the smallest step between two colours of the map's palette (about 20).
    private const int MostChannelStep = 8;

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void The_fast_layout_draws_the_same_map_differing_only_by_rounding_at_the_edges_of_shapes(int z)
    {
        var tile = Places.MarketSquare(z);
        var fast = Pixels(Fast.Render(tile));
        var rgba = Pixels(Rgba.Render(tile));

        int differing = 0;
        for (int i = 0; i < fast.Length; i++)
        {
            int step = Step(fast[i], rgba[i]);
            Assert.True(step <= MostChannelStep, $"pixel {i % 256},{i / 256} of {tile} differs by {step}");
            if (step == 0)
                continue;
            differing++;
            // A pixel whose eight neighbours all share its colour lies inside a flat area: there the layouts differ
            // at most by the last bit of a street drawn over its kerb.
            Assert.False(FlatAround(rgba, i) && step > 1, $"pixel {i % 256},{i / 256} of {tile} inside a flat area: {rgba[i]} against {fast[i]}");
        }

        // Most of a tile is flat colour, drawn identically (even at z15, where shapes' edges are everywhere).
        Assert.True(differing < fast.Length / 2, $"{differing} of {fast.Length} pixels differ");
    }

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void Neighbouring_tiles_put_together_are_the_picture_of_their_whole_area_so_no_seam_shows(int z)
    {
        const int across = 3;
        var centre = Places.MarketSquare(z);
        var northWest = new TileId(z, centre.X - 1, centre.Y - 1);
        using var whole = new SKBitmap(new SKImageInfo(256 * across, 256 * across, TileRenderer.DrawingColorType, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(whole))
            Fast.Draw(canvas, northWest, across);
        var picture = whole.Pixels;

        // Shapes, words and graves run on from one tile into the next as in the one picture. The drawing library
        // starts an edge that a tile's border cuts afresh at the border, so a blended edge may come out a few steps
        // lighter or darker along a tile's rim (as it always did); a shape shifted, cut short or missing at a border
        // would change far more pixels than that.
        for (int dx = 0; dx < across; dx++)
            for (int dy = 0; dy < across; dy++)
            {
                var tile = new TileId(z, northWest.X + dx, northWest.Y + dy);
                var pixels = Pixels(Fast.Render(tile));
                int differing = 0, clearly = 0;
                for (int y = 0; y < 256; y++)
                    for (int x = 0; x < 256; x++)
                    {
                        int step = Step(pixels[y * 256 + x], picture[(dy * 256 + y) * 256 * across + dx * 256 + x]);
                        if (step > 0)
                            differing++;
                        if (step > 2)
                            clearly++;
                    }

                Assert.True(differing < 256 * 256 * 6 / 100 && clearly < 256 * 256 * 4 / 100,
                    $"{differing} pixels of {tile} differ from the whole picture, {clearly} of them by more than 2 in 255");
            }
    }

    private static bool FlatAround(SKColor[] p, int i)
    {
        int x = i % 256, y = i / 256;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx > 255 || ny > 255)
                    return false;
                if (p[ny * 256 + nx] != p[i])
                    return false;
            }

        return true;
    }

    private static int Step(SKColor a, SKColor b) =>
        Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    private static SKColor[] Pixels(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal(256, bitmap.Width);
        return bitmap.Pixels;
    }
}
