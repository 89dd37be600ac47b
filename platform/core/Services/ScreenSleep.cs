namespace Wispwatch.Platform;

/// <summary>The values of <see cref="IDeviceInfo.SleepTimeout"/>.</summary>
public static class ScreenSleep
{
    /// <summary>The screen never goes to sleep while this is set.</summary>
    public const int NeverSleep = -1;
    /// <summary>The phone's own time-out without a touch decides.</summary>
    public const int SystemSetting = -2;
}
