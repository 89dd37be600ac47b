/*
 * Checks that UnusedMemory.Release runs a full, blocking, compacting collection, by dropping a
 * large array and comparing the runtime's own collection records from before and after the call.
 */
using System.Runtime.CompilerServices;

namespace Wispwatch.Platform.Tests.Services;

public class UnusedMemoryTests
{
    [Fact]
    public void ReleasingCollectsWhatNobodyHoldsAndCompactsTheHeap()
    {
        var dropped = DropALargeArray();
        // The index numbers collections, so a higher one afterwards proves that the record read
        // then is not left from an earlier collection.
        var before = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        int releases = UnusedMemory.Releases;

        UnusedMemory.Release();

        Assert.False(dropped.TryGetTarget(out _));
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(last.Index > before, "a full blocking collection ran");
        Assert.True(last.Compacted, "the heap was compacted");
        Assert.Equal(GC.MaxGeneration, last.Generation);
        // The counter is static, so only its growth is checked.
        Assert.True(UnusedMemory.Releases > releases);
    }

    // Outside the test's own frame, so that no local keeps the array alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<byte[]> DropALargeArray()
    {
        var array = new byte[8 * 1024 * 1024];
        array[^1] = 1;
        return new WeakReference<byte[]>(array);
    }
}
