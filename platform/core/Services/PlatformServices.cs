namespace Wispwatch.Platform;

/// <summary>Everything a target supplies to the engine; one instance per host, so several hosts can run side by side.</summary>
public sealed class PlatformServices
{
    /// <summary>The settings store.</summary>
    public required ISettingsStore Settings { get; init; }
    /// <summary>Named resources.</summary>
    public required IResourceStore Resources { get; init; }
    /// <summary>HTTP requests.</summary>
    public required IHttpService Http { get; init; }
    /// <summary>The location service.</summary>
    public required ILocationService Location { get; init; }
    /// <summary>The gyroscope.</summary>
    public required IGyroscope Gyroscope { get; init; }
    /// <summary>The compass.</summary>
    public required ICompass Compass { get; init; }
    /// <summary>Camera devices.</summary>
    public required ICameraService Cameras { get; init; }
    /// <summary>Runtime permissions.</summary>
    public required IPermissionService Permissions { get; init; }
    /// <summary>The phone's application interfaces.</summary>
    public required IAppPlatform App { get; init; }
    /// <summary>Device and display facts.</summary>
    public required IDeviceInfo Device { get; init; }
    /// <summary>The debug log.</summary>
    public required IDebugLog Log { get; init; }
    /// <summary>QR code readers; ZXing.Net's unless a target brings its own.</summary>
    public IQrCodeReaderFactory QrCodes { get; init; } = new ZXingQrCodeReader.Factory();
}
