namespace LocationTriggering.Indexing;

/// <summary>One rectangle of one collection slot, stamped with the slot's generation when it was read.</summary>
internal readonly struct GridEntry
{
    public readonly LatLngRect Rect;
    public readonly int Slot;
    public readonly int Generation;

    public GridEntry(LatLngRect rect, int slot, int generation)
    {
        Rect = rect;
        Slot = slot;
        Generation = generation;
    }
}
