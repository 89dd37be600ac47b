using System.Collections.Generic;

namespace LocationTriggering.Indexing;

/// <summary>
/// Hashes cell keys by Fibonacci mixing. The default hash of a 64-bit number folds its halves
/// together, which makes neighbouring cells of a grid collide in droves.
/// </summary>
internal sealed class CellKeyComparer : IEqualityComparer<long>
{
    public static CellKeyComparer Instance { get; } = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
}
