using System.Runtime;
using System.Runtime.InteropServices;

namespace Wispwatch.Platform;

/// <summary>
/// Gives back to the system the memory a burst of work left behind. A game at rest allocates nothing in its frames, so
/// after a one-off burst (a region's hundreds of tiles drawn, decoded and stored) no collection comes on its own for a
/// long time, and the burst's garbage and the native allocator's freed pages stay resident until then.
/// </summary>
public static class UnusedMemory
{
    private static int _releases;

    /// <summary>How many times <see cref="Release"/> has run in this process.</summary>
    public static int Releases => Volatile.Read(ref _releases);

    /// <summary>
    /// Runs a full, compacting collection (the large-object heap included), then asks the C library to hand freed pages
    /// of every native heap back to the system (glibc's <c>malloc_trim</c>; elsewhere only the collection runs). Call it
    /// off the main thread after a burst, never per frame: the collection stops every managed thread for its length,
    /// a few milliseconds for the game's heap.
    /// </summary>
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux()) TrimNativeHeaps();
        Interlocked.Increment(ref _releases);
    }

    /// <summary>
    /// Asks glibc to keep at most <paramref name="arenas"/> native heaps (1 to 64) for the process's threads, instead of
    /// one per thread that ever allocates up to eight per core: the software OpenGL driver's and the tile renderers'
    /// dozens of threads otherwise each keep a heap of their own, with its freed pages, for as long as the process runs.
    /// Call it first thing in the program. Returns false where the C library has no such setting (not glibc).
    /// </summary>
    public static bool LimitNativeArenas(int arenas)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(arenas, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(arenas, 64);
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(ArenaMaximum, arenas) == 1; }
        catch (EntryPointNotFoundException) { return false; }
        catch (DllNotFoundException) { return false; }
    }

    private const int ArenaMaximum = -8; // M_ARENA_MAX

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    private static void TrimNativeHeaps()
    {
        try { _ = MallocTrim(0); }
        // Not glibc (musl has no such call): what the native side freed stays with its allocator.
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
