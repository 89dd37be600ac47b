namespace Wispwatch.Platform;

/// <summary>Reads PNG pictures into RGBA textures (rows top to bottom) with <see cref="PictureCodec"/>, refusing anything that is not a PNG.</summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file's bytes; <see cref="InvalidDataException"/> names what is wrong with bad data.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsPng(data)) throw new InvalidDataException($"{(string.IsNullOrEmpty(name) ? "the picture" : $"picture \"{name}\"")} is not a PNG picture (signature missing)");
        return PictureCodec.Decode(data, name);
    }
}
