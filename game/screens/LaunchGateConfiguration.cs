using System.Globalization;
using Microsoft.Extensions.Configuration;

/// <summary>
/// Reads the launch gate's settings into its process-wide values: the event window, the date service's address and
/// the testers' password hash.
/// <list type="bullet">
/// <item><c>Event:Start</c>, <c>Event:End</c>: the window's first and last moment, e.g. "2021-10-25T00:00:00", in the
/// date service's clock (no time zone); defaults 25 October 2021 00:00:00 and 1 November 2021 12:00:00.</item>
/// <item><c>DateService:BaseAddress</c>: an http or https address; the gate asks <c>{address}/CheckDate</c>.</item>
/// <item><c>Tester:PasswordHash</c>: "pbkdf2-sha256$iterations$salt$hash", the event's own. When it is not set at all,
/// <c>Tester:DemoPasswordHash</c> (the demonstration password's, shipped in appsettings.json) stands in, with a warning;
/// when it is set but blank, or neither is set, the configuration is refused: a secret that was meant to be configured
/// never falls back quietly.</item>
/// </list>
/// </summary>
public static class LaunchGateConfiguration
{
    public const string EventStartKey = "Event:Start";
    public const string EventEndKey = "Event:End";
    public const string DateServiceAddressKey = "DateService:BaseAddress";
    public const string TesterPasswordHashKey = "Tester:PasswordHash";
    public const string DemoPasswordHashKey = "Tester:DemoPasswordHash";

    public static readonly DateTime DefaultStart = new(2021, 10, 25, 0, 0, 0);
    public static readonly DateTime DefaultEnd = new(2021, 11, 1, 12, 0, 0);

    private static readonly string[] MomentFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss",
        "yyyy'-'MM'-'dd HH':'mm':'ss",
        "dd'/'MM'/'yyyy HH':'mm':'ss",
    ];

    /// <summary>True when a date service address is configured (otherwise the app hosts one).</summary>
    public static bool HasDateServiceAddress(IConfiguration configuration) =>
        !string.IsNullOrWhiteSpace(configuration[DateServiceAddressKey]);

    /// <summary>
    /// Applies <paramref name="configuration"/>; <paramref name="hostedDateService"/> is used when no address is
    /// configured. When the app's own date service could not start, <paramref name="hostedDateServiceFailure"/> says why:
    /// the game then runs on and the gate shows that on its failed page. Nothing is changed when a value is refused.
    /// </summary>
    /// <returns>Warnings for the start (the demonstration password standing in for the event's own).</returns>
    /// <exception cref="LaunchGateSettingsException">A value cannot be used; the message names its key.</exception>
    public static IReadOnlyList<string> Apply(IConfiguration configuration, Uri? hostedDateService = null, string? hostedDateServiceFailure = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var start = ReadMoment(configuration, EventStartKey, DefaultStart);
        var end = ReadMoment(configuration, EventEndKey, DefaultEnd);
        if (end < start)
            throw new LaunchGateSettingsException($"{EventEndKey} lies before {EventStartKey}.");

        var addressText = configuration[DateServiceAddressKey];
        Uri? address;
        string? unavailable = null;
        if (!string.IsNullOrWhiteSpace(addressText))
            address = ReadAddress(addressText.Trim());
        else if (hostedDateService != null)
            address = hostedDateService;
        else if (!string.IsNullOrWhiteSpace(hostedDateServiceFailure))
            (address, unavailable) = (null, hostedDateServiceFailure);
        else
            throw new LaunchGateSettingsException($"{DateServiceAddressKey} is not set and no date service is hosted.");

        var warnings = new List<string>();
        var hashText = configuration[TesterPasswordHashKey];
        string key = TesterPasswordHashKey;
        if (hashText == null)
        {
            hashText = configuration[DemoPasswordHashKey];
            key = DemoPasswordHashKey;
            if (string.IsNullOrWhiteSpace(hashText))
                throw new LaunchGateSettingsException($"{TesterPasswordHashKey} is not set: give the hash of the event's testers' password (see --hash-tester-password).");
            warnings.Add($"{TesterPasswordHashKey} is not set, so testers use the demonstration password ({DemoPasswordHashKey}), which the README tells everyone: set the event's own.");
        }
        else if (string.IsNullOrWhiteSpace(hashText))
            throw new LaunchGateSettingsException($"{TesterPasswordHashKey} is set but empty: give the hash of the event's testers' password, or remove the key to use the demonstration password.");
        TesterPassword password;
        try
        {
            password = TesterPassword.FromHash(hashText);
        }
        catch (FormatException e)
        {
            // The value itself stays out of the message: it is a secret's hash.
            throw new LaunchGateSettingsException($"{key} is not usable: {e.Message}.", e);
        }

        Set(start, end, address, password, unavailable);
        return warnings;
    }

    /// <summary>
    /// Puts every value back to its default with the given date service and testers' password (null: none configured,
    /// nothing matches) — for tests and a fresh run.
    /// </summary>
    public static void ApplyDefaults(Uri dateService, TesterPassword? password = null)
    {
        ArgumentNullException.ThrowIfNull(dateService);
        Set(DefaultStart, DefaultEnd, dateService, password);
    }

    private static void Set(DateTime start, DateTime end, Uri? address, TesterPassword? password, string? unavailable = null)
    {
        StartScript.dateServiceUnavailable = unavailable;
        StartScript.startTime = start;
        StartScript.endTime = end;
        StartScript.dateServiceAddress = address;
        StartScript.password = password;
        TestMode.password = password;
    }

    private static DateTime ReadMoment(IConfiguration configuration, string key, DateTime fallback)
    {
        var text = configuration[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (DateTime.TryParseExact(text.Trim(), MomentFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            return value;
        throw new LaunchGateSettingsException($"{key} must be a date and time like 2021-10-25T00:00:00 (no time zone), not \"{text}\".");
    }

    private static Uri ReadAddress(string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return uri;
        throw new LaunchGateSettingsException($"{DateServiceAddressKey} must be an http or https address without query, not \"{text}\".");
    }
}
