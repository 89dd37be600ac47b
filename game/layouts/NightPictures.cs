using Wispwatch.Platform;

/// <summary>The home screen's drawn pictures: a moon and a sky of stars, made in code so they need no files.</summary>
internal static class NightPictures
{
    /// <summary>A pale moon with a soft halo on a transparent square.</summary>
    public static Texture Moon(int size = 160)
    {
        var pixels = new byte[size * size * 4];
        float centre = (size - 1) / 2f, radius = size * 0.32f, halo = size * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - centre, dy = y - centre;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float alpha;
            if (d <= radius) alpha = 1f;
            else if (d <= halo) alpha = 0.35f * (1f - (d - radius) / (halo - radius)) * (1f - (d - radius) / (halo - radius));
            else alpha = 0f;
            // A darker sea on the disc, so the moon reads as a moon and not a lamp.
            float sx = dx + radius * 0.25f, sy = dy - radius * 0.2f;
            float shade = d <= radius && sx * sx + sy * sy < radius * radius * 0.12f ? 0.88f : 1f;
            int i = (y * size + x) * 4;
            pixels[i] = (byte)(243 * shade);
            pixels[i + 1] = (byte)(233 * shade);
            pixels[i + 2] = (byte)(198 * shade);
            pixels[i + 3] = (byte)(255 * alpha);
        }
        return new Texture(size, size, pixels, "Moon");
    }

    /// <summary>
    /// A plain figure (head and shoulders) for a player figure that ships no picture, in a colour picked by its
    /// identifier, so the tiles differ.
    /// </summary>
    public static Texture Figure(string id, int width = 96, int height = 128)
    {
        (byte R, byte G, byte B)[] palette = [(242, 184, 75), (169, 177, 214), (120, 200, 160), (226, 120, 96), (190, 150, 230)];
        int hash = 17;
        foreach (var ch in id) hash = unchecked(hash * 31 + ch);
        var colour = palette[(hash & int.MaxValue) % palette.Length];
        var pixels = new byte[width * height * 4];
        float cx = width / 2f, headY = height * 0.27f, headR = width * 0.2f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - headY;
            bool head = dx * dx + dy * dy <= headR * headR;
            float t = (y - height * 0.48f) / (height * 0.52f);
            bool body = t >= 0 && MathF.Abs(dx) <= width * (0.26f + 0.16f * t) && (t > 0.12f || MathF.Abs(dx) <= width * 0.3f * MathF.Sqrt(t / 0.12f));
            if (!head && !body) continue;
            int i = (y * width + x) * 4;
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = 255;
        }
        return new Texture(width, height, pixels, "Figure " + id);
    }

    /// <summary>A night sky from deep blue at the top to a lighter blue at the horizon, one pixel wide.</summary>
    public static Texture SkyGradient(int height = 128)
    {
        var pixels = new byte[height * 4];
        for (int y = 0; y < height; y++)
        {
            float t = y / (float)(height - 1); // 0 at the top row
            t = t * t;
            int i = y * 4;
            pixels[i] = (byte)(11 + (30 - 11) * t);
            pixels[i + 1] = (byte)(16 + (42 - 16) * t);
            pixels[i + 2] = (byte)(38 + (86 - 38) * t);
            pixels[i + 3] = 255;
        }
        return new Texture(1, height, pixels, "SkyGradient");
    }

    /// <summary>Scattered stars on a transparent picture, the same every time.</summary>
    public static Texture Stars(int width = 270, int height = 480, int count = 140, int seed = 1031)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            int x = random.Next(width), y = random.Next(height);
            byte brightness = (byte)random.Next(120, 256);
            int i = (y * width + x) * 4;
            pixels[i] = pixels[i + 1] = brightness;
            pixels[i + 2] = (byte)Math.Min(255, brightness + 20);
            pixels[i + 3] = brightness;
        }
        return new Texture(width, height, pixels, "Stars");
    }
}
