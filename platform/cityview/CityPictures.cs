namespace Wispwatch.Platform;

/// <summary>The few pictures the city's surfaces are drawn with, made once.</summary>
internal static class CityPictures
{
    /// <summary>Storeys and bays in one repeat of the window pattern.</summary>
    public const int WindowBays = 8;
    private const int Bay = 32;

    /// <summary>The texture coordinate of a white texel of <see cref="Windows"/> (its first), for untextured surfaces.</summary>
    public static readonly System.Numerics.Vector2 WhiteTexel = new(0.5f / (WindowBays * Bay), 0.5f / (WindowBays * Bay));

    /// <summary>
    /// Walls with a window per storey and bay, about a third of them lit warm, the rest dark glass; the wall itself a
    /// mid grey that the buildings' own colours tint.
    /// </summary>
    public static Texture Windows()
    {
        int size = WindowBays * Bay;
        var pixels = new byte[size * size * 4];
        var random = new Random(20211028);
        for (int by = 0; by < WindowBays; by++)
        for (int bx = 0; bx < WindowBays; bx++)
        {
            bool lit = random.NextDouble() < 0.33;
            bool door = by == WindowBays - 1 && random.NextDouble() < 0.25;
            for (int y = 0; y < Bay; y++)
            for (int x = 0; x < Bay; x++)
            {
                bool window = door ? x >= 10 && x < 22 && y >= 8 : x >= 9 && x < 23 && y >= 7 && y < 24;
                bool frame = window && (x == 9 || x == 22 || y == 7 || y == 23 || x == 15 || x == 16);
                (byte r, byte g, byte b) = !window ? ((byte)150, (byte)146, (byte)140)
                    : frame ? ((byte)70, (byte)62, (byte)56)
                    : door ? ((byte)60, (byte)40, (byte)30)
                    : lit ? ((byte)255, (byte)206, (byte)122) : ((byte)38, (byte)46, (byte)66);
                int i = (((by * Bay + y) * size) + bx * Bay + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255;
            }
        }
        // The first texel is white: surfaces without a picture of their own point there and keep their colour.
        pixels[0] = pixels[1] = pixels[2] = pixels[3] = 255;
        return new Texture(size, size, pixels, "City windows");
    }

    /// <summary>A soft round pool of lamp light: opaque-ish in the middle, fading to nothing at the edge.</summary>
    public static Texture LightPool()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Max(0, 1 - r);
            int i = (y * size + x) * 4;
            pixels[i] = 255; pixels[i + 1] = 255; pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(a * a * 255);
        }
        return new Texture(size, size, pixels, "Lamp light");
    }
}
