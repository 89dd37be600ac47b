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

    /// <summary>
    /// How the screen goes to sleep when untouched: <see cref="ScreenSleep.NeverSleep"/> holds it awake (a screen the
    /// player watches without touching), <see cref="ScreenSleep.SystemSetting"/> (the default) lets the phone's own
    /// time-out decide.
    /// </summary>
    int SleepTimeout { get; set; }
}
