using Wispwatch.Platform;

namespace Wispwatch.Tools.QrPosters;

/// <summary>Reads every poster back with the game's own QR reader and key: a poster that does not read fails.</summary>
internal static class PosterVerifier
{
    /// <summary>Null when the poster's code reads back as the area's id; otherwise what went wrong.</summary>
    public static string? Check(byte[] png, string areaId)
    {
        var picture = PngDecoder.Decode(png, areaId);
        var text = new ZXingQrCodeReader().Decode(picture.Pixels, picture.Width, picture.Height);
        if (text == null) return "no QR code found on the poster";
        string decoded;
        try
        {
            decoded = EntryModel.Decrypt(text);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            return "its QR code is not a code of this key: " + e.Message;
        }
        return decoded == areaId ? null : $"its QR code names \"{decoded}\", not \"{areaId}\"";
    }
}
