using System.Globalization;

namespace Wispwatch.Services.Date;

/// <summary>The one reply format of the service: day/month/year, 24-hour time to the second, nothing else.</summary>
public static class CheckDateText
{
    /// <summary>The pattern as clients parse it (under the en-GB culture).</summary>
    public const string Pattern = "dd/MM/yyyy HH:mm:ss";

    // Separators quoted so that no culture's separators can slip in; the digits are the invariant ASCII ones,
    // which are en-GB's as well.
    private const string QuotedPattern = "dd'/'MM'/'yyyy HH':'mm':'ss";

    public static string Format(DateTime value) => value.ToString(QuotedPattern, CultureInfo.InvariantCulture);
}
