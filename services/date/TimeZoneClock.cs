namespace Wispwatch.Services.Date;

/// <summary>The machine's clock, read as the wall time of one time zone (daylight saving included).</summary>
public sealed class TimeZoneClock : ServiceClock
{
    private readonly TimeProvider _time;

    public TimeZoneClock(TimeZoneInfo zone, TimeProvider time)
    {
        Zone = zone ?? throw new ArgumentNullException(nameof(zone));
        _time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public TimeZoneInfo Zone { get; }

    public override DateTime Now() =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(_time.GetUtcNow(), Zone).DateTime, DateTimeKind.Unspecified);
}
