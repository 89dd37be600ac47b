using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wispwatch.Services.Hosting;

namespace Wispwatch.Services.Date;

/// <summary>
/// How the date service runs: its clock and the addresses it listens on.
/// Read from configuration with <see cref="FromConfiguration"/>; the keys are
/// <c>Clock</c> ("System" or "Demo"), <c>TimeZone</c>, <c>DemoStart</c> and <c>Urls</c>.
/// </summary>
public sealed class DateServiceOptions
{
    /// <summary>Address the service listens on when it runs on its own.</summary>
    public const string StandaloneUrls = "http://127.0.0.1:5080";

    /// <summary>A free loopback port, chosen by the system when the service starts.</summary>
    public const string FreeLoopbackUrls = "http://127.0.0.1:0";

    /// <summary>
    /// The moment the in-process demo clock starts at: an evening inside the event's default window
    /// (25 October 2021, 00:00:00 to 1 November 2021, 12:00:00), so the launch gate lets a newcomer in.
    /// </summary>
    public static readonly DateTime InProcessDemoStart = new(2021, 10, 28, 19, 0, 0, DateTimeKind.Unspecified);

    private static readonly string[] DemoStartFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss",
        "yyyy'-'MM'-'dd HH':'mm':'ss",
        "dd'/'MM'/'yyyy HH':'mm':'ss",
    ];

    /// <summary>Where the time comes from.</summary>
    public DateClockMode Clock { get; init; } = DateClockMode.System;

    /// <summary>
    /// Time zone of the system clock: an IANA name such as "Europe/London" (Windows names work too).
    /// Ignored by the demo clock.
    /// </summary>
    public string TimeZone { get; init; } = "UTC";

    /// <summary>Where the demo clock starts; required when <see cref="Clock"/> is <see cref="DateClockMode.Demo"/>.</summary>
    public DateTime? DemoStart { get; init; }

    /// <summary>Listening addresses separated by ';'. Port 0 asks for a free port.</summary>
    public string Urls { get; init; } = StandaloneUrls;

    /// <summary>What clients may hold: connections, requests at once, idle time.</summary>
    public ServiceLimits Limits { get; init; } = ServiceLimits.Default;

    /// <summary>
    /// When the address is taken by another program: listen on a free port of the same host instead (inside the app,
    /// where the game is told the address), rather than fail.
    /// </summary>
    public bool FreePortWhenTaken { get; init; }

    /// <summary>The time source behind both clocks; tests replace it.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Settings for running on its own: the system clock in UTC on 127.0.0.1:5080.</summary>
    public static DateServiceOptions Standalone() => new();

    /// <summary>Settings for running inside the app: a demo clock inside the event on a free loopback port.</summary>
    public static DateServiceOptions InProcess() => new()
    {
        Clock = DateClockMode.Demo,
        DemoStart = InProcessDemoStart,
        Urls = FreeLoopbackUrls,
        FreePortWhenTaken = true,
    };

    /// <summary>
    /// Reads the keys of <paramref name="section"/> over <paramref name="defaults"/>. A <c>DemoStart</c> without a
    /// <c>Clock</c> selects the demo clock. <c>DemoStart</c> takes "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm:ss" or
    /// the service's own "dd/MM/yyyy HH:mm:ss", without any time zone.
    /// </summary>
    /// <exception cref="DateServiceSettingsException">A value cannot be used.</exception>
    public static DateServiceOptions FromConfiguration(IConfiguration section, DateServiceOptions defaults)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(defaults);

        var demoStart = defaults.DemoStart;
        var demoText = section["DemoStart"];
        if (!string.IsNullOrWhiteSpace(demoText))
            demoStart = ParseDemoStart(demoText.Trim());

        var clock = defaults.Clock;
        var clockText = section["Clock"];
        if (!string.IsNullOrWhiteSpace(clockText))
        {
            if (!Enum.TryParse(clockText.Trim(), ignoreCase: true, out clock) || !Enum.IsDefined(clock))
                throw new DateServiceSettingsException($"Clock must be \"System\" or \"Demo\", not \"{clockText}\".");
        }
        else if (!string.IsNullOrWhiteSpace(demoText))
        {
            clock = DateClockMode.Demo;
        }

        var zone = section["TimeZone"];
        var urls = section["Urls"];
        var options = new DateServiceOptions
        {
            Clock = clock,
            TimeZone = string.IsNullOrWhiteSpace(zone) ? defaults.TimeZone : zone.Trim(),
            DemoStart = demoStart,
            Urls = string.IsNullOrWhiteSpace(urls) ? defaults.Urls : urls.Trim(),
            Time = defaults.Time,
            Limits = defaults.Limits,
            FreePortWhenTaken = defaults.FreePortWhenTaken,
        };
        options.CreateClock(); // fail now, with the setting's name, rather than at the first request
        return options;
    }

    /// <summary>Makes the clock these settings describe; a demo clock starts running now.</summary>
    /// <exception cref="DateServiceSettingsException">The time zone is unknown, or the demo clock has no start.</exception>
    public ServiceClock CreateClock()
    {
        if (Clock == DateClockMode.Demo)
        {
            if (DemoStart is not { } start)
                throw new DateServiceSettingsException("Clock is \"Demo\" but DemoStart is not set.");
            return new DemoClock(start, Time);
        }

        return new TimeZoneClock(FindZone(TimeZone), Time);
    }

    private static TimeZoneInfo FindZone(string name)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(name);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new DateServiceSettingsException($"TimeZone \"{name}\" is not a time zone known to this machine.", e);
        }
    }

    private static DateTime ParseDemoStart(string text)
    {
        if (DateTime.TryParseExact(text, DemoStartFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            return value;
        throw new DateServiceSettingsException(
            $"DemoStart \"{text}\" is not a date and time like 2021-10-28T19:00:00 (no time zone).");
    }
}
