using ZXing;
using ZXing.Common;

namespace Wispwatch.Platform.Tests.Services;

public class ZXingQrCodeReaderTests
{
    // A code of module-pixel modules in the middle of a width × height camera picture, rows bottom first, with a lamp's
    // glare washing out most of it (or none).
    private static byte[] SmallCode(string text, int width, int height, float module, float glare)
    {
        var code = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new EncodingOptions { Width = 1, Height = 1, Margin = 2 },
        }.Write(text);
        var rgba = new byte[width * height * 4];
        int left = (int)((width - code.Width * module) / 2), top = (int)((height - code.Height * module) / 2);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int cx = (int)((x - left) / module), cy = (int)((y - top) / module);
                bool inCode = x >= left && y >= top && cx < code.Width && cy < code.Height;
                float v = inCode ? code.Pixels[(cy * code.Width + cx) * 4] : 150;
                float dx = (x - width * 0.55f) / 120f, dy = (y - height * 0.48f) / 120f;
                v += (255 - v) * glare * MathF.Exp(-(dx * dx + dy * dy));
                int i = ((height - 1 - y) * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)v;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Theory]
    [InlineData(720, 1280, 2f, 0.75f)] // two-pixel modules under glare
    [InlineData(480, 640, 1.5f, 0f)]   // a far code on a small camera: modules of a pixel and a half
    public void A_small_code_is_read_and_a_picture_without_one_reads_nothing(int w, int h, float module, float glare)
    {
        var picture = SmallCode("WISP-7", w, h, module, glare);
        var reader = new ZXingQrCodeReader();

        Assert.Equal("WISP-7", reader.Decode(picture, w, h));
        Array.Fill(picture, (byte)200);
        Assert.Null(reader.Decode(picture, w, h));
    }

    // A code seen turned about its upright axis: its left edge leftHeight of the picture's height tall, its right edge
    // rightHeight, and width wide, in the middle of a width × height camera picture (rows bottom first) on a grey wall.
    private static byte[] TurnedCode(string text, int width, int height, float leftHeight, float rightHeight, float codeWidth)
    {
        var code = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new EncodingOptions { Width = 1, Height = 1, Margin = 2 },
        }.Write(text);
        float left = (width - codeWidth * height) / 2, right = left + codeWidth * height, mid = height / 2f;
        float lh = leftHeight * height / 2, rh = rightHeight * height / 2;
        // From the picture back onto the code's own modules.
        var toCode = PerspectiveTransform.quadrilateralToQuadrilateral(left, mid - lh, right, mid - rh, right, mid + rh, left, mid + lh,
            0, 0, code.Width, 0, code.Width, code.Height, 0, code.Height);
        var rgba = new byte[width * height * 4];
        var point = new float[2];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                point[0] = x + 0.5f;
                point[1] = y + 0.5f;
                toCode.transformPoints(point);
                int cx = (int)MathF.Floor(point[0]), cy = (int)MathF.Floor(point[1]);
                byte v = cx >= 0 && cy >= 0 && cx < code.Width && cy < code.Height ? code.Pixels[(cy * code.Width + cx) * 4] : (byte)150;
                int i = ((height - 1 - y) * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Fact]
    public void A_code_turned_steeply_close_to_the_lens_is_read()
    {
        // The near edge half again as tall as the far one, the whole foreshortened to under half its height: the far
        // finder pattern is too narrow and too small beside the near ones for ZXing's own detector.
        const int w = 480, h = 640;
        var picture = TurnedCode("https://wispwatch.example/o/WISP-45", w, h, 0.37f, 0.27f, 0.22f);
        var grey = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                grey[y * w + x] = picture[((h - 1 - y) * w + x) * 4];
        var plain = new ZXing.QrCode.QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(new PlanarYUVLuminanceSource(grey, w, h, 0, 0, w, h, false))),
            new Dictionary<DecodeHintType, object> { [DecodeHintType.TRY_HARDER] = true });
        Assert.Null(plain);

        Assert.Equal("https://wispwatch.example/o/WISP-45", new ZXingQrCodeReader().Decode(picture, w, h));
    }

    [Theory]
    [InlineData(-1f, -1f, 0.5f, 0.5f)]  // off the picture's top left: clamped to nothing
    [InlineData(0.5f, 0.5f, 2f, 2f)]    // beyond its bottom right: clamped to the quarter inside
    [InlineData(0.5f, 0.5f, 0f, 0f)]    // empty
    [InlineData(float.NaN, 0f, 1f, 1f)] // no number
    public void Any_scan_area_is_clamped_into_the_picture(float x, float y, float width, float height)
    {
        var reader = new ZXingQrCodeReader { ScanArea = (x, y, width, height) };
        var picture = new byte[64 * 64 * 4];
        Assert.Null(reader.Decode(picture, 64, 64));
    }

    [Fact]
    public void The_neighbourhood_binarizer_follows_a_light_ramp_and_leaves_flat_parts_white()
    {
        // Light rising from 40 to 220 across the picture, with a dark line (a fifth darker than around it) every 20 pixels.
        const int w = 200, h = 60;
        var grey = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float light = 40 + 180f * x / (w - 1);
                grey[y * w + x] = (byte)(x % 20 == 10 ? light * 0.75f : light);
            }
        var matrix = new LocalMeanBinarizer(new PlanarYUVLuminanceSource(grey, w, h, 0, 0, w, h, false)).BlackMatrix;

        for (int x = 0; x < w; x++)
            Assert.Equal(x % 20 == 10, matrix[x, h / 2]);
        var uniform = new LocalMeanBinarizer(new PlanarYUVLuminanceSource(Enumerable.Repeat((byte)90, w * h).ToArray(), w, h, 0, 0, w, h, false)).BlackMatrix;
        Assert.All(Enumerable.Range(0, w), x => Assert.False(uniform[x, h / 2]));
    }

    // Sizes whose neighbourhood reaches past both edges, exactly fits, or leaves a wide middle.
    [Theory]
    [InlineData(5, 7)]
    [InlineData(13, 13)]
    [InlineData(14, 40)]
    [InlineData(97, 33)]
    [InlineData(300, 200)]
    public void The_neighbourhood_binarizer_marks_exactly_the_pixels_darker_than_their_clamped_square(int w, int h)
    {
        var random = new Random(w * 1000 + h);
        var grey = new byte[w * h];
        random.NextBytes(grey);
        var matrix = new LocalMeanBinarizer(new PlanarYUVLuminanceSource(grey, w, h, 0, 0, w, h, false)).BlackMatrix;

        int radius = Math.Max(6, Math.Min(w, h) / 24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                long sum = 0, area = 0;
                for (int v = Math.Max(0, y - radius); v <= Math.Min(h - 1, y + radius); v++)
                    for (int u = Math.Max(0, x - radius); u <= Math.Min(w - 1, x + radius); u++, area++)
                        sum += grey[v * w + u];
                Assert.True(grey[y * w + x] * area * 10 < sum * 9 == matrix[x, y], $"pixel {x}, {y}");
            }
    }
}
