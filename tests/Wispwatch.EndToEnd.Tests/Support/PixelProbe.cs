using Wispwatch.Platform;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Looks at a few pixels of a screenshot: how much of a region is near a colour.</summary>
public static class PixelProbe
{
    /// <summary>Fraction (0 … 1) of the pixels in the region (fractions of the picture, y from the top) within <paramref name="tolerance"/> of the colour.</summary>
    public static double Share(Texture picture, (double X, double Y, double W, double H) region, (int R, int G, int B) colour, int tolerance = 40)
    {
        int x0 = (int)(region.X * picture.Width), y0 = (int)(region.Y * picture.Height);
        int x1 = Math.Min(picture.Width, (int)((region.X + region.W) * picture.Width)), y1 = Math.Min(picture.Height, (int)((region.Y + region.H) * picture.Height));
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                total++;
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>Number of distinct colours (quantised to 16 levels a channel) in the region: text and models make many, flat fills one.</summary>
    public static int Variety(Texture picture, (double X, double Y, double W, double H) region)
    {
        int x0 = (int)(region.X * picture.Width), y0 = (int)(region.Y * picture.Height);
        int x1 = Math.Min(picture.Width, (int)((region.X + region.W) * picture.Width)), y1 = Math.Min(picture.Height, (int)((region.Y + region.H) * picture.Height));
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                seen.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return seen.Count;
    }

    /// <summary>
    /// The smallest rectangle (pixels: left, top, right, bottom, y from the top) of the region's pixels that are further
    /// than <paramref name="tolerance"/> from <paramref name="background"/>; null when there is none.
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom)? Bounds(Texture picture, (int X, int Y, int W, int H) region, (int R, int G, int B) background, int tolerance = 24)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = region.Y; y < Math.Min(picture.Height, region.Y + region.H); y++)
            for (int x = region.X; x < Math.Min(picture.Width, region.X + region.W); x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                if (Math.Abs(r - background.R) <= tolerance && Math.Abs(g - background.G) <= tolerance && Math.Abs(b - background.B) <= tolerance) continue;
                left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return right < 0 ? null : (left, top, right, bottom);
    }

    /// <summary>How many of the region's pixels (pixels, y from the top) are darker than <paramref name="brightness"/> (the sum of the three channels).</summary>
    public static int DarkerThan(Texture picture, (int X, int Y, int W, int H) region, int brightness)
    {
        int count = 0;
        for (int y = region.Y; y < Math.Min(picture.Height, region.Y + region.H); y++)
            for (int x = region.X; x < Math.Min(picture.Width, region.X + region.W); x++)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                if (r + g + b < brightness) count++;
            }
        return count;
    }
}
