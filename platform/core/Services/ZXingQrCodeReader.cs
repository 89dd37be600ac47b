using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Wispwatch.Platform;

/// <summary>
/// The QR code reader of every target: ZXing.Net's QR reader set up as a phone's scanner. QR codes only, trying harder,
/// never turning the picture. A picture is read in up to four passes, the first that finds a code ends it: the whole
/// picture with ZXing's own block binarizer (a code held close, in even light); the whole picture with a binarizer that
/// follows the light of each neighbourhood (<see cref="LocalMeanBinarizer"/>: glare, a dim corner, small modules);
/// then <see cref="ScanArea"/> from the full-resolution picture widened by half, for a code seen turned away (its
/// modules narrowed); then that area enlarged (by half, or towards 768 pixels a side, at most four times) and read with
/// the block binarizer, so that the modules of a small, far code span a few pixels more; the block binarizer keeps the
/// smoothed edges of enlarged modules whole where the neighbourhood one frays them. One reader keeps its buffers between
/// calls, so it belongs to one thread.
/// </summary>
public sealed class ZXingQrCodeReader : IQrCodeReader
{
    private readonly QRCodeReader _reader = new();
    private readonly Dictionary<DecodeHintType, object> _hints = new()
    {
        [DecodeHintType.TRY_HARDER] = true,
        [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
    };
    private byte[] _luminance = [], _area = [];
    private int[] _sums = [];

    /// <inheritdoc />
    public bool TryInverted { get; set; }

    /// <summary>
    /// Whether the pictures come bottom row first, as the cameras hand them over (true) or top row first. Either way a
    /// code is read; it is read more often upright.
    /// </summary>
    public bool BottomRowFirst { get; set; } = true;

    /// <summary>
    /// Where the player holds the code (the scan frame), searched again at full resolution when the whole picture yields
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
        if (Read(whole, source => new HybridBinarizer(source)) is { } text) return text;
        if (Read(whole, source => new LocalMeanBinarizer(source, Sums(width, height))) is { } lit) return lit;

        var (ax, ay, aw, ah) = AreaPixels(width, height);
        if (aw < 16 || ah < 16) return null;
        var widened = Resample(luminance, width, ax, ay, aw, ah, aw * 3 / 2, ah);
        if (Read(widened, source => new LocalMeanBinarizer(source, Sums(source.Width, source.Height))) is { } turned) return turned;
        // A small camera's area is enlarged further: its far codes have modules of about one pixel.
        float scale = Math.Clamp(768f / Math.Min(aw, ah), 1.5f, 4f);
        var enlarged = Resample(luminance, width, ax, ay, aw, ah, (int)(aw * scale), (int)(ah * scale));
        return Read(enlarged, source => new HybridBinarizer(source));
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
        try
        {
            return _reader.decode(picture, _hints)?.Text;
        }
        catch (ReaderException)
        {
            return null;
        }
        finally
        {
            _reader.reset();
        }
    }

    // Grey by the ITU-R BT.601 weights, top row first.
    private byte[] Luminance(byte[] rgba, int width, int height)
    {
        int n = width * height;
        if (_luminance.Length != n) _luminance = new byte[n];
        var grey = _luminance;
        for (int y = 0; y < height; y++)
        {
            var from = new ReadOnlySpan<byte>(rgba, (BottomRowFirst ? height - 1 - y : y) * width * 4, width * 4);
            var to = new Span<byte>(grey, y * width, width);
            for (int x = 0, i = 0; x < to.Length && i + 2 < from.Length; x++, i += 4)
                to[x] = (byte)((from[i] * 306 + from[i + 1] * 601 + from[i + 2] * 117 + 512) >> 10);
        }
        return grey;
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
