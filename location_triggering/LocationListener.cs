using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;
using System.Threading;
using System.Threading.Tasks;
using LocationTriggering.Utilities;

namespace LocationTriggering;

/// <summary>
/// A ready-made driver for a stream of position fixes: for each new position it works out which of
/// its triggers contain the position and which are the nearest, for each new heading which lie in
/// the direction of view, and announces the differences from the previous state through events.
/// </summary>
/// <typeparam name="T">The kind of trigger watched.</typeparam>
/// <remarks>
/// <para><b>Stages.</b> <see cref="Update"/>, <see cref="ProcessLocation"/>,
/// <see cref="ProcessClosestLocations"/> and <see cref="UpdateBearing"/> return at once. Each step
/// starts on the calling thread, runs its queries on a thread-pool worker (holding the listener's
/// one lock, since the queries write the triggers' distance and bearing caches), and then hands its
/// finish back: the finish changes the listener's collections and raises the events.</para>
/// <para><b>Where the events arrive.</b> The finish is posted to the
/// <see cref="SynchronizationContext"/> that was current on the thread that called the step, so a
/// caller on a UI or game thread with a context receives every event, and sees every collection
/// change, on that thread, in between its other work. When the calling thread has no
/// synchronization context, the finish runs on the worker instead (still holding the lock, so
/// events of different steps never overlap); handlers must then expect a pool thread.</para>
/// <para><b>Dropped calls.</b> At most one update, and at most one of each step, runs at a time; a
/// call that arrives meanwhile is dropped, not queued, and its position is never processed. After
/// the first completed update a new position is only processed when it lies more than
/// <see cref="GpsDistance"/> metres from <see cref="LastPosition"/>.</para>
/// <para><b>Errors.</b> An error inside a step ends that step without its events and is reported
/// as an unhandled error of background work: it is rethrown on the caller's synchronization context
/// when there is one, and otherwise left on the worker's faulted task, where
/// <see cref="TaskScheduler.UnobservedTaskException"/> reports it. An update whose steps failed
/// still finishes and raises <see cref="PositionUpdated"/>.</para>
/// <para><b>Triggers.</b> The listener holds the triggers by reference; change
/// <see cref="LocationTriggers"/> only while no step is running. Distances are in the unit of
/// <see cref="LocationTriggers"/> (kilometres unless changed) except <see cref="GpsDistance"/>,
/// which is in metres. Subscribing to and unsubscribing from the events is safe from any thread.</para>
/// </remarks>
public class LocationListener<T>
    where T : LocationTrigger
{
    private LocationTriggerEventHandler<T>? _locationsChanged;
    private LocationTriggerEventHandler<T>? _locationsInDirectionChanged;
    private LocationTriggerEventHandler<T>? _closestLocationChanged;
    private LocationEnteredEventHandler<T>? _locationEntered;
    private LocationExitedEventHandler<T>? _locationExited;
    private PositionUpdatedEventHandler? _positionUpdated;
    private readonly LocationTriggerCollection<T> _LocationTriggers = new();
    private readonly LocationTriggerCollection<T> _locationTriggersInDirection = new();
    private readonly LocationTriggerCollection<T> _currentLocationTriggers = new();
    private readonly LocationTriggerCollection<T> _closestLocations = new();
    private MapCoordinate? _lastPosition;
    private double _gpsDistance;
    private double _locationsInDirectionDistance;
    private int _numberOfClosestLocations = 10;

    // Flags set and cleared by the steps on one thread and read by the update's wait on another.
    private int processingLocationUpdate;
    private int processingClosestUpdate;
    private int processingBearingUpdate;
    private int firstUpdate = 1;
    private int updating;

    private readonly object _queryLock = new();

    /// <summary>Creates a listener with four empty collections, no last position, a GPS distance of 0 m,
    /// no distance limit for the direction and 10 nearest triggers.</summary>
    public LocationListener()
    {
    }

    /// <summary>Raised when the set of triggers containing the position changed, after the
    /// <see cref="LocationEntered"/> and <see cref="LocationExited"/> events of that change (and by the
    /// first update even when the set is empty).</summary>
    public event LocationTriggerEventHandler<T>? LocationsChanged
    {
        add => HandlerField.Add(ref _locationsChanged, value);
        remove => HandlerField.Remove(ref _locationsChanged, value);
    }

    /// <summary>Raised by <see cref="UpdateBearing"/> when the set of triggers in the direction of view changed.</summary>
    public event LocationTriggerEventHandler<T>? LocationsInDirectionChanged
    {
        add => HandlerField.Add(ref _locationsInDirectionChanged, value);
        remove => HandlerField.Remove(ref _locationsInDirectionChanged, value);
    }

    /// <summary>Raised when the set of nearest triggers changed (and by the first update).</summary>
    public event LocationTriggerEventHandler<T>? ClosestLocationChanged
    {
        add => HandlerField.Add(ref _closestLocationChanged, value);
        remove => HandlerField.Remove(ref _closestLocationChanged, value);
    }

    /// <summary>Raised once for each trigger that now contains the position.</summary>
    public event LocationEnteredEventHandler<T>? LocationEntered
    {
        add => HandlerField.Add(ref _locationEntered, value);
        remove => HandlerField.Remove(ref _locationEntered, value);
    }

    /// <summary>Raised once for each trigger that no longer contains the position.</summary>
    public event LocationExitedEventHandler<T>? LocationExited
    {
        add => HandlerField.Add(ref _locationExited, value);
        remove => HandlerField.Remove(ref _locationExited, value);
    }

    /// <summary>Raised when an <see cref="Update"/> has finished, after the events of its steps.</summary>
    public event PositionUpdatedEventHandler? PositionUpdated
    {
        add => HandlerField.Add(ref _positionUpdated, value);
        remove => HandlerField.Remove(ref _positionUpdated, value);
    }

    /// <summary>The triggers to watch; filled by the user, and changed only while no step is running.</summary>
    public LocationTriggerCollection<T> LocationTriggers => _LocationTriggers;

    /// <summary>The triggers that contained the position of the last containment step.</summary>
    public LocationTriggerCollection<T> CurrentLocationTriggers => _currentLocationTriggers;

    /// <summary>The triggers in the direction of view of the last <see cref="UpdateBearing"/>.</summary>
    public LocationTriggerCollection<T> LocationTriggersInDirection => _locationTriggersInDirection;

    /// <summary>The nearest triggers of the last nearest-triggers step, nearest first.</summary>
    public LocationTriggerCollection<T> ClosestLocations => _closestLocations;

    /// <summary>The position of the last completed <see cref="Update"/>; none before the first and after
    /// <see cref="ChangeGpsDistance"/> or a change of <see cref="NumberOfClosestLocations"/>.</summary>
    public MapCoordinate? LastPosition => Volatile.Read(ref _lastPosition);

    /// <summary>Metres a new position must lie from <see cref="LastPosition"/> to be processed (great-circle
    /// distance; a position at exactly this distance is not processed); 0 initially.</summary>
    public double GpsDistance => Volatile.Read(ref _gpsDistance);

    /// <summary>
    /// How many nearest triggers to keep; 10 initially. 0 computes none (the nearest-triggers step is
    /// skipped), a negative number keeps all. Writing also forgets <see cref="LastPosition"/>, so the
    /// next <see cref="Update"/> is processed whatever the position.
    /// </summary>
    public int NumberOfClosestLocations
    {
        get => Volatile.Read(ref _numberOfClosestLocations);
        set
        {
            Volatile.Write(ref _numberOfClosestLocations, value);
            Volatile.Write(ref _lastPosition, null);
        }
    }

    /// <summary>The distance limit of the direction query, in the unit of <see cref="LocationTriggers"/>;
    /// 0 (the initial value) sets no limit.</summary>
    public double LocationsInDirectionDistance
    {
        get => Volatile.Read(ref _locationsInDirectionDistance);
        set => Volatile.Write(ref _locationsInDirectionDistance, value);
    }

    /// <summary>Sets <see cref="GpsDistance"/> and forgets <see cref="LastPosition"/>, so the next <see cref="Update"/> runs.</summary>
    /// <param name="distanceMetres">Metres a new position must move to be processed; 0 processes every new position.</param>
    public virtual void ChangeGpsDistance(double distanceMetres)
    {
        Volatile.Write(ref _gpsDistance, distanceMetres);
        Volatile.Write(ref _lastPosition, null);
    }

    /// <summary>
    /// The containment step on its own: finds the triggers that contain <paramref name="gpsLocation"/>,
    /// then (handed back as the class remarks describe) raises <see cref="LocationExited"/> for each one
    /// left, <see cref="LocationEntered"/> for each one entered and then <see cref="LocationsChanged"/>,
    /// and brings <see cref="CurrentLocationTriggers"/> up to date. Nothing is raised when nothing changed,
    /// except before the first completed update. Dropped while a containment step is running. When
    /// <see cref="CurrentLocationTriggers"/> sorts on change, that sorting is paused for the exits and
    /// entries and done once before <see cref="LocationsChanged"/>; a collection whose sorting was
    /// stopped is left as it is (its kept comparison does not switch sorting back on).
    /// </summary>
    /// <param name="gpsLocation">The position; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="gpsLocation"/> is absent.</exception>
    public virtual void ProcessLocation(MapCoordinate gpsLocation)
    {
        ArgumentNullException.ThrowIfNull(gpsLocation);
        if (Interlocked.CompareExchange(ref processingLocationUpdate, 1, 0) != 0)
        {
            return;
        }

        RunStep(() => ContainmentWork(gpsLocation), () => Volatile.Write(ref processingLocationUpdate, 0));
    }

    /// <summary>
    /// The direction step: finds the triggers whose arc of bearings seen from the position holds
    /// <paramref name="bearing"/> (within <see cref="LocationsInDirectionDistance"/>, nearest first), then
    /// (handed back) brings <see cref="LocationTriggersInDirection"/> up to date and raises
    /// <see cref="LocationsInDirectionChanged"/> when the set changed (or before the first completed update).
    /// Not part of <see cref="Update"/>: call it with each new heading. Dropped while a direction step is running.
    /// </summary>
    /// <param name="bearing">The heading, compass degrees (any value; normalised to [0, 360)).</param>
    /// <param name="gpsLocation">The viewer's position, or none to use <see cref="LastPosition"/>.</param>
    /// <exception cref="ArgumentNullException">No position is given and none has been recorded yet.</exception>
    public virtual void UpdateBearing(double bearing, MapCoordinate? gpsLocation)
    {
        if (Interlocked.CompareExchange(ref processingBearingUpdate, 1, 0) != 0)
        {
            return;
        }

        var position = gpsLocation ?? LastPosition;
        if (position is null)
        {
            Volatile.Write(ref processingBearingUpdate, 0);
            throw new ArgumentNullException(nameof(gpsLocation), "A heading needs a position: none was given and no update has recorded one yet.");
        }

        RunStep(() => DirectionWork(bearing, position), () => Volatile.Write(ref processingBearingUpdate, 0));
    }

    /// <summary>
    /// The nearest-triggers step on its own: refreshes every trigger's distance and bearing from
    /// <paramref name="gpsLocation"/>, then (handed back) brings <see cref="ClosestLocations"/> up to date
    /// with the <see cref="NumberOfClosestLocations"/> nearest, raises <see cref="ClosestLocationChanged"/>
    /// when the set changed (or before the first completed update), and sorts <see cref="ClosestLocations"/>
    /// nearest first in every case. Does nothing when <see cref="NumberOfClosestLocations"/> is 0, and is
    /// dropped while a nearest-triggers step is running.
    /// </summary>
    /// <param name="gpsLocation">The position; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="gpsLocation"/> is absent.</exception>
    public virtual void ProcessClosestLocations(MapCoordinate gpsLocation)
    {
        ArgumentNullException.ThrowIfNull(gpsLocation);
        if (NumberOfClosestLocations == 0 || Interlocked.CompareExchange(ref processingClosestUpdate, 1, 0) != 0)
        {
            return;
        }

        RunStep(() => ClosestWork(gpsLocation), () => Volatile.Write(ref processingClosestUpdate, 0));
    }

    /// <summary>
    /// The entry point for a new position fix. Unless an update is running (the call is then dropped) or
    /// the position lies within <see cref="GpsDistance"/> metres of <see cref="LastPosition"/> (an equal
    /// position never runs), it starts <see cref="ProcessLocation"/> and <see cref="ProcessClosestLocations"/>,
    /// waits on a worker until every step (a running <see cref="UpdateBearing"/> too) has finished, and then
    /// (handed back) raises <see cref="PositionUpdated"/> and records the position as <see cref="LastPosition"/>.
    /// </summary>
    /// <param name="gpsLocation">The position; required.</param>
    /// <exception cref="ArgumentNullException"><paramref name="gpsLocation"/> is absent.</exception>
    public virtual void Update(MapCoordinate gpsLocation)
    {
        ArgumentNullException.ThrowIfNull(gpsLocation);
        if (Interlocked.CompareExchange(ref updating, 1, 0) != 0)
        {
            return;
        }

        try
        {
            var last = LastPosition;
            if (last is not null
                && (gpsLocation.Equals(last) || gpsLocation.DistanceTo(last, DistanceUnit.Kilometres) * 1000 <= GpsDistance))
            {
                Volatile.Write(ref updating, 0);
                return;
            }

            var context = SynchronizationContext.Current;
            ProcessLocation(gpsLocation);
            ProcessClosestLocations(gpsLocation);
            _ = Task.Run(async () =>
            {
                while (Volatile.Read(ref processingLocationUpdate) != 0
                    || Volatile.Read(ref processingClosestUpdate) != 0
                    || Volatile.Read(ref processingBearingUpdate) != 0)
                {
                    await Task.Delay(10).ConfigureAwait(false);
                }

                HandBack(context, () => FinishUpdate(gpsLocation));
            });
        }
        catch
        {
            Volatile.Write(ref updating, 0);
            throw;
        }
    }

    /// <summary>Members not in <paramref name="other"/>, in the order of <paramref name="source"/>; identity decides membership.</summary>
    private static List<T> Missing(IEnumerable<T> source, IEnumerable<T> other)
    {
        var held = new HashSet<T>(other, ReferenceEqualityComparer.Instance);
        var missing = new List<T>();
        foreach (var trigger in source)
        {
            if (!held.Contains(trigger))
            {
                missing.Add(trigger);
            }
        }

        return missing;
    }

    private static void AddIfAbsent(LocationTriggerCollection<T> collection, T trigger)
    {
        if (collection.IdentityIndexOf(trigger, 0) < 0)
        {
            collection.Add(trigger);
        }
    }

    private static void RemoveIfPresent(LocationTriggerCollection<T> collection, T trigger)
    {
        int at = collection.IdentityIndexOf(trigger, 0);
        if (at >= 0)
        {
            collection.RemoveAt(at);
        }
    }

    /// <summary>Runs the worker stage of a step and hands its finish back; <paramref name="clearFlag"/> always runs at the end.</summary>
    /// <param name="work">The queries; returns the finish stage.</param>
    /// <param name="clearFlag">Clears the step's processing flag.</param>
    private void RunStep(Func<Action> work, Action clearFlag)
    {
        var context = SynchronizationContext.Current;
        try
        {
            _ = Task.Run(() =>
            {
                Action finish;
                try
                {
                    lock (_queryLock)
                    {
                        finish = work();
                    }
                }
                catch (Exception error)
                {
                    clearFlag();
                    if (context is null)
                    {
                        // Left on this faulted task, unobserved: reported as background work's error.
                        throw;
                    }

                    var captured = ExceptionDispatchInfo.Capture(error);
                    context.Post(static state => ((ExceptionDispatchInfo)state!).Throw(), captured);
                    return;
                }

                HandBack(context, () =>
                {
                    try
                    {
                        finish();
                    }
                    finally
                    {
                        clearFlag();
                    }
                });
            });
        }
        catch
        {
            clearFlag();
            throw;
        }
    }

    /// <summary>Runs <paramref name="finish"/> through the caller's context, or here (under the lock) without one.</summary>
    private void HandBack(SynchronizationContext? context, Action finish)
    {
        if (context is null)
        {
            lock (_queryLock)
            {
                finish();
            }
        }
        else
        {
            context.Post(static state => ((Action)state!)(), finish);
        }
    }

    private Action ContainmentWork(MapCoordinate p)
    {
        var at = _LocationTriggers.LocationsAtPoint(p);
        var exited = Missing(_currentLocationTriggers, at);
        var entered = at.Count > 0 ? Missing(at, _currentLocationTriggers) : new List<T>();
        return () =>
        {
            if (entered.Count == 0 && exited.Count == 0 && Volatile.Read(ref firstUpdate) == 0)
            {
                return;
            }

            // Sorting after every single change would publish moves in between; sort once at the end.
            var current = _currentLocationTriggers;
            var comparison = current.IsSortingOnChange ? current.SortOnChangeComparison : null;
            if (comparison is not null)
            {
                current.StopSortingOnChange();
            }

            try
            {
                foreach (var trigger in exited)
                {
                    RemoveIfPresent(current, trigger);
                    Volatile.Read(ref _locationExited)?.Invoke(this, new LocationUpdatedEventArgs<T> { Location = trigger, GPSPosition = p, TimeTriggered = DateTime.Now });
                }

                foreach (var trigger in entered)
                {
                    AddIfAbsent(current, trigger);
                    Volatile.Read(ref _locationEntered)?.Invoke(this, new LocationUpdatedEventArgs<T> { Location = trigger, GPSPosition = p, TimeTriggered = DateTime.Now });
                }
            }
            finally
            {
                if (comparison is not null)
                {
                    current.SortOnChange(comparison);
                }
            }

            Volatile.Read(ref _locationsChanged)?.Invoke(this, new LocationTriggeredEventArgs<T>
            {
                CurrentLocations = new List<T>(current).AsReadOnly(),
                LocationsAdded = entered.AsReadOnly(),
                LocationsRemoved = exited.AsReadOnly(),
                GPSPosition = p,
                TimeTriggered = DateTime.Now,
            });
        };
    }

    private Action ClosestWork(MapCoordinate p)
    {
        var closest = _LocationTriggers.ClosestLocations(p, NumberOfClosestLocations, null);
        _LocationTriggers.UpdateBearings(p, false);
        var removed = Missing(_closestLocations, closest);
        var added = closest.Count > 0 ? Missing(closest, _closestLocations) : new List<T>();
        return () =>
        {
            try
            {
                if (added.Count > 0 || removed.Count > 0 || Volatile.Read(ref firstUpdate) != 0)
                {
                    foreach (var trigger in removed)
                    {
                        RemoveIfPresent(_closestLocations, trigger);
                    }

                    foreach (var trigger in added)
                    {
                        AddIfAbsent(_closestLocations, trigger);
                    }

                    Volatile.Read(ref _closestLocationChanged)?.Invoke(this, new LocationTriggeredEventArgs<T>
                    {
                        CurrentLocations = _closestLocations,
                        LocationsAdded = added.AsReadOnly(),
                        LocationsRemoved = removed.AsReadOnly(),
                        GPSPosition = p,
                        TimeTriggered = DateTime.Now,
                    });
                }
            }
            finally
            {
                _closestLocations.Sort(static (a, b) => a.LastDistance.CompareTo(b.LastDistance));
            }
        };
    }

    private Action DirectionWork(double bearing, MapCoordinate p)
    {
        var inDirection = _LocationTriggers.LocationsInDirection(p, bearing, LocationsInDirectionDistance);
        var removed = Missing(_locationTriggersInDirection, inDirection);
        var added = inDirection.Count > 0 ? Missing(inDirection, _locationTriggersInDirection) : new List<T>();
        return () =>
        {
            if (added.Count == 0 && removed.Count == 0 && Volatile.Read(ref firstUpdate) == 0)
            {
                return;
            }

            foreach (var trigger in removed)
            {
                RemoveIfPresent(_locationTriggersInDirection, trigger);
            }

            foreach (var trigger in added)
            {
                AddIfAbsent(_locationTriggersInDirection, trigger);
            }

            Volatile.Read(ref _locationsInDirectionChanged)?.Invoke(this, new LocationTriggeredEventArgs<T>
            {
                CurrentLocations = inDirection,
                LocationsAdded = added.AsReadOnly(),
                LocationsRemoved = removed.AsReadOnly(),
                GPSPosition = p,
                TimeTriggered = DateTime.Now,
            });
        };
    }

    private void FinishUpdate(MapCoordinate position)
    {
        try
        {
            Volatile.Read(ref _positionUpdated)?.Invoke(this, new PositionUpdatedEventArgs { GPSPosition = position, TimeTriggered = DateTime.Now });
        }
        finally
        {
            Volatile.Write(ref _lastPosition, position);
            Volatile.Write(ref firstUpdate, 0);
            Volatile.Write(ref updating, 0);
        }
    }
}
