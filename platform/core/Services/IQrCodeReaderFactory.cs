namespace Wispwatch.Platform;

/// <summary>Makes QR code readers; each target supplies one through <see cref="PlatformServices.QrCodes"/>.</summary>
public interface IQrCodeReaderFactory
{
    /// <summary>A new reader with automatic rotation off and <see cref="IQrCodeReader.TryInverted"/> false.</summary>
    IQrCodeReader Create();
}
