using System.Diagnostics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Holds the window to a frame rate while leaving the processor idle between frames. Frames are due at fixed times
/// (start + n × period), so a late frame is followed at once by the next one until the schedule is met again, and the
/// rate holds over a second even when single frames are slow. A frame more than <see cref="MaxBehindFrames"/> periods late
/// starts the schedule again from now rather than rushing through a burst after a long stall. Most of the wait is a
/// sleep; only the last moment is spent yielding, because sleeps wake up late on a busy machine.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How many periods a frame may run behind its schedule before the schedule starts again.</summary>
    public const int MaxBehindFrames = 3;

    private readonly Func<long> _now;
    private readonly Action<long> _sleep;
    private readonly long _frequency;
    private readonly long _spinTicks;
    private long _due;
    private long _lastStart;

    /// <summary>A pacer on the machine's clock.</summary>
    public FramePacer() : this(Stopwatch.GetTimestamp, SleepTicks, Stopwatch.Frequency) { }

    /// <summary>A pacer on the given clock: <paramref name="now"/> in ticks of <paramref name="frequency"/> per second, and a sleep of a number of those ticks.</summary>
    public FramePacer(Func<long> now, Action<long> sleep, long frequency)
    {
        _now = now;
        _sleep = sleep;
        _frequency = frequency;
        _spinTicks = frequency * 15 / 10_000; // 1.5 ms
    }

    /// <summary>Seconds since the previous call (the real length of the frame that just ended), then waits for the next frame.</summary>
    public double WaitForNextFrame(int framesPerSecond)
    {
        long period = _frequency / Math.Clamp(framesPerSecond, 1, 1000);
        long now = _now();
        _due = _due == 0 ? now : _due + period;
        if (now >= _due)
        {
            // Late: start at once; too far behind: the schedule starts again from now.
            if (now - _due > MaxBehindFrames * period) _due = now;
        }
        else
        {
            long left = _due - _spinTicks - now;
            if (left > 0) _sleep(left);
            while (_now() < _due) Thread.Yield();
        }
        long start = _now();
        double seconds = _lastStart == 0 ? 1.0 / framesPerSecond : (start - _lastStart) / (double)_frequency;
        _lastStart = start;
        return seconds;
    }

    private static void SleepTicks(long ticks) => Thread.Sleep(TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
}
