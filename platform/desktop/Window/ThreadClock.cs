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
    private const int ProcessCpuTimeClock = 2; // CLOCK_PROCESS_CPUTIME_ID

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
        long ns = Read(ThreadCpuTimeClock);
        return ns >= 0 ? ns : (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
    }

    /// <summary>
    /// Nanoseconds of processor time of another thread of this process, by its system id (see
    /// <see cref="GlDriverThread.Find"/>); -1 where it cannot be read (gone, or no thread clock here).
    /// </summary>
    public static long OfThread(int threadId)
    {
        // Linux's clock of one thread: its id, inverted and shifted, with the bits for "scheduler time" and "one thread".
        return Read((~threadId << 3) | 6);
    }

    /// <summary>Nanoseconds of processor time of the whole process, all threads; -1 where there is no such clock.</summary>
    public static long OfProcess() => Read(ProcessCpuTimeClock);

    private static long Read(int clock) =>
        Available && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
}
