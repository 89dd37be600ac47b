namespace Wispwatch.Platform;

/// <summary>Facts about the device and its display.</summary>
public interface IDeviceInfo
{
    /// <summary>Width of the phone screen in pixels.</summary>
    int ScreenWidth { get; }
    /// <summary>Height of the phone screen in pixels.</summary>
    int ScreenHeight { get; }
    /// <summary>Dots per inch of the phone screen.</summary>
    float Dpi { get; }
    /// <summary>True on a phone (the simulated phone counts); false on a development host.</summary>
    bool IsMobilePlatform { get; }
    /// <summary>Whether sensor readings are compensated for the screen orientation.</summary>
    bool CompensateSensors { get; set; }
}
