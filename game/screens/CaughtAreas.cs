using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>Keeps a catch: the area completed now and on the device, so a relaunch or the progress list sees it.</summary>
public static class CaughtAreas
{
    /// <summary>
    /// Marks <paramref name="area"/> completed and writes it to <paramref name="settings"/> at once (a catch must
    /// outlive the app being closed straight after it).
    /// </summary>
    public static void Record(HuntArea area, ISettingsStore settings)
    {
        area.completed = true;
        settings.SetInt(area.LocationID + SettingsKeys.CompleteSuffix, 1);
        settings.Flush();
    }
}
