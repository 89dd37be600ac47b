using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace Wispwatch.Tools.QrPosters;

/// <summary>
/// The modules of a QR code, one bit each, without the quiet zone: the poster draws each module as a whole number of
/// pixels so that print and camera see sharp edges.
/// </summary>
internal static class QrMatrix
{
    /// <summary>Modules of light margin a reader needs around a code.</summary>
    public const int QuietZone = 4;

    /// <summary>
    /// The code of <paramref name="text"/> at error correction level H (about 30% of it may be lost to glare, a fold
    /// or a sticker and it still reads).
    /// </summary>
    public static BitMatrix Encode(string text)
    {
        var hints = new Dictionary<EncodeHintType, object>
        {
            [EncodeHintType.ERROR_CORRECTION] = ErrorCorrectionLevel.H,
            [EncodeHintType.MARGIN] = 0,
            [EncodeHintType.CHARACTER_SET] = "UTF-8",
        };
        return new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, 0, 0, hints);
    }
}
