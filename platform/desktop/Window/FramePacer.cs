using System.Diagnostics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Holds the window to a frame rate while leaving the processor idle between frames. Frames are due at fixed times
/// (start + n × period), so a late wake-up shortens the next wait instead of slowing every frame after it; a frame more than
/// one period late starts the schedule again from now rather than rushing to catch up. Most of the wait is a sleep; only
/// the last moment is spent yielding, because sleeps wake up late on a busy machine.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long SpinTicks = Stopwatch.Frequency * 15 / 10_000; // 1.5 ms
    private long _due;
    private long _lastStart;

    /// <summary>Seconds since the previous call (the real length of the frame that just ended), then waits for the next frame.</summary>
    public double WaitForNextFrame(int framesPerSecond)
    {
        long period = Stopwatch.Frequency / Math.Clamp(framesPerSecond, 1, 1000);
        long now = Stopwatch.GetTimestamp();
        _due = _due == 0 ? now : _due + period;
        if (now >= _due)
        {
            // Late: start at once; more than a frame late: the schedule starts again from now.
            if (now - _due > period) _due = now;
        }
        else
        {
            long left = _due - SpinTicks - now;
            if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            while (Stopwatch.GetTimestamp() < _due) Thread.Yield();
        }
        long start = Stopwatch.GetTimestamp();
        double seconds = _lastStart == 0 ? 1.0 / framesPerSecond : (start - _lastStart) / (double)Stopwatch.Frequency;
        _lastStart = start;
        return seconds;
    }
}
