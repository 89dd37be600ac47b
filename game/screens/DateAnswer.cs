using System.Globalization;

/// <summary>Reads the date service's reply: exactly "dd/MM/yyyy HH:mm:ss" under en-GB, nothing around it.</summary>
internal static class DateAnswer
{
    public const string Pattern = "dd/MM/yyyy HH:mm:ss";

    private static readonly CultureInfo BritishEnglish = CultureInfo.GetCultureInfo("en-GB");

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
