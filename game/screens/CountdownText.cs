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
        return string.Create(CultureInfo.InvariantCulture,
            $"{dayPart}\n{remaining.Hours:00}:{remaining.Minutes:00}:{remaining.Seconds:00}");
    }
}
