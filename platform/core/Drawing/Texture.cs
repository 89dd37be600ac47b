namespace Wispwatch.Platform;

/// <summary>
/// A picture in memory: 8-bit RGBA pixels, rows stored top to bottom. <see cref="Version"/> changes whenever the pixels do,
/// so a drawing target knows when to upload again.
/// </summary>
public sealed class Texture
{
    /// <summary>Creates a texture of the given size filled with transparent black.</summary>
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}×{height}");
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps existing RGBA pixels (top row first); the array is used, not copied.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}×{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    /// <summary>The resource name it came from, if any.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }
    /// <summary>RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; private set; }
    /// <summary>Changes on every pixel update.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels (and size) and bumps <see cref="Version"/>.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; Pixels = rgba;
        Version++;
    }

    /// <summary>Marks the pixels as changed after an in-place edit.</summary>
    public void Touch() => Version++;

    /// <summary>The RGBA colour at (x, y), y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
