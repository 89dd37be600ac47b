namespace Wispwatch.Services.Tests;

/// <summary>A time source that moves only when a test moves it.</summary>
public sealed class ManualTimeProvider(DateTimeOffset utcNow) : TimeProvider
{
    private DateTimeOffset _utcNow = utcNow;
    private long _ticks;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by)
    {
        _utcNow += by;
        Interlocked.Add(ref _ticks, by.Ticks);
    }
}
