/*
 * Turns raw RGBA pixels into QR text through one ZXing.Net reader per instance: Decode checks the
 * array, wraps it as a luminance source and decodes it with the options that TryInverted changes
 * for later calls.
 */
using ZXing;
using ZXing.Common;

namespace Wispwatch.Platform;

/// <summary>The QR code reader of every target: ZXing.Net's, set to QR codes only and no automatic rotation.</summary>
public sealed class ZXingQrCodeReader : IQrCodeReader
{
    private readonly BarcodeReaderGeneric _reader = new()
    {
        AutoRotate = false,
        Options = new DecodingOptions
        {
            PossibleFormats = [BarcodeFormat.QR_CODE],
            TryHarder = true,
            TryInverted = false,
        },
    };

    /// <inheritdoc />
    public bool TryInverted
    {
        get => _reader.Options.TryInverted;
        set => _reader.Options.TryInverted = value;
    }

    /// <inheritdoc />
    public string? Decode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // Must precede the length check, which a zero side would pass with an empty array.
        if (width <= 0 || height <= 0) throw new ArgumentException($"a picture of {width} × {height} pixels has no pixels");
        // The long cast keeps the product from overflowing: 32768 × 16384 × 4 is 2^31, which as an
        // int would turn negative and pass.
        if (rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are fewer than {width} × {height} RGBA pixels", nameof(rgba));
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        // Finding no code gives a null result, passed on as null.
        return _reader.Decode(source)?.Text;
    }

    /// <summary>Makes <see cref="ZXingQrCodeReader"/>s.</summary>
    public sealed class Factory : IQrCodeReaderFactory
    {
        /// <inheritdoc />
        public IQrCodeReader Create() => new ZXingQrCodeReader();
    }
}
