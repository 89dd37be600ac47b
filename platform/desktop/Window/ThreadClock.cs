using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The processor time the calling thread has used, in nanoseconds: on a busy machine a frame's wall time includes the
/// time the thread waited for a processor, which is not the game's work. Where the system has no such clock (it is
/// read through Linux's thread clock), wall time stands in.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTimeClock, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>True when the figures are the thread's processor time, false when they are wall time.</summary>
    public static bool MeasuresProcessorTime => Available;

    /// <summary>Nanoseconds of the thread's processor time (or of wall time, see <see cref="MeasuresProcessorTime"/>).</summary>
    public static long Nanoseconds()
    {
        if (Available && ClockGetTime(ThreadCpuTimeClock, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        return (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }
}
