namespace Wispwatch.Platform.Map;

/// <summary>Decodes tile pictures to RGBA (through the engine's picture codec), and terrain-RGB pictures to heights.</summary>
internal static class TileDecoder
{
    /// <summary>RGBA pixels, top row first; throws <see cref="InvalidDataException"/> for data that is no picture.</summary>
    public static (byte[] Rgba, int Width, int Height) DecodeRgba(byte[] data, string name)
    {
        var t = PictureCodec.Decode(data, name);
        return (t.Pixels, t.Width, t.Height);
    }

    /// <summary>Heights in metres from a terrain-RGB picture: −10000 + (R·65536 + G·256 + B) × 0.1. The picture must be square.</summary>
    public static (float[] Heights, int Size) DecodeTerrain(byte[] data, string name)
    {
        var (rgba, w, h) = DecodeRgba(data, name);
        if (w != h) throw new InvalidDataException($"the terrain tile {name} must be square, got {w}×{h}");
        var heights = new float[w * h];
        for (int i = 0; i < heights.Length; i++)
        {
            int p = i * 4;
            heights[i] = -10000f + (rgba[p] * 65536 + rgba[p + 1] * 256 + rgba[p + 2]) * 0.1f;
        }
        return (heights, w);
    }
}
