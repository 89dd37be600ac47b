using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// Writes opaque pictures as 8-bit RGB PNG files with the fastest deflate level: a tile is drawn once and then served
/// many times from memory, so the encoder's speed counts for more than a few hundred bytes, and the decoded pixels are
/// exactly the ones drawn. About twice as fast as the general encoder on the map's tiles.
/// </summary>
internal static class OpaquePng
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The PNG file of <paramref name="pixels"/> (RGBA or BGRA bytes in memory order, rows top to bottom), or null when
    /// a pixel is not fully opaque (the caller then uses an encoder that keeps transparency).
    /// </summary>
    /// <param name="width">Pixels per row, at least 1.</param>
    /// <param name="height">Rows, at least 1.</param>
    /// <param name="pixels">Exactly width × height pixels, one 32-bit word each, alpha in the last byte.</param>
    /// <param name="predictFromLeft">True stores each byte as its difference from the pixel to its left (PNG's Sub
    /// filter), which packs smooth gradients such as terrain heights far better; false stores bytes as they are, best
    /// for the flat colours of a drawn map.</param>
    /// <param name="blueFirst">True when each pixel's bytes are blue, green, red, alpha (the order the drawing library
    /// draws fastest in on this kind of processor), false for red, green, blue, alpha.</param>
    public static byte[]? Encode(int width, int height, ReadOnlySpan<uint> pixels, bool predictFromLeft, bool blueFirst = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels for a {width} × {height} picture", nameof(pixels));

        int rowBytes = 1 + width * 3;
        int length = rowBytes * height;
        // Room past the end for the last 16-byte store of a row, of which only 12 bytes count.
        int room = length + 16;
        // Rented, as a tile's scanlines are larger than the collector's threshold for its large-object heap.
        var scanlines = ArrayPool<byte>.Shared.Rent(room);
        try
        {
            return Encode(width, height, pixels, predictFromLeft, blueFirst, scanlines, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scanlines);
        }
    }

    private static byte[]? Encode(int width, int height, ReadOnlySpan<uint> pixels, bool predictFromLeft, bool blueFirst, byte[] scanlines, int length)
    {
        int redShift = blueFirst ? 16 : 0, blueShift = blueFirst ? 0 : 16;
        uint alpha = 0xFF000000u;
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            scanlines[o++] = predictFromLeft ? (byte)1 : (byte)0;
            if (predictFromLeft)
            {
                uint left = 0;
                foreach (uint c in row)
                {
                    alpha &= c;
                    // Byte by byte, as the filter is defined: no carry from one channel into the next.
                    scanlines[o] = (byte)((c >> redShift) - (left >> redShift));
                    scanlines[o + 1] = (byte)((c >> 8) - (left >> 8));
                    scanlines[o + 2] = (byte)((c >> blueShift) - (left >> blueShift));
                    left = c;
                    o += 3;
                }
            }
            else
            {
                alpha &= CopyRgb(row, scanlines.AsSpan(o), blueFirst);
                o += row.Length * 3;
            }
        }

        if (alpha != 0xFF000000u)
            return null;

        // The fastest level codes each byte it cannot match in at most 9 bits, so the compressed scanlines always fit in
        // a quarter more than their length. Rented, so that a render allocates little more than the file it returns:
        // every byte allocated on every core brings the next collection, which stops them all, nearer.
        var room = ArrayPool<byte>.Shared.Rent(length + (length >> 2) + 1024);
        try
        {
            using var deflated = new MemoryStream(room, 0, room.Length, writable: true);
            using (var zlib = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
                zlib.Write(scanlines, 0, length);
            return File(width, height, room.AsSpan(0, (int)deflated.Position));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(room);
        }
    }

    private static byte[] File(int width, int height, ReadOnlySpan<byte> idat)
    {
        // Signature, IHDR (13 bytes of data), IDAT, IEND: each chunk is length, type, data and CRC.
        var file = new byte[Signature.Length + (12 + 13) + (12 + idat.Length) + 12];
        Signature.CopyTo(file);
        int at = Signature.Length;
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, no interlacing
        at = Chunk(file, at, "IHDR"u8, header);
        at = Chunk(file, at, "IDAT"u8, idat);
        Chunk(file, at, "IEND"u8, []);
        return file;
    }

    // Copies the red, green and blue bytes of each pixel, four pixels to a 16-byte shuffle where the processor has one;
    // returns the AND of the pixels, whose top byte is 255 only when every pixel is opaque.
    private static uint CopyRgb(ReadOnlySpan<uint> row, Span<byte> into, bool blueFirst)
    {
        int redShift = blueFirst ? 16 : 0, blueShift = blueFirst ? 0 : 16;
        uint all = 0xFFFFFFFFu;
        int i = 0, o = 0;
        if (Vector128.IsHardwareAccelerated && into.Length >= row.Length * 3 + 4)
        {
            var dropAlpha = blueFirst
                ? Vector128.Create((byte)2, 1, 0, 6, 5, 4, 10, 9, 8, 14, 13, 12, 0x80, 0x80, 0x80, 0x80)
                : Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            var and = Vector128<uint>.AllBitsSet;
            var bytes = MemoryMarshal.AsBytes(row);
            for (; i + 4 <= row.Length; i += 4, o += 12)
            {
                var four = Vector128.Create(bytes.Slice(i * 4, 16));
                and &= four.AsUInt32();
                Vector128.Shuffle(four, dropAlpha).CopyTo(into.Slice(o, 16));
            }
            all = and.GetElement(0) & and.GetElement(1) & and.GetElement(2) & and.GetElement(3);
        }

        for (; i < row.Length; i++, o += 3)
        {
            uint c = row[i];
            all &= c;
            into[o] = (byte)(c >> redShift);
            into[o + 1] = (byte)(c >> 8);
            into[o + 2] = (byte)(c >> blueShift);
        }

        return all;
    }

    private static int Chunk(byte[] file, int at, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var span = file.AsSpan(at);
        BinaryPrimitives.WriteInt32BigEndian(span, data.Length);
        type.CopyTo(span[4..]);
        data.CopyTo(span[8..]);
        uint crc = Crc32.HashToUInt32(span.Slice(4, 4 + data.Length));
        BinaryPrimitives.WriteUInt32BigEndian(span[(8 + data.Length)..], crc);
        return at + 12 + data.Length;
    }
}
