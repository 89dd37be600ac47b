namespace Wispwatch.Platform;

/// <summary>Writes RGBA textures as PNG files (8-bit RGBA) with <see cref="PictureCodec"/>.</summary>
public static class PngEncoder
{
    /// <summary>The PNG bytes of <paramref name="texture"/>.</summary>
    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    /// <summary>The PNG bytes of RGBA pixels (top row first).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba) => PictureCodec.EncodePng(width, height, rgba);
}
