using System;
using System.Collections.Generic;

namespace LocationTriggering.Indexing;

/// <summary>
/// The spatial index of a trigger collection: for a position it names the triggers, in collection
/// order, that may contain it. Every other trigger certainly does not, so asking only the named
/// ones gives exactly the answer of asking all of them in order.
/// </summary>
/// <remarks>
/// <para>Each position of the collection is a slot. A slot whose trigger offers a containment box
/// (<see cref="LocationTrigger.ContainmentBox"/>: a polygon with the library's own test, which is
/// false outside its box) is indexed by the rectangles of that box; every other slot (radial and
/// polyline triggers, classes with their own containment, uncalculated polygons) is named for every
/// position.</para>
/// <para>The index follows the collection's changes as the collection reports them, and the
/// triggers' geometry changes through <see cref="LocationTrigger.GeometryChanged"/>. A change gives
/// the slot a new generation, which retires its old rectangles; its new ones are read at the next
/// query and scanned from a short list until enough have gathered to rebuild the grid. All members
/// are serialised by one lock, since geometry changes may arrive from any thread.</para>
/// </remarks>
internal sealed class TriggerSpatialIndex
{
    private enum SlotState : byte
    {
        Free,
        Dirty,
        Indexed,
        Direct,
        Nowhere,
    }

    private const int MinimumRebuildChanges = 32;

    private readonly object _gate = new();
    private readonly GeometryObserver _observer;
    private readonly List<int> _slotAt = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly Dictionary<LocationTrigger, List<int>> _slotsOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _dirty = new();
    private readonly List<GridEntry> _pending = new();
    private readonly List<(int Slot, int Generation)> _direct = new();
    private readonly List<int> _found = new();

    private LocationTrigger?[] _trigger = new LocationTrigger?[16];
    private int[] _position = new int[16];
    private int[] _generation = new int[16];
    private SlotState[] _state = new SlotState[16];
    private LatLngGrid _grid = LatLngGrid.Empty;
    private int _changesSinceBuild;
    private int _directCount;

    public TriggerSpatialIndex(IEnumerable<LocationTrigger> items)
    {
        _observer = new GeometryObserver(this);
        Reset(items);
    }

