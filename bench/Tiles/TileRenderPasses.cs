using System.Diagnostics;
using SkiaSharp;
using Wispwatch.City;
using Wispwatch.Platform;
using Wispwatch.Services.Tiles;

namespace Wispwatch.Bench.Tiles;

/// <summary>
/// The game style's tiles of the shipped region at z15–18, drawn one after another on one core in passes: the drawing
/// library's own pixel layout (what the service draws in) and plain RGBA alternating, so that a change of the shared
/// machine's load falls on both; then every core drawing at once. Prints the median time per tile of each layout, the
/// bytes a render allocates and the tiles a second on all cores.
/// </summary>
internal static class TileRenderPasses
{
    public static void Run(int passes)
    {
        var city = CityModel.OpenDefault();
        var projected = new ProjectedCity(city);
        var fast = new GameStyleRenderer(projected);
        var rgba = new GameStyleRenderer(projected, SKColorType.Rgba8888);
        var bounds = city.Region.Bounds;
        var tiles = new List<TileId>();
        foreach (var (z, minX, maxX, minY, maxY) in WebMercator.TileRanges(new LatLng(bounds.South, bounds.West), new LatLng(bounds.North, bounds.East), 15, 18))
            for (int x = minX; x <= maxX; x++)
                for (int y = minY; y <= maxY; y++)
                    tiles.Add(new TileId(z, x, y));

        // Compiled, label plans made, caches of the drawing library filled.
        for (int i = 0; i < 2; i++)
        {
            Pass(fast, tiles);
            Pass(rgba, tiles);
        }

        var fastTimes = new List<double>();
        var rgbaTimes = new List<double>();
        for (int i = 0; i < passes; i++)
        {
            fastTimes.Add(Pass(fast, tiles));
            rgbaTimes.Add(Pass(rgba, tiles));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long bytes = 0;
        foreach (var tile in tiles)
            bytes += fast.Render(tile).Length;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int drawn = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, Environment.ProcessorCount, _ =>
        {
            for (int round = 0; round < 3; round++)
                foreach (var tile in tiles)
                {
                    fast.Render(tile);
                    Interlocked.Increment(ref drawn);
                }
        });
        double perSecond = drawn / clock.Elapsed.TotalSeconds;

        Console.WriteLine($"{tiles.Count} tiles of z15–18, {passes} passes of each layout, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"  drawing library's layout: {Median(fastTimes):0.000} ms per tile (median; best {fastTimes.Min():0.000})");
        Console.WriteLine($"  RGBA:                     {Median(rgbaTimes):0.000} ms per tile (median; best {rgbaTimes.Min():0.000})");
        Console.WriteLine($"  allocated per render: {allocated / tiles.Count:N0} B, of which the tile {bytes / tiles.Count:N0} B");
        Console.WriteLine($"  all {Environment.ProcessorCount} cores: {perSecond:N0} tiles a second");
    }

    private static double Pass(GameStyleRenderer renderer, List<TileId> tiles)
    {
        var clock = Stopwatch.StartNew();
        foreach (var tile in tiles)
            renderer.Render(tile);
        return clock.Elapsed.TotalMilliseconds / tiles.Count;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
