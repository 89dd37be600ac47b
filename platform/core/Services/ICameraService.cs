namespace Wispwatch.Platform;

/// <summary>The phone's cameras.</summary>
public interface ICameraService
{
    /// <summary>The camera devices, in the phone's order.</summary>
    IReadOnlyList<CameraDevice> Devices { get; }
    /// <summary>Opens a device by name with a requested picture size and rate (0: the device's default); does not start it.</summary>
    ICameraPicture Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps = 0);
}