    /// <summary>The number of collection positions the index follows.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _slotAt.Count;
            }
        }
    }

    /// <summary>How many triggers are named for every position (after the pending changes are read).</summary>
    public int DirectCount
    {
        get
        {
            lock (_gate)
            {
                Refresh();
                return _directCount;
            }
        }
    }

    /// <summary>The number of (cell, rectangle) pairs of the current grid; for tests and measurements.</summary>
    internal int GridEntries
    {
        get
        {
            lock (_gate)
            {
                return _grid.StoredEntries;
            }
        }
    }

    public void Insert(int index, LocationTrigger trigger)
    {
        lock (_gate)
        {
            int slot = Allocate(trigger);
            _slotAt.Insert(index, slot);
            Renumber(index, _slotAt.Count - 1);
        }
    }

    public void RemoveAt(int index)
    {
        lock (_gate)
        {
            Release(_slotAt[index]);
            _slotAt.RemoveAt(index);
            Renumber(index, _slotAt.Count - 1);
        }
    }

    public void Replace(int index, LocationTrigger trigger)
    {
        lock (_gate)
        {
            Release(_slotAt[index]);
            int slot = Allocate(trigger);
            _slotAt[index] = slot;
            _position[slot] = index;
        }
    }

    public void Move(int oldIndex, int newIndex)
    {
        lock (_gate)
        {
            int slot = _slotAt[oldIndex];
            _slotAt.RemoveAt(oldIndex);
            _slotAt.Insert(newIndex, slot);
            Renumber(Math.Min(oldIndex, newIndex), Math.Max(oldIndex, newIndex));
        }
    }

    /// <summary>Forgets everything and follows <paramref name="items"/> from now on.</summary>
    public void Reset(IEnumerable<LocationTrigger> items)
    {
        lock (_gate)
        {
            foreach (var trigger in _slotsOf.Keys)
            {
                trigger.GeometryChanged -= _observer.Handler;
            }

            _slotsOf.Clear();
            _slotAt.Clear();
            _freeSlots.Clear();
            _dirty.Clear();
            _pending.Clear();
            _direct.Clear();
            _directCount = 0;
            Array.Fill(_state, SlotState.Free);
            Array.Fill(_trigger, null);
            for (int slot = _state.Length - 1; slot >= 0; slot--)
            {
                _generation[slot]++;
                _freeSlots.Push(slot);
            }

            foreach (var trigger in items)
            {
                int slot = Allocate(trigger);
                _position[slot] = _slotAt.Count;
                _slotAt.Add(slot);
            }

            Rebuild();
        }
    }

    /// <summary>Stops watching the triggers' geometry; the index must not be used afterwards.</summary>
    public void Detach()
    {
        lock (_gate)
        {
            foreach (var trigger in _slotsOf.Keys)
            {
                trigger.GeometryChanged -= _observer.Handler;
            }

            _slotsOf.Clear();
        }
    }

    /// <summary>
    /// The triggers that may contain (lat, lng), in collection order, a trigger held at two
    /// positions appearing twice; every trigger left out certainly does not contain it. None when
    /// more than half the triggers must be asked anyway, so that asking all of them in order is quicker.
    /// </summary>
    public LocationTrigger[]? Candidates(double lat, double lng)
    {
        lock (_gate)
        {
            Refresh();
            if (_directCount * 2 > _slotAt.Count)
            {
                return null;
            }

            var found = _found;
            found.Clear();
            _grid.Collect(lat, lng, _generation, found);
            foreach (var entry in _pending)
            {
                if (entry.Rect.Contains(lat, lng) && _generation[entry.Slot] == entry.Generation)
                {
                    found.Add(entry.Slot);
                }
            }

            foreach (var (slot, generation) in _direct)
            {
                if (_generation[slot] == generation)
                {
                    found.Add(slot);
                }
            }

            if (found.Count == 0)
            {
                return Array.Empty<LocationTrigger>();
            }

            SortByPosition(found);
            var result = new LocationTrigger[found.Count];
            int count = 0;
            int previous = -1;
            foreach (int slot in found)
            {
                // A slot is named once even if two of its rectangles held the position.
                if (slot != previous)
                {
                    result[count++] = _trigger[slot]!;
                    previous = slot;
                }
            }

            return count == result.Length ? result : result.AsSpan(0, count).ToArray();
        }
    }

    /// <summary>A watched trigger's box or containment may have changed: read its slots again.</summary>
    internal void GeometryChanged(LocationTrigger trigger)
    {
        lock (_gate)
        {
            if (!_slotsOf.TryGetValue(trigger, out var slots))
            {
                return;
            }

            foreach (int slot in slots)
            {
                Invalidate(slot);
            }
        }
    }

    private int Allocate(LocationTrigger trigger)
    {
        if (_freeSlots.Count == 0)
        {
            Grow();
        }

        int slot = _freeSlots.Pop();
        _trigger[slot] = trigger;
        _generation[slot]++;
        _state[slot] = SlotState.Dirty;
        _dirty.Add(slot);
        _changesSinceBuild++;
        if (_slotsOf.TryGetValue(trigger, out var slots))
        {
            slots.Add(slot);
        }
        else
        {
            _slotsOf.Add(trigger, new List<int>(1) { slot });
            trigger.GeometryChanged += _observer.Handler;
        }

        return slot;
    }

    private void Release(int slot)
    {
        var trigger = _trigger[slot]!;
        var slots = _slotsOf[trigger];
        slots.Remove(slot);
        if (slots.Count == 0)
        {
            _slotsOf.Remove(trigger);
            trigger.GeometryChanged -= _observer.Handler;
        }

        if (_state[slot] == SlotState.Direct)
        {
            _directCount--;
        }

        _trigger[slot] = null;
        _generation[slot]++;
        _state[slot] = SlotState.Free;
        _changesSinceBuild++;
        _freeSlots.Push(slot);
    }

    private void Invalidate(int slot)
    {
        if (_state[slot] == SlotState.Dirty)
        {
            return;
        }

        if (_state[slot] == SlotState.Direct)
        {
            _directCount--;
        }

        _generation[slot]++;
        _state[slot] = SlotState.Dirty;
        _dirty.Add(slot);
        _changesSinceBuild++;
    }

    private void Grow()
    {
        int old = _trigger.Length;
        int size = old * 2;
        Array.Resize(ref _trigger, size);
        Array.Resize(ref _position, size);
        Array.Resize(ref _generation, size);
        Array.Resize(ref _state, size);
        for (int slot = size - 1; slot >= old; slot--)
        {
            _freeSlots.Push(slot);
        }
    }

    private void Renumber(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            _position[_slotAt[i]] = i;
        }
    }

    /// <summary>Reads the regions of the changed slots; rebuilds the grid when enough have gathered.</summary>
    private void Refresh()
    {
        if (_changesSinceBuild > MinimumRebuildChanges + _slotAt.Count / 32)
        {
            Rebuild();
            return;
        }

        foreach (int slot in _dirty)
        {
            if (_state[slot] == SlotState.Dirty)
            {
                Read(slot, _pending);
            }
        }

        _dirty.Clear();
    }

    private void Rebuild()
    {
        var entries = new List<GridEntry>(_slotAt.Count);
        _pending.Clear();
        _direct.Clear();
        _dirty.Clear();
        _directCount = 0;
        foreach (int slot in _slotAt)
        {
            Read(slot, entries);
        }

        _grid = new LatLngGrid(entries);
        _changesSinceBuild = 0;
    }

    /// <summary>Reads the slot's trigger as it stands now and files the slot accordingly.</summary>
    private void Read(int slot, List<GridEntry> into)
    {
        var box = _trigger[slot]!.ContainmentBox;
        if (box is null)
        {
            _state[slot] = SlotState.Direct;
            _direct.Add((slot, _generation[slot]));
            _directCount++;
            return;
        }

        int count = LatLngRect.FromBox(box, out var first, out var second);
        _state[slot] = count == 0 ? SlotState.Nowhere : SlotState.Indexed;
        if (count > 0)
        {
            into.Add(new GridEntry(first, slot, _generation[slot]));
        }

        if (count > 1)
        {
            into.Add(new GridEntry(second, slot, _generation[slot]));
        }
    }

    private void SortByPosition(List<int> slots)
    {
        var position = _position;
        if (slots.Count > 16)
        {
            var keys = new long[slots.Count];
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = ((long)position[slots[i]] << 32) | (uint)slots[i];
            }

            Array.Sort(keys);
            for (int i = 0; i < keys.Length; i++)
            {
                slots[i] = (int)(keys[i] & 0xFFFFFFFF);
            }

            return;
        }

        for (int i = 1; i < slots.Count; i++)
        {
            int slot = slots[i];
            int key = position[slot];
            int j = i - 1;
            while (j >= 0 && position[slots[j]] > key)
            {
                slots[j + 1] = slots[j];
                j--;
            }

            slots[j + 1] = slot;
        }
    }
}
