using System;
using System.Collections.Generic;

namespace LocationTriggering.Indexing;

/// <summary>
/// An immutable grid of latitude/longitude cells over rectangles, sized from the rectangles
/// themselves: a cell is about as high and as wide as the median rectangle, so a typical rectangle
/// lands in at most four cells and a point query looks at one cell. Only occupied cells are stored
/// (in a hash table), so triggers spread over the whole globe cost no more than those of one city.
/// Rectangles that would cover many cells (continents, pole caps) are kept in a short list that
/// every query scans.
/// </summary>
/// <remarks>
/// Cell numbers are monotone functions of latitude and longitude, so a rectangle that holds a
/// position always shares that position's cell; no tolerance is needed at cell borders.
/// </remarks>
internal sealed class LatLngGrid
{
    private const int MaxCellsPerEntry = 16;

    // Keeps row and column numbers within 32 bits each, so one 64-bit key names a cell.
    private const double SmallestCell = 1e-7;

    private readonly double _rowHeight;
    private readonly double _columnWidth;
    private readonly Dictionary<long, int> _cells;
    private readonly int[] _cellStart;
    private readonly GridEntry[] _entries;
    private readonly GridEntry[] _wide;

    public LatLngGrid(IReadOnlyList<GridEntry> items)
    {
        int n = items.Count;
        _rowHeight = CellSize(items, static r => r.Height, 180);
        _columnWidth = CellSize(items, static r => r.Width, 360);

        var rows = new (long First, long Last)[n];
        var columns = new (long First, long Last)[n];
        var cellOf = new Dictionary<long, int>(CellKeyComparer.Instance);
        var counts = new List<int>();
        var wide = new List<GridEntry>();
        for (int i = 0; i < n; i++)
        {
            var rect = items[i].Rect;
            rows[i] = (Row(rect.South), Row(rect.North));
            columns[i] = (Column(rect.West), Column(rect.East));
            long cellCount = (rows[i].Last - rows[i].First + 1) * (columns[i].Last - columns[i].First + 1);
            if (cellCount > MaxCellsPerEntry)
            {
                wide.Add(items[i]);
                rows[i] = (1, 0);
                continue;
            }

            for (long r = rows[i].First; r <= rows[i].Last; r++)
            {
                for (long c = columns[i].First; c <= columns[i].Last; c++)
                {
                    long key = Key(r, c);
                    if (cellOf.TryGetValue(key, out int cell))
                    {
                        counts[cell]++;
                    }
                    else
                    {
                        cellOf.Add(key, counts.Count);
                        counts.Add(1);
                    }
                }
            }
        }

        _cellStart = new int[counts.Count + 1];
        for (int c = 0; c < counts.Count; c++)
        {
            _cellStart[c + 1] = _cellStart[c] + counts[c];
        }

        _entries = new GridEntry[_cellStart[counts.Count]];
        var fill = new int[counts.Count];
        for (int i = 0; i < n; i++)
        {
            for (long r = rows[i].First; r <= rows[i].Last; r++)
            {
                for (long c = columns[i].First; c <= columns[i].Last; c++)
                {
                    int cell = cellOf[Key(r, c)];
                    _entries[_cellStart[cell] + fill[cell]++] = items[i];
                }
            }
        }

        _cells = cellOf;
        _wide = wide.ToArray();
    }

    public static LatLngGrid Empty { get; } = new(Array.Empty<GridEntry>());

    /// <summary>The number of stored (cell, rectangle) pairs plus the wide rectangles.</summary>
    public int StoredEntries => _entries.Length + _wide.Length;

    /// <summary>The rectangles that cover too many cells and are scanned by every query.</summary>
    public int WideEntries => _wide.Length;

    /// <summary>
    /// Adds to <paramref name="slots"/> the slot of every stored rectangle that holds the position and
    /// whose generation is still the slot's current one.
    /// </summary>
    public void Collect(double lat, double lng, int[] generations, List<int> slots)
    {
        if (_cells.TryGetValue(Key(Row(lat), Column(lng)), out int cell))
        {
            var entries = _entries;
            int end = _cellStart[cell + 1];
            for (int i = _cellStart[cell]; i < end; i++)
            {
                ref readonly var entry = ref entries[i];
                if (entry.Rect.Contains(lat, lng) && generations[entry.Slot] == entry.Generation)
                {
                    slots.Add(entry.Slot);
                }
            }
        }

        foreach (ref readonly var entry in _wide.AsSpan())
        {
            if (entry.Rect.Contains(lat, lng) && generations[entry.Slot] == entry.Generation)
            {
                slots.Add(entry.Slot);
            }
        }
    }

    private static double CellSize(IReadOnlyList<GridEntry> items, Func<LatLngRect, double> extent, double whole)
    {
        if (items.Count == 0)
        {
            return whole;
        }

        var sizes = new double[items.Count];
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = extent(items[i].Rect);
        }

        Array.Sort(sizes);
        double median = sizes[sizes.Length / 2];
        return Math.Clamp(median, SmallestCell, whole);
    }

    private long Row(double lat)
    {
        return (long)Math.Floor((Math.Clamp(lat, -90, 90) + 90) / _rowHeight);
    }

    private long Column(double lng)
    {
        return (long)Math.Floor((Math.Clamp(lng, -180, 180) + 180) / _columnWidth);
    }

    private static long Key(long row, long column)
    {
        return (row << 32) | column;
    }
}
