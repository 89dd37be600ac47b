using System;
using System.Collections.Generic;
using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Linq;
using LocationTriggering.Indexing;
using LocationTriggering.Utilities;

namespace LocationTriggering;

/// <summary>
/// An ordered, observable collection of location triggers with spatial queries: which triggers
/// contain a position, which lie in a direction or within a distance, which are the nearest, and
/// lookup by identifier. It can keep itself sorted whenever its contents change, and keep a second,
/// filtered collection of the triggers that satisfy a condition.
/// </summary>
/// <typeparam name="T">The kind of trigger held.</typeparam>
/// <remarks>
/// <para><b>Items.</b> Triggers are held by reference, and the same trigger may be held by several
/// collections (a filtered collection holds triggers of its source) or twice by one. Membership,
/// index lookup and removal by this class's own operations are by identity. An absent trigger
/// cannot be added.</para>
/// <para><b>Distances</b> are the triggers' own <see cref="LocationTrigger.DistanceTo(MapCoordinate, DistanceUnit, bool)"/>
/// in <see cref="Units"/>, to the outline or to the centre as <see cref="UseClosestDistance"/> says;
/// each one is also stored as the trigger's <see cref="LocationTrigger.LastDistance"/>. The queries
/// that sort order by ascending <see cref="LocationTrigger.LastDistance"/> (a value that is not a
/// number first); triggers with equal distances keep their collection order.</para>
/// <para><b>Containment</b> (<see cref="LocationsAtPoint"/>) is answered through a spatial index over
/// the polygons' boxes, built at the first such query of a collection that is not tiny and kept up
/// to date through every change of the collection and every recalculation of a trigger. Its answers
/// are exactly those of asking every trigger in order: triggers of other kinds, and triggers whose
/// class has its own <see cref="LocationTrigger.ContainsPoint"/>, are always asked.</para>
/// <para><b>Threads.</b> The collection is not synchronised: change it from one thread at a time
/// and not while another thread queries it. Subscribers receive change notifications synchronously
/// on the thread that made the change.</para>
/// </remarks>
public class LocationTriggerCollection<T> : ObservableCollection<T>
    where T : LocationTrigger
{
    // Below this size asking every trigger is as quick as consulting an index.
    private const int SmallestIndexedCollection = 16;

    private bool _sortOnChange;
    private Comparison<T>? _sortOnChangeComparison;
    private Func<T, bool>? _filterCondition;
    private bool _useClosestDistance = true;
    private DistanceUnit _units = DistanceUnit.Kilometres;
    private LocationTriggerCollection<T> _filteredCollection;

    private TriggerSpatialIndex? _index;

    /// <summary>Creates an empty collection: distances to the outline, in kilometres, no sorting on change, no filter.</summary>
    public LocationTriggerCollection()
    {
        _filteredCollection = this;
    }

    /// <summary>
    /// Whether distances are taken to the triggers' nearest outline points (true, the initial value)
    /// or to their centres (false).
    /// </summary>
    public bool UseClosestDistance
    {
        get => _useClosestDistance;
        set => _useClosestDistance = value;
    }

    /// <summary>The unit of the distances the queries compute and compare; <see cref="DistanceUnit.Kilometres"/> initially.</summary>
    public DistanceUnit Units
    {
        get => _units;
        set => _units = value;
    }

    /// <summary>The filtered collection of the last <see cref="filterCollection"/>; the collection itself when no filter is active.</summary>
    public LocationTriggerCollection<T> FilteredCollection => _filteredCollection;

    /// <summary>The order kept when sorting on change; none until <see cref="SortOnChange"/> is called, and kept by <see cref="StopSortingOnChange"/>.</summary>
    public Comparison<T>? SortOnChangeComparison => _sortOnChangeComparison;

    /// <summary>The condition of the last <see cref="filterCollection"/>; none before the first, and kept by <see cref="StopFiltering"/>.</summary>
    public Func<T, bool>? FilterCondition => _filterCondition;

    /// <summary>The spatial index, once a containment query has created it; for tests and measurements.</summary>
    internal TriggerSpatialIndex? SpatialIndex => _index;

    /// <summary>Whether the collection re-sorts after every addition, removal or replacement.</summary>
    internal bool IsSortingOnChange => _sortOnChange;

    /// <summary>
    /// The first trigger, in collection order, whose <see cref="LocationTrigger.LocationID"/> equals
    /// <paramref name="id"/> (exact, case-sensitive text comparison).
    /// </summary>
    /// <param name="id">The identifier looked for; none finds a trigger that has no identifier.</param>
    /// <returns>The trigger, or none when no trigger has that identifier.</returns>
    public T? FindByID(string? id)
    {
        foreach (var trigger in Items)
        {
            if (string.Equals(trigger.LocationID, id, StringComparison.Ordinal))
            {
                return trigger;
            }
        }

        return null;
    }

    /// <summary>Adds the given triggers one by one, in order, each published as a separate addition.</summary>
    /// <param name="newItems">The triggers; required, and none of them absent.</param>
    /// <exception cref="ArgumentNullException"><paramref name="newItems"/> is absent, or holds an absent trigger (those before it are added).</exception>
    public void AddRange(IEnumerable<T> newItems)
    {
        ArgumentNullException.ThrowIfNull(newItems);
        foreach (var item in newItems)
        {
            Add(item);
        }
    }

    /// <summary>
    /// Brings the filtered collection up to date with <paramref name="condition"/> and returns it.
    /// The first call (and the first after <see cref="StopFiltering"/>) creates a new collection, which
    /// sorts on change when this one has a sort comparison. Triggers that no longer satisfy the
    /// condition are removed from it, those still satisfying it keep their places, and new ones are
    /// appended in this collection's order. The filtered collection changes only during these calls.
    /// </summary>
    /// <param name="condition">The condition; required. It is asked once per trigger of this collection, in order.</param>
    /// <returns>The filtered collection (the same object on every call while filtering goes on).</returns>
    /// <exception cref="ArgumentNullException"><paramref name="condition"/> is absent.</exception>
    public LocationTriggerCollection<T> filterCollection(Func<T, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ReferenceEquals(_filteredCollection, this))
        {
            var filtered = new LocationTriggerCollection<T>();
            if (_sortOnChangeComparison is not null)
            {
                filtered.SortOnChange(_sortOnChangeComparison);
            }

            _filteredCollection = filtered;
        }

        _filterCondition = condition;
        var target = _filteredCollection;
        var satisfying = new List<T>();
        foreach (var trigger in Items)
        {
            if (condition(trigger))
            {
                satisfying.Add(trigger);
            }
        }

        var keep = new HashSet<T>(satisfying, ReferenceEqualityComparer.Instance);
        var leaving = target.Where(trigger => !keep.Contains(trigger)).ToList();
        foreach (var trigger in leaving)
        {
            int at = target.IdentityIndexOf(trigger, 0);
            if (at >= 0)
            {
                target.RemoveAt(at);
            }
        }

        foreach (var trigger in satisfying)
        {
            if (target.IdentityIndexOf(trigger, 0) < 0)
            {
                target.Add(trigger);
            }
        }

        return target;
    }

    /// <summary>
    /// Ends filtering: <see cref="FilteredCollection"/> is this collection again. The former filtered
    /// collection is left as it is, and <see cref="FilterCondition"/> keeps the last condition.
    /// </summary>
    public void StopFiltering()
    {
        _filteredCollection = this;
    }

    /// <summary>
    /// The triggers that contain <paramref name="point"/> (<see cref="LocationTrigger.ContainsPoint"/>),
    /// in collection order; a trigger held twice appears twice. Points on a polygon's edge count
    /// inside or outside by the edge's direction; positions at the poles and on the 180° meridian are
    /// answered like any other.
    /// </summary>
    /// <param name="point">The position; required.</param>
    /// <returns>A new read-only list, empty when no trigger contains the position.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public ReadOnlyCollection<T> LocationsAtPoint(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var result = new List<T>();
        var candidates = IndexForQueries()?.Candidates(point.Latitude, point.Longitude);
        if (candidates is null)
        {
            foreach (var trigger in Items)
            {
                if (trigger.ContainsPoint(point))
                {
                    result.Add(trigger);
                }
            }
        }
        else
        {
            foreach (var candidate in candidates)
            {
                if (candidate.ContainsPoint(point))
                {
                    result.Add((T)candidate);
                }
            }
        }

        return result.AsReadOnly();
    }

    /// <summary>
    /// The first trigger, in collection order, that contains <paramref name="point"/>: the first of
    /// <see cref="LocationsAtPoint"/>'s answers, for a caller asking several times a second that needs
    /// no more and wants no list made for it.
    /// </summary>
    /// <param name="point">The position; required.</param>
    /// <returns>The trigger, or null when none contains the position.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="point"/> is absent.</exception>
    public T? FirstLocationAtPoint(MapCoordinate point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var candidates = IndexForQueries()?.Candidates(point.Latitude, point.Longitude);
        if (candidates is null)
        {
            var items = Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].ContainsPoint(point))
                {
                    return items[i];
                }
            }

            return null;
        }

        foreach (var candidate in candidates)
        {
            if (candidate.ContainsPoint(point))
            {
                return (T)candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The triggers whose arc of bearings as seen from <paramref name="position"/>
    /// (<see cref="LocationTrigger.BearingRangeFrom"/> with <see cref="BearingRangeType.Default"/>)
    /// holds <paramref name="bearing"/>, nearest first.
    /// </summary>
    /// <param name="position">The viewer; required.</param>
    /// <param name="bearing">Compass degrees, any value (normalised to [0, 360)); both ends of an arc belong to it.</param>
    /// <param name="maxDistance">In <see cref="Units"/>: triggers farther away, or whose distance is not a
    /// number, are skipped (a trigger at exactly this distance is kept). 0 sets no limit and computes no
    /// distances; the order then comes from the distances the triggers hold from earlier queries.</param>
    /// <returns>A new read-only list.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public ReadOnlyCollection<T> LocationsInDirection(MapCoordinate position, double bearing, double maxDistance)
    {
        ArgumentNullException.ThrowIfNull(position);
        return InDirection(position, maxDistance, range => range.ContainsBearing(bearing));
    }

    /// <summary>
    /// The triggers whose arc of bearings as seen from <paramref name="position"/>
    /// (<see cref="LocationTrigger.BearingRangeFrom"/> with <see cref="BearingRangeType.Default"/>)
    /// overlaps <paramref name="bearing"/> (<see cref="BearingRange.OverlapsWith"/>), nearest first.
    /// </summary>
    /// <param name="position">The viewer; required.</param>
    /// <param name="bearing">The arc of directions; required.</param>
    /// <param name="maxDistance">As for <see cref="LocationsInDirection"/>: a limit in <see cref="Units"/>, or 0 for none.</param>
    /// <returns>A new read-only list.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> or <paramref name="bearing"/> is absent.</exception>
    public ReadOnlyCollection<T> LocationsInBearingRange(MapCoordinate position, BearingRange bearing, double maxDistance)
    {
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(bearing);
        return InDirection(position, maxDistance, range => bearing.OverlapsWith(range));
    }

    /// <summary>The triggers at most <paramref name="distance"/> away from <paramref name="position"/>, nearest first.</summary>
    /// <param name="position">The position; required.</param>
    /// <param name="distance">The limit in <see cref="Units"/>; a trigger at exactly this distance is included, one whose distance is not a number is not.</param>
    /// <returns>A new read-only list.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public ReadOnlyCollection<T> LocationsWithinDistance(MapCoordinate position, double distance)
    {
        ArgumentNullException.ThrowIfNull(position);
        var result = new List<T>();
        foreach (var trigger in Items)
        {
            if (DistanceTo(trigger, position) <= distance)
            {
                result.Add(trigger);
            }
        }

        return SortedByLastDistance(result).AsReadOnly();
    }

    /// <summary>
    /// The <paramref name="number"/> triggers nearest to <paramref name="position"/>, nearest first,
    /// leaving out <paramref name="exceptions"/> before counting. Every trigger's distance is refreshed
    /// first (<see cref="UpdateDistances"/> without sorting).
    /// </summary>
    /// <param name="position">The position; required.</param>
    /// <param name="number">How many to return; 0 or less returns all of them.</param>
    /// <param name="exceptions">Triggers to leave out (every place this collection holds them), or none.</param>
    /// <returns>A new read-only list.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public ReadOnlyCollection<T> ClosestLocations(MapCoordinate position, int number, IEnumerable<T>? exceptions)
    {
        ArgumentNullException.ThrowIfNull(position);
        UpdateDistances(position, false);
        var list = SortedByLastDistance(new List<T>(Items));
        if (exceptions is not null)
        {
            var leaveOut = new HashSet<T>(exceptions.Where(e => e is not null), ReferenceEqualityComparer.Instance);
            list.RemoveAll(leaveOut.Contains);
        }

        int k = Math.Min(list.Count, number);
        if (k > 0)
        {
            list.RemoveRange(k, list.Count - k);
        }

        return list.AsReadOnly();
    }

    /// <summary>
    /// Refreshes every trigger's distance from <paramref name="position"/> (so every
    /// <see cref="LocationTrigger.LastDistance"/> is that distance, in <see cref="Units"/>), then
    /// re-sorts when <paramref name="sort"/> is true and the collection sorts on change.
    /// </summary>
    /// <param name="position">The position; required.</param>
    /// <param name="sort">Whether to re-sort afterwards (only while sorting on change).</param>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public void UpdateDistances(MapCoordinate position, bool sort)
    {
        ArgumentNullException.ThrowIfNull(position);
        foreach (var trigger in Items)
        {
            DistanceTo(trigger, position);
        }

        SortAfterUpdate(sort);
    }

    /// <summary>
    /// Refreshes every trigger's bearing from <paramref name="position"/>
    /// (<see cref="LocationTrigger.BearingFrom"/>, compass degrees in [0, 360)), then re-sorts when
    /// <paramref name="sort"/> is true and the collection sorts on change.
    /// </summary>
    /// <param name="position">The position; required.</param>
    /// <param name="sort">Whether to re-sort afterwards (only while sorting on change).</param>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public void UpdateBearings(MapCoordinate position, bool sort)
    {
        ArgumentNullException.ThrowIfNull(position);
        foreach (var trigger in Items)
        {
            trigger.BearingFrom(position);
        }

        SortAfterUpdate(sort);
    }

    /// <summary>
    /// Refreshes every trigger's bearing and then its distance from <paramref name="position"/>, trigger
    /// by trigger, then re-sorts when <paramref name="sort"/> is true and the collection sorts on change.
    /// </summary>
    /// <param name="position">The position; required.</param>
    /// <param name="sort">Whether to re-sort afterwards (only while sorting on change).</param>
    /// <exception cref="ArgumentNullException"><paramref name="position"/> is absent.</exception>
    public void UpdateDistanceAndBearings(MapCoordinate position, bool sort)
    {
        ArgumentNullException.ThrowIfNull(position);
        foreach (var trigger in Items)
        {
            trigger.BearingFrom(position);
            DistanceTo(trigger, position);
        }

        SortAfterUpdate(sort);
    }

    /// <summary>
    /// Keeps the collection sorted by <paramref name="comparison"/> from now on: it sorts at once and
    /// again after every addition, removal or replacement (publishing only moves).
    /// </summary>
    /// <param name="comparison">The order; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="comparison"/> is absent.</exception>
    public void SortOnChange(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        _sortOnChange = true;
        _sortOnChangeComparison = comparison;
        Sort(comparison);
    }

    /// <summary>Stops re-sorting on change; <see cref="SortOnChangeComparison"/> keeps the comparison.</summary>
    public void StopSortingOnChange()
    {
        _sortOnChange = false;
    }

    /// <summary>
    /// Sorts the collection by <paramref name="comparison"/>, publishing one move for every trigger not
    /// yet in its place. The sort is stable (triggers that compare equal keep their order), so an
    /// already sorted collection publishes nothing.
    /// </summary>
    /// <param name="comparison">The order; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="comparison"/> is absent.</exception>
    public void Sort(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        var sorted = Items.OrderBy(trigger => trigger, Comparer<T>.Create(comparison)).ToList();
        for (int i = 0; i < sorted.Count && i < Count; i++)
        {
            if (!ReferenceEquals(Items[i], sorted[i]))
            {
                // Searching from i keeps the places already settled when a trigger is held twice.
                int from = IdentityIndexOf(sorted[i], i);
                if (from >= 0)
                {
                    Move(from, i);
                }
            }
        }
    }

    /// <summary>
    /// Publishes a change: keeps the spatial index in step, delivers the change to the subscribers,
    /// then re-sorts after an addition, removal or replacement while sorting on change.
    /// </summary>
    /// <param name="e">The change.</param>
    protected override void OnCollectionChanged(NotifyCollectionChangedEventArgs e)
    {
        FollowChange(e);
        base.OnCollectionChanged(e);
        if (_sortOnChange && _sortOnChangeComparison is not null
            && e.Action is NotifyCollectionChangedAction.Add or NotifyCollectionChangedAction.Remove or NotifyCollectionChangedAction.Replace)
        {
            Sort(_sortOnChangeComparison);
        }
    }

    /// <summary>Inserts a trigger; an absent one is refused.</summary>
    /// <param name="index">The place, from 0 to <see cref="Collection{T}.Count"/>.</param>
    /// <param name="item">The trigger; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="item"/> is absent.</exception>
    protected override void InsertItem(int index, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.InsertItem(index, item);
    }

    /// <summary>Replaces a trigger; an absent one is refused.</summary>
    /// <param name="index">The place, below <see cref="Collection{T}.Count"/>.</param>
    /// <param name="item">The trigger; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="item"/> is absent.</exception>
    protected override void SetItem(int index, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.SetItem(index, item);
    }

    /// <summary>The index of the first place at or after <paramref name="start"/> holding this very trigger, or -1.</summary>
    internal int IdentityIndexOf(T trigger, int start)
    {
        var items = Items;
        for (int i = start; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], trigger))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The spatial index, created at the first query that benefits; none when asking every trigger is as good.</summary>
    private TriggerSpatialIndex? IndexForQueries()
    {
        if (_index is null)
        {
            if (Count < SmallestIndexedCollection)
            {
                return null;
            }

            _index = new TriggerSpatialIndex(Items);
        }

        return _index;
    }

    private void FollowChange(NotifyCollectionChangedEventArgs e)
    {
        var index = _index;
        if (index is null)
        {
            return;
        }

        switch (e.Action)
        {
            case NotifyCollectionChangedAction.Add when e.NewItems is { Count: 1 } && e.NewStartingIndex >= 0:
                index.Insert(e.NewStartingIndex, (T)e.NewItems[0]!);
                break;
            case NotifyCollectionChangedAction.Remove when e.OldItems is { Count: 1 } && e.OldStartingIndex >= 0:
                index.RemoveAt(e.OldStartingIndex);
                break;
            case NotifyCollectionChangedAction.Replace when e.NewItems is { Count: 1 } && e.NewStartingIndex >= 0:
                index.Replace(e.NewStartingIndex, (T)e.NewItems[0]!);
                break;
            case NotifyCollectionChangedAction.Move when e.OldStartingIndex >= 0 && e.NewStartingIndex >= 0:
                index.Move(e.OldStartingIndex, e.NewStartingIndex);
                break;
            default:
                index.Reset(Items);
                return;
        }

        // A change published by a derived class in some other shape: follow the items themselves.
        if (index.Count != Count)
        {
            index.Reset(Items);
        }
    }

    private ReadOnlyCollection<T> InDirection(MapCoordinate position, double maxDistance, Func<BearingRange, bool> keep)
    {
        var result = new List<T>();
        foreach (var trigger in Items)
        {
            if (maxDistance != 0)
            {
                double distance = DistanceTo(trigger, position);
                if (distance > maxDistance || double.IsNaN(distance))
                {
                    continue;
                }
            }

            if (keep(trigger.BearingRangeFrom(position, BearingRangeType.Default)))
            {
                result.Add(trigger);
            }
        }

        return SortedByLastDistance(result).AsReadOnly();
    }

    private double DistanceTo(T trigger, MapCoordinate position)
    {
        return trigger.DistanceTo(position, _units, _useClosestDistance);
    }

    private void SortAfterUpdate(bool sort)
    {
        if (sort && _sortOnChange && _sortOnChangeComparison is not null)
        {
            Sort(_sortOnChangeComparison);
        }
    }

    private static List<T> SortedByLastDistance(List<T> triggers)
    {
        // A stable sort on the numbers as they stand; CompareTo puts a value that is not a number first.
        return triggers.OrderBy(trigger => trigger.LastDistance).ToList();
    }
}
