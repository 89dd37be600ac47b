/*
 * Turns float samples into WAV bytes and measures the length of such a file when it is read back.
 * Encode writes a fixed 44-byte header and then the samples, while Duration walks the chunks to
 * find the data, so other chunks may stand before it. LooksLikeSpeech rests on Duration and serves
 * AssetFolder.Compare for clips whose bytes may vary.
 */
namespace Wispwatch.Tools.AssetGen.Output;

/// <summary>16-bit mono PCM WAV files at the game's sample rate.</summary>
internal static class WavFile
{
    public const int SampleRate = 22050;

    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamping keeps louder samples from overflowing the short: 1.5 is stored as 32767, like
        // 1.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Seconds of audio in a 16-bit mono PCM file, or none if it is not one.</summary>
    public static double? Duration(byte[] bytes)
    {
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[8] != 'W') return null;
        var channels = BitConverter.ToInt16(bytes, 22);
        var rate = BitConverter.ToInt32(bytes, 24);
        var bits = BitConverter.ToInt16(bytes, 34);
        if (channels != 1 || bits != 16 || rate <= 0) return null;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var size = BitConverter.ToInt32(bytes, offset + 4);
            if (bytes[offset] == 'd' && bytes[offset + 1] == 'a' && bytes[offset + 2] == 't' && bytes[offset + 3] == 'a')
                return size / 2.0 / rate;
            // Chunks are padded to an even length, so a size of 5 moves the offset by 8 + 5 + 1 =
            // 14.
            offset += 8 + size + (size & 1);
        }
        return null;
    }

    /// <summary>
    /// A null duration fails this pattern too.
    /// </summary>
    public static bool LooksLikeSpeech(byte[] bytes) => Duration(bytes) is > 0.5;
}
