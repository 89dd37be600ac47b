using System.IO.Compression;

namespace Wispwatch.Platform;

/// <summary>
/// Reads PNG pictures into RGBA textures: greyscale, RGB, palette, greyscale with alpha and RGBA; bit depth 8 (and 1, 2, 4
/// for greyscale and palette; 16 reduced to 8); transparency chunks honoured. Interlaced pictures are refused.
/// Bad data raises <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file's bytes.</summary>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsPng(data)) throw new InvalidDataException($"{Label(name)} is not a PNG picture (signature missing)");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colourType = -1;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (pos + 8 <= data.Length)
        {
            int length = ReadInt(data, pos);
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException($"{Label(name)} is cut short inside a chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = new ReadOnlySpan<byte>(data, pos + 8, length);
            uint crc = (uint)ReadInt(data, pos + 8 + length);
            if (Crc32.Compute(new ReadOnlySpan<byte>(data, pos + 4, length + 4)) != crc) throw new InvalidDataException($"{Label(name)} has a damaged {type} chunk (checksum mismatch)");
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException($"{Label(name)} has a short header");
                    width = ReadInt(body, 0); height = ReadInt(body, 4);
                    bitDepth = body[8]; colourType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException($"{Label(name)} uses an unknown compression or filter method");
                    if (body[12] != 0) throw new InvalidDataException($"{Label(name)} is interlaced, which is not supported; save it without interlacing");
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException($"{Label(name)} has an unusable size {width}×{height}");
                    CheckFormat(colourType, bitDepth, name);
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": ended = true; break;
            }
            if (ended) break;
        }
        if (colourType < 0) throw new InvalidDataException($"{Label(name)} has no header chunk");
        if (idat.Length == 0) throw new InvalidDataException($"{Label(name)} has no picture data");
        if (colourType == 3 && palette == null) throw new InvalidDataException($"{Label(name)} uses a palette but has none");

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e) { throw new InvalidDataException($"{Label(name)} has damaged compressed data: {e.Message}", e); }
            if (read < raw.Length) throw new InvalidDataException($"{Label(name)} has too little picture data ({read} of {raw.Length} bytes)");
        }

        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int off = y * (stride + 1);
            byte filter = raw[off];
            Array.Copy(raw, off + 1, line, 0, stride);
            Unfilter(filter, line, prev, bpp, name);
            WriteRow(line, rgba, y * width * 4, width, colourType, bitDepth, palette, transparency);
            (prev, line) = (line, prev);
        }
        return new Texture(width, height, rgba, name);
    }

    private static void CheckFormat(int colourType, int bitDepth, string name)
    {
        bool ok = colourType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => bitDepth is 8 or 16,
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"{Label(name)} uses colour type {colourType} with bit depth {bitDepth}, which PNG does not allow");
    }

    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp, string name)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; break;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"{Label(name)} has an unknown row filter {filter}");
        }
    }

    private static void WriteRow(byte[] line, byte[] rgba, int o, int width, int colourType, int depth, byte[]? palette, byte[]? trns)
    {
        // The two common layouts go straight through.
        if (depth == 8 && colourType == 6) { Buffer.BlockCopy(line, 0, rgba, o, width * 4); return; }
        if (depth == 8 && colourType == 2 && trns == null)
        {
            for (int x = 0, i = 0; x < width; x++, i += 3, o += 4)
            {
                rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = 255;
            }
            return;
        }
        int step = depth == 16 ? 2 : 1; // 16-bit samples: keep the high byte
        for (int x = 0; x < width; x++, o += 4)
        {
            switch (colourType)
            {
                case 0:
                {
                    int raw = Sample(line, x, depth);
                    byte g = (byte)(depth >= 8 ? raw : raw * 255 / ((1 << depth) - 1));
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    int key = trns is { Length: >= 2 } ? (trns[0] << 8 | trns[1]) : -1;
                    int full = depth == 16 ? (line[x * 2] << 8 | line[x * 2 + 1]) : raw;
                    rgba[o + 3] = (byte)(full == key ? 0 : 255);
                    break;
                }
                case 2:
                {
                    int i = x * 3 * step;
                    rgba[o] = line[i]; rgba[o + 1] = line[i + step]; rgba[o + 2] = line[i + 2 * step];
                    bool keyed = false;
                    if (trns is { Length: >= 6 })
                    {
                        if (depth == 16) keyed = line[i] == trns[0] && line[i + 1] == trns[1] && line[i + 2] == trns[2] && line[i + 3] == trns[3] && line[i + 4] == trns[4] && line[i + 5] == trns[5];
                        else keyed = line[i] == trns[1] && line[i + 1] == trns[3] && line[i + 2] == trns[5];
                    }
                    rgba[o + 3] = (byte)(keyed ? 0 : 255);
                    break;
                }
                case 3:
                {
                    int idx = Sample(line, x, depth);
                    if (idx * 3 + 2 < palette!.Length) { rgba[o] = palette[idx * 3]; rgba[o + 1] = palette[idx * 3 + 1]; rgba[o + 2] = palette[idx * 3 + 2]; }
                    rgba[o + 3] = trns != null && idx < trns.Length ? trns[idx] : (byte)255;
                    break;
                }
                case 4:
                {
                    int i = x * 2 * step;
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i];
                    rgba[o + 3] = line[i + step];
                    break;
                }
                default:
                {
                    int i = x * 4 * step;
                    rgba[o] = line[i]; rgba[o + 1] = line[i + step]; rgba[o + 2] = line[i + 2 * step]; rgba[o + 3] = line[i + 3 * step];
                    break;
                }
            }
        }
    }

    private static int Sample(byte[] line, int x, int depth)
    {
        switch (depth)
        {
            case 8: return line[x];
            case 16: return line[x * 2];
            default:
                int perByte = 8 / depth;
                int shift = 8 - depth * (x % perByte + 1);
                return (line[x / perByte] >> shift) & ((1 << depth) - 1);
        }
    }

    private static int ReadInt(ReadOnlySpan<byte> b, int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];

    private static string Label(string name) => name.Length > 0 ? $"picture \"{name}\"" : "picture";
}
