using System.Numerics;
using System.Runtime.InteropServices;
using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace Wispwatch.Platform;

/// <summary>
/// The QR code reader of every target: ZXing.Net's QR decoder set up as a phone's scanner. QR codes only, trying harder,
/// never turning the picture. A picture is read in up to seven passes, the first that finds a code ends it: the whole
/// picture with one threshold for all of it (ZXing's global histogram binarizer, the cheapest; most codes in even light
/// are read here) and <see cref="ScanArea"/> as it is with ZXing's block binarizer; the whole picture with a binarizer
/// that follows the light of each neighbourhood (<see cref="LocalMeanBinarizer"/>: glare, a dim corner); the scan area
/// enlarged (by half, or towards 768 pixels a side, at most four times) with the block binarizer, for a small, far code;
/// the scan area enlarged 2.1 times across and 1.5 times down, for a far code turned away; the whole picture squashed to
/// 0.7 of its height, for a code turned steeply close to the lens; the scan area widened by half with the neighbourhood
/// binarizer, for a code turned away under uneven light. On a small camera (shorter side under 600 pixels) the scan area
/// goes first, and a picture in whose scan area the block binarizer finds not one possible finder pattern ends there:
/// a code there, if any, has modules too small to read, and most of a small camera's pictures of a far poster end after
/// a millisecond instead of running every pass. On any camera the closer looks (enlarged, squashed) run only when the
/// first three passes saw a possible finder pattern. Each pass gives a code seen from the side a second chance
/// (<see cref="TolerantQrDetector"/>). One reader keeps its buffers between calls, so it belongs to one thread.
/// </summary>
public sealed class ZXingQrCodeReader : IQrCodeReader
{
    private readonly Decoder _decoder = new();
    private readonly Dictionary<DecodeHintType, object> _hints;
    // The possible finder pattern centres ZXing's finder reports on the picture being read.
    private readonly List<FinderPattern> _candidates = [];
    private byte[] _luminance = [], _area = [];
    private int[] _sums = [];
    // Possible finder patterns seen in the picture's passes so far.
    private int _seen;

    // Pictures whose shorter side is under this many pixels are a small camera's.
    private const int SmallCamera = 600;

