using System.Globalization;

/// <summary>The launch gate's countdown: "3 days \n04:05:06", "1 day\n00:00:09", "\n05:03:02".</summary>
internal static class CountdownText
{
    /// <summary>Writes a remaining time that is not negative; parts are truncated to whole units.</summary>
    public static string Format(TimeSpan remaining)
    {
        var days = remaining.Days;
        var dayPart = days switch
        {
            0 => "",
            1 => "1 day",
            _ => days.ToString(CultureInfo.InvariantCulture) + " days ",
        };
        return dayPart + string.Format(CultureInfo.InvariantCulture, "\n{0:2}:{1:2}:{2:2}",
            TwoDigits(remaining.Hours), TwoDigits(remaining.Minutes), TwoDigits(remaining.Seconds));
    }

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
