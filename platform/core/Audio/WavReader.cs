/*
 * Decodes a sound in two stages without keeping state between calls. Read first walks the chunk
 * list once, picking up the format fields and a view of the sample bytes and passing over other
 * chunks. The fields are checked only after the walk, so the format chunk may come before or after
 * the data. Each sample is then converted to a short, and the checks made by then also satisfy
 * what the AudioClip constructor demands.
 */
using System.Buffers.Binary;
using System.Text;

namespace Wispwatch.Platform;

/// <summary>
/// Reads RIFF/WAVE files into <see cref="AudioClip"/>s: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or
/// extensible format headers; samples are converted to 16 bits. Bad or unsupported data raises
/// <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public static class WavReader
{
    /// <summary>True when the bytes start like a WAVE file.</summary>
    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes a WAVE file's bytes.</summary>
    public static AudioClip Read(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        string label = name.Length > 0 ? $"sound \"{name}\"" : "sound";
        if (!IsWav(data)) throw new InvalidDataException($"{label} is not a WAVE file");
        // Format codes are unsigned 16-bit, so -1 can only mean that no format chunk was found.
        int pos = 12, format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int start = pos + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // file still yields its leading samples.
            long available = Math.Min(size, data.Length - start);
            if (id == "fmt ")
            {
                if (available < 16) throw new InvalidDataException($"{label} has a short format chunk");
                var f = data.AsSpan(start);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header holds the real format code at byte 24; if too short for
                // that, 0xFFFE stays and is rejected below.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id == "data")
            {
                samples = data.AsSpan(start, (int)available);
                haveData = true;
            }
            // Chunks are padded to even length: size 5 starting at 20 leads to 26. The minimum
            // keeps the cast within int range.
            pos = (int)Math.Min(data.Length, start + size + (size & 1));
        }
        if (format < 0) throw new InvalidDataException($"{label} has no format chunk");
        if (!haveData) throw new InvalidDataException($"{label} has no data chunk");
        if (channels is < 1 or > 8) throw new InvalidDataException($"{label} has {channels} channels; 1 to 8 are supported");
        if (rate <= 0) throw new InvalidDataException($"{label} has sample rate {rate}");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"{label} uses format {format} with {bits} bits; only PCM of 8, 16, 24 or 32 bits and 32-bit float are supported");
        int bytesPer = bits / 8;
        int frameBytes = bytesPer * channels;
        // Dividing first drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames, so 4 samples.
        int count = samples.Length / frameBytes * channels;
        var output = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512; 24
            // and 32-bit integers keep their top 16 bits.
            output[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | s[2] << 8),
                _ when isFloat => (short)Math.Clamp(MathF.Round(BinaryPrimitives.ReadSingleLittleEndian(s) * 32767f), -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(name, output, rate, channels);
    }
}
