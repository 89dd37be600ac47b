/*
 * Checks PNG encoding and decoding, and how the resource loader treats pictures it cannot supply.
 * Round trips use the project's own encoder, while the decoder's other formats are fed files that
 * Png() assembles chunk by chunk with checksums from Crc(). Tests that alter a finished header
 * must write its checksum again, so that the decoder judges the altered field and not a broken
 * chunk. Refused data is expected to raise InvalidDataException from the decoder but to give null
 * from the loader.
 */
using System.IO.Compression;

namespace Wispwatch.Platform.Tests.Engine;

public class PngTests
{
    private static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        // The cast wraps at 256, for example i = 7 gives 259 + 1 = 260, stored as 4. All four
        // channels vary, so a lost alpha or swapped channels would show.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 + i / 7);
        return px;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(64, 17)]
    public void Encoded_pictures_decode_to_the_same_pixels(int w, int h)
    {
        var px = Pattern(w, h);
        var texture = PngDecoder.Decode(PngEncoder.Encode(w, h, px));
        Assert.Equal((w, h), (texture.Width, texture.Height));
        Assert.Equal(px, texture.Pixels);
    }

    /// <summary>Builds a PNG by hand with the given header fields, raw (filter-prefixed) rows and extra chunks.</summary>
    private static byte[] Png(int w, int h, int depth, int colourType, byte[] rows, params (string Type, byte[] Body)[] extra)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            // A chunk's checksum covers its type and body but not its length, so those two are
            // joined first.
            var t = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            // PNG numbers are big-endian; reversing before GetBytes writes 13 as 0, 0, 0, 13 on a
            // little-endian machine.
            ms.Write(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(body.Length)));
            ms.Write(t);
            ms.Write(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc(t))));
        }
        // Width, height, depth and colour type are filled in; the compression, filter and
        // interlace bytes stay 0.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colourType;
        Chunk("IHDR", ihdr);
        // Extra chunks go before IDAT because a palette has to precede the pixels that use it.
        foreach (var (t, b) in extra) Chunk(t, b);
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, or its last bytes would be missing;
        // the final argument keeps z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(rows);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return ms.ToArray();
    }

    private static uint Crc(byte[] data)
    {
        // Bitwise CRC-32, the checksum PNG uses: it starts from all ones and is inverted at the
        // end.
        uint c = 0xFFFFFFFF;
        foreach (var b in data) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return ~c;
    }

    [Fact]
    public void Greyscale_rgb_grey_alpha_and_sub_filtered_rows_decode()
    {
        var grey = PngDecoder.Decode(Png(2, 1, 8, 0, [0, 10, 200]));
        Assert.Equal((10, 10, 10, 255), grey.GetPixel(0, 0));
        Assert.Equal((200, 200, 200, 255), grey.GetPixel(1, 0));

        var rgbSub = PngDecoder.Decode(Png(2, 1, 8, 2, [1, 10, 20, 30, 5, 5, 5])); // filter 1: second pixel adds the first
        Assert.Equal((15, 25, 35, 255), rgbSub.GetPixel(1, 0));

        var greyAlpha = PngDecoder.Decode(Png(1, 2, 8, 4, [0, 50, 128, 2, 10, 10])); // filter 2 (up) on row 2
        Assert.Equal((50, 50, 50, 128), greyAlpha.GetPixel(0, 0));
        // The up filter adds the row above: 50 + 10 = 60 and 128 + 10 = 138.
        Assert.Equal((60, 60, 60, 138), greyAlpha.GetPixel(0, 1));
    }

    [Fact]
    public void Palette_pictures_with_small_bit_depths_and_transparency_decode()
    {
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9];
        // Four pixels at 2 bits: indices 0, 1, 2, 3 in one byte.
        var texture = PngDecoder.Decode(Png(4, 1, 2, 3, [0, 0b00_01_10_11], ("PLTE", palette), ("tRNS", [255, 128])));
        Assert.Equal((255, 0, 0, 255), texture.GetPixel(0, 0));
        // The tRNS chunk holds alphas for the first two entries, 255 and 128; entries beyond its
        // end are opaque.
        Assert.Equal((0, 255, 0, 128), texture.GetPixel(1, 0));
        Assert.Equal((0, 0, 255, 255), texture.GetPixel(2, 0));
        Assert.Equal((9, 9, 9, 255), texture.GetPixel(3, 0));
    }

    [Fact]
    public void Interlaced_pictures_decode_and_foreign_or_cut_data_are_refused_with_a_reason()
    {
        // A 1×1 picture has its one pixel in the first interlace pass, so its rows are the same as without interlacing.
        var interlaced = Png(1, 1, 8, 0, [0, 77]);
        // Skips the signature (8), the chunk length and type (8) and twelve header bytes to reach
        // the interlace byte at offset 28.
        interlaced[8 + 8 + 12] = 1;
        // Offsets 12 to 28 hold the type and the 13 header bytes; the checksum follows at 29.
        var crc = Crc(interlaced.AsSpan(12, 17).ToArray());
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(interlaced.AsSpan(29), crc);
        Assert.Equal((77, 77, 77, 255), PngDecoder.Decode(interlaced).GetPixel(0, 0));

        Assert.Contains("not a PNG", Assert.Throws<InvalidDataException>(() => PngDecoder.Decode([1, 2, 3], "Logos/x")).Message);
        Assert.Contains("Logos/y", Assert.Throws<InvalidDataException>(() => PictureCodec.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], "Logos/y")).Message);
        var good = Png(4, 4, 8, 0, [0, 1, 2, 3, 4, 0, 5, 6, 7, 8, 0, 9, 9, 9, 9, 0, 1, 1, 1, 1]);
        // The signature and header chunk take 8 + 25 = 33 bytes, so the cut falls within the first
        // 8 bytes of IDAT.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good[..40]));
    }

    [Fact]
    public void A_header_asking_for_an_enormous_picture_is_refused_before_any_pixel_memory_is_taken()
    {
        var huge = Png(1, 1, 8, 0, [0, 0]);
        // Width and height sit at offsets 16 and 20. At four bytes a pixel, 9000 by 9000 would
        // need 324,000,000 bytes, though the file holds data for one pixel.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 9_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 9_000);
        var crc = Crc(huge.AsSpan(12, 17).ToArray());
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), crc);
        Assert.Contains("unusable size", Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(huge)).Message);
    }

    [Fact]
    public void The_loader_gives_null_for_missing_and_unreadable_pictures()
    {
        var resources = new MemoryResources();
        resources.Files[("Logos/ok", ResourceKind.Picture)] = PngEncoder.Encode(2, 2, Pattern(2, 2));
        resources.Files[("Logos/bad", ResourceKind.Picture)] = [1, 2, 3];
        using var host = EngineTestHost.Run((_, _) => { });
        var loader = new ResourceLoader(resources, host.Log);
        // Both calls must give the same object, so the loader keeps what it has decoded.
        Assert.Same(loader.LoadPicture("Logos/ok"), loader.LoadPicture("Logos/ok"));
        Assert.Null(loader.LoadPicture("Logos/none"));
        Assert.Null(loader.LoadPicture("Logos/bad"));
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("Logos/bad"));
    }
}
