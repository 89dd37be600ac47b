namespace Wispwatch.Platform;

/// <summary>
/// Finds a QR code in a picture. One reader belongs to one thread: it keeps state between calls, so a decoding worker
/// makes its own (<see cref="IQrCodeReaderFactory.Create"/>) and keeps it.
/// </summary>
public interface IQrCodeReader
{
    /// <summary>Whether a picture in which no code is found is tried again colour-inverted (light code on dark ground).</summary>
    bool TryInverted { get; set; }

    /// <summary>
    /// The text of the QR code in <paramref name="rgba"/>, 8-bit RGBA pixels, <paramref name="width"/> by
    /// <paramref name="height"/>, rows in either order (a code seen mirrored is read as well); null when none is found.
    /// The picture is not rotated to find a code lying on its side: a code is read at any turn anyway.
    /// </summary>
    /// <exception cref="ArgumentException">The array is shorter than <paramref name="width"/> × <paramref name="height"/> × 4,
    /// or a side is not positive.</exception>
    string? Decode(byte[] rgba, int width, int height);
}