    /// <summary>A reader with no scan area of its own (the middle square), pictures bottom row first.</summary>
    public ZXingQrCodeReader()
    {
        _hints = new()
        {
            [DecodeHintType.TRY_HARDER] = true,
            [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
            [DecodeHintType.NEED_RESULT_POINT_CALLBACK] = new ResultPointCallback(point =>
            {
                if (point is FinderPattern candidate) _candidates.Add(candidate);
            }),
        };
    }

    /// <inheritdoc />
    public bool TryInverted { get; set; }

    /// <summary>
    /// Whether the pictures come bottom row first, as the cameras hand them over (true) or top row first. Either way a
    /// code is read; it is read more often upright.
    /// </summary>
    public bool BottomRowFirst { get; set; } = true;

    /// <summary>
    /// Where the player holds the code (the scan frame), searched again enlarged and widened when the whole picture yields
    /// nothing: left, top, width and height as fractions (0 to 1) of the picture's width and height, the top counted from
    /// the picture's top row. Values are clamped into the picture; an area under 16 pixels a side is not searched. By
    /// default the middle square of 80 % of the shorter side.
    /// </summary>
    public (float X, float Y, float Width, float Height)? ScanArea { get; set; }

    /// <inheritdoc />
    public string? Decode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentException($"a picture of {width} × {height} pixels has no pixels");
        if (rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are fewer than {width} × {height} RGBA pixels", nameof(rgba));

        var luminance = Luminance(rgba, width, height);
        var whole = new PlanarYUVLuminanceSource(luminance, width, height, 0, 0, width, height, false);
        var (ax, ay, aw, ah) = AreaPixels(width, height);
        bool area = aw >= 16 && ah >= 16;
        // The scan area as it is, a view of the same pixels.
        LuminanceSource held = area ? new PlanarYUVLuminanceSource(luminance, width, height, ax, ay, aw, ah, false) : whole;
        _seen = 0;
        if (Math.Min(width, height) < SmallCamera)
        {
            if (Read(held, source => new HybridBinarizer(source)) is { } text) return text;
            // On a small camera a code whose finder patterns do not even show up as candidates at full resolution has
            // modules under about a pixel and a half, which no enlarging brings back: most such pictures end here.
            // A code the player holds in the scan frame has its finder patterns there, near or far.
            if (_seen == 0) return null;
            if (Read(whole, source => new GlobalHistogramBinarizer(source)) is { } even) return even;
        }
        else
        {
            // One threshold for the whole picture is the cheapest read, and most codes in even light are read by it.
            if (Read(whole, source => new GlobalHistogramBinarizer(source)) is { } even) return even;
            if (Read(held, source => new HybridBinarizer(source)) is { } text) return text;
        }
        if (Read(whole, source => new LocalMeanBinarizer(source, Sums(width, height))) is { } lit) return lit;
        // The passes below look closer at what the whole picture showed; with not one possible finder pattern in it
        // there is nothing to look at (a wall, the sky).
        if (_seen == 0) return null;

        if (area)
        {
            // A small camera's area is enlarged further: its far codes have modules of about one pixel.
            float scale = Math.Clamp(768f / Math.Min(aw, ah), 1.5f, 4f);
            if (Read(Resample(luminance, width, ax, ay, aw, ah, (int)(aw * scale), (int)(ah * scale)), source => new HybridBinarizer(source)) is { } far)
                return far;
            // A far code turned away: its modules narrowed as well as small.
            if (Read(Resample(luminance, width, ax, ay, aw, ah, (int)(aw * 2.1f), (int)(ah * 1.5f)), source => new HybridBinarizer(source)) is { } farTurned)
                return farTurned;
        }
        // A code turned steeply close to the lens, reaching past the scan area: squashing the picture brings its near
        // and far finder patterns back towards the same width to height.
        int squashed = (int)(height * 0.7f);
        if (width >= 16 && squashed >= 16
            && Read(Resample(luminance, width, 0, 0, width, height, width, squashed), source => new LocalMeanBinarizer(source, Sums(source.Width, source.Height))) is { } steep)
            return steep;
        if (!area) return null;
        // A code turned away under uneven light.
        return Read(Resample(luminance, width, ax, ay, aw, ah, aw * 3 / 2, ah), source => new LocalMeanBinarizer(source, Sums(source.Width, source.Height)));
    }

    private int[] Sums(int width, int height)
    {
        int needed = (width + 1) * (height + 1);
        if (_sums.Length < needed) _sums = new int[needed];
        return _sums;
    }

    private string? Read(LuminanceSource source, Func<LuminanceSource, Binarizer> binarizer)
    {
        if (Attempt(new BinaryBitmap(binarizer(source))) is { } text) return text;
        return TryInverted ? Attempt(new BinaryBitmap(binarizer(source.invert()))) : null;
    }

    private string? Attempt(BinaryBitmap picture)
    {
        _candidates.Clear();
        // ZXing's binarizers give no matrix for a picture without contrast.
        if (picture.BlackMatrix is not { } matrix) return null;
        var detector = new TolerantQrDetector(matrix);
        try
        {
            if (detector.detect(_hints) is { } found && _decoder.decode(found.Bits, _hints)?.Text is { } text) return text;
        }
        catch (ReaderException)
        {
        }
        finally
        {
            _seen += _candidates.Count;
        }
        return detector.ReadLoosely(_candidates, _decoder, _hints);
    }

    // Grey by the ITU-R BT.601 weights, top row first.
    private byte[] Luminance(byte[] rgba, int width, int height)
    {
        int n = width * height;
        if (_luminance.Length != n) _luminance = new byte[n];
        var grey = _luminance;
        for (int y = 0; y < height; y++)
        {
            // Little-endian, as on every target: red is a pixel's lowest byte.
            var from = MemoryMarshal.Cast<byte, uint>(new ReadOnlySpan<byte>(rgba, (BottomRowFirst ? height - 1 - y : y) * width * 4, width * 4));
            var to = new Span<byte>(grey, y * width, width);
            int x = 0, lanes = Vector<uint>.Count;
            for (; x + 4 * lanes <= to.Length; x += 4 * lanes)
            {
                var low = Vector.Narrow(Grey(new Vector<uint>(from[x..])), Grey(new Vector<uint>(from[(x + lanes)..])));
                var high = Vector.Narrow(Grey(new Vector<uint>(from[(x + 2 * lanes)..])), Grey(new Vector<uint>(from[(x + 3 * lanes)..])));
                Vector.Narrow(low, high).CopyTo(to[x..]);
            }
            for (; x < to.Length; x++)
            {
                uint p = from[x];
                to[x] = (byte)(((p & 0xFF) * 306 + ((p >> 8) & 0xFF) * 601 + ((p >> 16) & 0xFF) * 117 + 512) >> 10);
            }
        }
        return grey;
    }

    // The same weights on whole lanes of pixels; the result (0 to 255) fits the lane's lowest byte.
    private static Vector<uint> Grey(Vector<uint> pixels)
    {
        var bytes = new Vector<uint>(0xFF);
        var sum = (pixels & bytes) * 306u + (Vector.ShiftRightLogical(pixels, 8) & bytes) * 601u + (Vector.ShiftRightLogical(pixels, 16) & bytes) * 117u;
        return Vector.ShiftRightLogical(sum + new Vector<uint>(512), 10);
    }

    private (int X, int Y, int Width, int Height) AreaPixels(int width, int height)
    {
        var (fx, fy, fw, fh) = ScanArea ?? DefaultArea(width, height);
        int x0 = Math.Clamp((int)MathF.Round(fx * width), 0, width), y0 = Math.Clamp((int)MathF.Round(fy * height), 0, height);
        int x1 = Math.Clamp((int)MathF.Round((fx + fw) * width), x0, width), y1 = Math.Clamp((int)MathF.Round((fy + fh) * height), y0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static (float, float, float, float) DefaultArea(int width, int height)
    {
        float side = 0.8f * Math.Min(width, height);
        return ((width - side) / 2f / width, (height - side) / 2f / height, side / width, side / height);
    }

    // The area resized to outWidth × outHeight by bilinear sampling, into the kept buffer.
    private PlanarYUVLuminanceSource Resample(byte[] grey, int stride, int left, int top, int width, int height, int outWidth, int outHeight)
    {
        int n = outWidth * outHeight;
        if (_area.Length < n) _area = new byte[n];
        var dst = _area;
        float sx = width / (float)outWidth, sy = height / (float)outHeight;
        for (int y = 0; y < outHeight; y++)
        {
            float fy = (y + 0.5f) * sy - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(fy), 0, height - 1), y1 = Math.Min(y0 + 1, height - 1);
            float wy = Math.Clamp(fy - y0, 0, 1);
            int r0 = (top + y0) * stride + left, r1 = (top + y1) * stride + left;
            for (int x = 0; x < outWidth; x++)
            {
                float fx = (x + 0.5f) * sx - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(fx), 0, width - 1), x1 = Math.Min(x0 + 1, width - 1);
                float wx = Math.Clamp(fx - x0, 0, 1);
                float upper = grey[r0 + x0] + (grey[r0 + x1] - grey[r0 + x0]) * wx;
                float lower = grey[r1 + x0] + (grey[r1 + x1] - grey[r1 + x0]) * wx;
                dst[y * outWidth + x] = (byte)(upper + (lower - upper) * wy + 0.5f);
            }
        }
        return new PlanarYUVLuminanceSource(dst, outWidth, outHeight, 0, 0, outWidth, outHeight, false);
    }

    /// <summary>Makes <see cref="ZXingQrCodeReader"/>s.</summary>
    public sealed class Factory : IQrCodeReaderFactory
    {
        /// <inheritdoc />
        public IQrCodeReader Create() => new ZXingQrCodeReader();
    }
}
