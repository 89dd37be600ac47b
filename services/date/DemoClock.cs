namespace Wispwatch.Services.Date;

/// <summary>
/// A clock that reads <see cref="Start"/> at the moment it is made and then runs forward in real time,
/// so a demonstration can be put before, inside or after the event without touching the machine's clock.
/// It measures elapsed time with the monotonic timestamp, so changes of the machine's clock do not move it.
/// </summary>
public sealed class DemoClock : ServiceClock
{
    private readonly TimeProvider _time;
    private readonly long _startedAt;

    public DemoClock(DateTime start, TimeProvider time)
    {
        Start = DateTime.SpecifyKind(start, DateTimeKind.Unspecified);
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _startedAt = time.GetTimestamp();
    }

    public DateTime Start { get; }

    public override DateTime Now() => Start + _time.GetElapsedTime(_startedAt);
}
