using System.Globalization;

/// <summary>Reads the date service's reply: exactly "dd/MM/yyyy HH:mm:ss" under en-GB, nothing around it.</summary>
internal static class DateAnswer
{
    public const string Pattern = "dd/MM/yyyy HH:mm:ss";

    private static readonly CultureInfo BritishEnglish = CultureInfo.GetCultureInfo("en-GB");

    /// <summary>The longest reply shown whole on the failed page; a longer one is shown as its start.</summary>
    public const int LongestShown = 64;

    /// <summary>
    /// What the failed page tells about a reply that is no date: the body, " - ", the parser's description. A body
    /// longer than <see cref="LongestShown"/> (a web page from a wrong address, say) is shown by its start and "…",
    /// in the description too, which quotes it; the page would otherwise be covered in markup nobody can read.
    /// </summary>
    public static string FailureText(string body, string error)
    {
        if (body.Length <= LongestShown) return body + " - " + error;
        var start = body[..LongestShown] + "…";
        return start + " - " + error.Replace(body, start, StringComparison.Ordinal);
    }

    /// <summary>Parses <paramref name="body"/>; on failure <paramref name="error"/> is the parser's description.</summary>
    public static bool TryParse(string body, out DateTime value, out string error)
    {
        try
        {
            value = DateTime.ParseExact(body, Pattern, BritishEnglish, DateTimeStyles.None);
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
