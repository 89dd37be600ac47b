using Wispwatch.Platform;
using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace Wispwatch.Game.Tests.Support;

/// <summary>Pictures for the simulated camera: a QR code of any text, the committed posters, a picture file.</summary>
public static class QrPictures
{
    /// <summary>
    /// A QR code of <paramref name="text"/>, dark on light (or light on dark), <paramref name="side"/> pixels with its quiet
    /// zone, in the middle of a picture shaped like the camera's (9:16), as a camera would see a code held up to it.
    /// </summary>
    public static Texture Code(string text, int side = 400, bool inverted = false, ErrorCorrectionLevel? level = null) =>
        InCameraShape(Square(text, side, inverted, level ?? ErrorCorrectionLevel.M), inverted ? (byte)0 : (byte)255);

    /// <summary><paramref name="picture"/> in the middle of a 9:16 picture of the grey <paramref name="ground"/>.</summary>
    public static Texture InCameraShape(Texture picture, byte ground = 255)
    {
        int width = Math.Max(picture.Width, picture.Height * 9 / 16), height = Math.Max(picture.Height, width * 16 / 9);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = rgba[i + 1] = rgba[i + 2] = ground;
            rgba[i + 3] = 255;
        }
        int left = (width - picture.Width) / 2, top = (height - picture.Height) / 2;
        for (int y = 0; y < picture.Height; y++)
            Buffer.BlockCopy(picture.Pixels, y * picture.Width * 4, rgba, ((top + y) * width + left) * 4, picture.Width * 4);
        return new Texture(width, height, rgba, picture.Name);
    }

    private static Texture Square(string text, int side, bool inverted, ErrorCorrectionLevel level)
    {
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new EncodingOptions
            {
                Width = side, Height = side, Margin = 4,
                Hints = { [EncodeHintType.ERROR_CORRECTION] = level },
            },
        };
        var data = writer.Write(text);
        var rgba = new byte[data.Width * data.Height * 4];
        for (int i = 0; i < data.Width * data.Height; i++)
        {
            // The writer's pixels are BGRA; only black and white come out of it.
            byte v = data.Pixels[i * 4];
            if (inverted) v = (byte)(255 - v);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = v;
            rgba[i * 4 + 3] = 255;
        }
        return new Texture(data.Width, data.Height, rgba, "qr");
    }

    /// <summary>The committed poster of the area <paramref name="areaId"/>.</summary>
    public static Texture Poster(string areaId) => File(Path.Combine(Repository.Resources, "Posters", areaId + ".png"));

    /// <summary>A PNG file as a picture, as it is.</summary>
    public static Texture File(string path) => PngDecoder.Decode(System.IO.File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>Makes the camera of <paramref name="phone"/> show <paramref name="picture"/>.</summary>
    public static void Show(this SimulatedPhone phone, Texture picture) => phone.Cameras.Source = new StillPictureSource(picture);
}
