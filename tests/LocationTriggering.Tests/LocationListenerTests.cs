/*
 * Drives a LocationListener with positions and headings and checks which events it raises, in what
 * order, with which sets and on which thread. Most tests make the call on the single thread of
 * _main, wait in EventLog.WaitFor until the asynchronous work has announced itself, and then
 * assert on the log. An empty _main.Run serves as a barrier that lets callbacks already queued on
 * that thread finish before the assertions. The log must be attached before the update it is to
 * observe, since it sees events only from then on.
 */
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public sealed class LocationListenerTests : IDisposable
{
    /// <summary>
    /// Upper limit for a wait, not a delay: SpinUntil returns as soon as its condition holds, so
    /// only a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own thread,
    /// which Dispose releases.
    /// </summary>
    private readonly SingleThreadContext _main = new();

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// With no triggers at all, the first update still announces its empty sets, so a subscriber
    /// hears of the first position.
    /// </summary>
    [Fact]
    public void TheFirstUpdateAnnouncesEmptySetsOnTheCallersThreadThenFinishes()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var events = new EventLog(listener);
        var position = new MapCoordinate(1, 1);

        _main.Run(() => listener.Update(position));
        events.WaitFor("PositionUpdated");

        // The containment and nearest steps may finish in either order, so the names are sorted
        // before comparing. Only PositionUpdated has a fixed place, checked on the next line.
        Assert.Equal(new[] { "LocationsChanged", "ClosestLocationChanged", "PositionUpdated" }, events.Names.OrderBy(NameOrder));
        Assert.Equal("PositionUpdated", events.Names.Last());
        Assert.All(events.Threads, id => Assert.Equal(_main.ThreadId, id));
        var changed = events.Triggered("LocationsChanged").Single();
        Assert.Empty(changed.CurrentLocations);
        Assert.Empty(changed.LocationsAdded);
        Assert.Empty(changed.LocationsRemoved);
        Assert.Same(position, changed.GPSPosition);
        Assert.Same(position, listener.LastPosition);
    }

    [Fact]
    public void AnEqualOrNearPositionIsNotProcessedAndAFartherOneIs()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        // Sets the distance in metres that a new position must exceed to be processed, given the
        // figures below: 44 m is ignored and 111 m is not.
        listener.ChangeGpsDistance(50);
        var events = new EventLog(listener);
        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        events.WaitFor("PositionUpdated");

        // 0.0004° of latitude is about 44 m; 0.001° about 111 m.
        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        _main.Run(() => listener.Update(new MapCoordinate(0.0004, 0)));
        var farther = new MapCoordinate(0.001, 0);
        _main.Run(() => listener.Update(farther));
        events.WaitFor("PositionUpdated", 2);

        var updates = events.Positions("PositionUpdated");
        // WaitFor only proves that at least two arrived. The exact count shows that the equal and
        // the near position raised nothing.
        Assert.Equal(2, updates.Count);
        Assert.Same(farther, updates[1]);
        Assert.Same(farther, listener.LastPosition);
        // Nothing changed for the second update, so its steps stay quiet.
        Assert.Single(events.Triggered("LocationsChanged"));
    }

    [Fact]
    public void MovingIntoAndOutOfAPolygonAnnouncesEntryThenTheChangedSet()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var square = CollectionIndexAgreementTests.Square("square", 0, 0, 0.01);
        listener.LocationTriggers.Add(square);
        var events = new EventLog(listener);

        // Starting outside gets the announcement of the first update out of the way, so that the
        // log then holds only what crossing the border causes.
        _main.Run(() => listener.Update(new MapCoordinate(1, 1)));
        events.WaitFor("PositionUpdated");
        // WaitFor counts entries in the log, so without clearing it the next wait would be
        // satisfied at once by the old PositionUpdated.
        events.Clear();

        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        events.WaitFor("PositionUpdated");
        // The filter also drops ClosestLocationChanged, whose name starts differently and whose
        // place among these events is not fixed.
        Assert.Equal(new[] { "LocationEntered", "LocationsChanged" }, events.Names.Where(n => n.StartsWith("Location")));
        Assert.Same(square, events.Updated("LocationEntered").Single().Location);
        var entered = events.Triggered("LocationsChanged").Single();
        Assert.Equal(new[] { square }, entered.LocationsAdded);
        Assert.Equal(new[] { square }, entered.CurrentLocations);
        // The listener's own collection must agree with the set carried by the event.
        Assert.Equal(new[] { square }, listener.CurrentLocationTriggers);
        events.Clear();

        _main.Run(() => listener.Update(new MapCoordinate(1, 1)));
        events.WaitFor("PositionUpdated");
        Assert.Equal(new[] { "LocationExited", "LocationsChanged" }, events.Names.Where(n => n.StartsWith("Location")));
        var exited = events.Triggered("LocationsChanged").Single();
        Assert.Equal(new[] { square }, exited.LocationsRemoved);
        Assert.Empty(exited.CurrentLocations);
        Assert.Empty(listener.CurrentLocationTriggers);
    }

    [Fact]
    public void TheCurrentSetSortsOnceAfterItsEntriesAndKeepsSortingOnlyIfItWas()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var a = CollectionIndexAgreementTests.Square("a", 0, 0, 0.1);
        var b = CollectionIndexAgreementTests.Square("b", 0, 0, 0.2);
        var c = CollectionIndexAgreementTests.Square("c", 0, 0, 0.3);
        listener.LocationTriggers.AddRange(new[] { a, b, c });
        // This is the listener's live collection, so the sorting set up here and the handler below
        // act on what the listener itself updates.
        var current = listener.CurrentLocationTriggers;
        // The arguments are swapped to sort in descending order, the reverse of the order in which
        // the triggers were added; otherwise an unsorted result would look sorted.
        current.SortOnChange((x, y) => string.CompareOrdinal(y.LocationID, x.LocationID));
        var changes = new List<System.Collections.Specialized.NotifyCollectionChangedAction>();
        current.CollectionChanged += (_, e) => changes.Add(e.Action);
        var events = new EventLog(listener);
        var inside = new MapCoordinate(0, 0);
        var outside = new MapCoordinate(5, 5);

        // ProcessLocation runs the containment step alone, so the tests that call it wait for
        // LocationsChanged.
        _main.Run(() => listener.ProcessLocation(inside));
        events.WaitFor("LocationsChanged");
        _main.Run(() => { });

        // Three additions with sorting paused, then one sort into descending order.
        var add = System.Collections.Specialized.NotifyCollectionChangedAction.Add;
        var move = System.Collections.Specialized.NotifyCollectionChangedAction.Move;
        // Going from a, b, c to c, b, a takes two moves: c to the front gives c, a, b, and then b
        // before a gives c, b, a. Sorting after each addition would mix moves in among the adds.
        Assert.Equal(new[] { add, add, add, move, move }, changes);
        Assert.Equal(new[] { c, b, a }, current);
        // The event already carries the sorted order, so the sort has to come before the
        // announcement.
        Assert.Equal(new[] { c, b, a }, events.Triggered("LocationsChanged").Single().CurrentLocations);
        Assert.True(current.IsSortingOnChange);

        // A set whose owner stopped its sorting keeps the comparison but is not sorted again.
        current.StopSortingOnChange();
        // Leaving empties the set, so that coming back adds all three again and their order shows
        // whether a sort took place.
        _main.Run(() => listener.ProcessLocation(outside));
        events.WaitFor("LocationsChanged", 2);
        _main.Run(() => listener.ProcessLocation(inside));
        events.WaitFor("LocationsChanged", 3);
        _main.Run(() => { });
        Assert.Equal(new[] { a, b, c }, current);
        Assert.False(current.IsSortingOnChange);
        Assert.NotNull(current.SortOnChangeComparison);
    }

    [Fact]
    public void TheNearestTriggersAreKeptNearestFirst()
    {
        var listener = new LocationListener<BasicLocationTrigger> { NumberOfClosestLocations = 3 };
        // Added out of order, so that the expected result can come only from sorting by distance,
        // not from the order of insertion.
        foreach (int degrees in new[] { 5, 1, 4, 2, 3 })
        {
            listener.LocationTriggers.Add(CollectionIndexAgreementTests.Square($"at{degrees}", 0, degrees, 0.1));
        }

        var events = new EventLog(listener);
        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        events.WaitFor("PositionUpdated");

        Assert.Equal(new[] { "at1", "at2", "at3" }, listener.ClosestLocations.Select(t => t.LocationID));
        var changed = events.Triggered("ClosestLocationChanged").Single();
        // The event hands out the listener's live collection, not a snapshot; a subscriber that
        // keeps it will see later updates change it.
        Assert.Same(listener.ClosestLocations, changed.CurrentLocations);
        Assert.Equal(3, changed.LocationsAdded.Count);

        // Walking east the set shifts by one at a time.
        events.Clear();
        // From longitude 2.7 the distances in degrees are 0.3 to at3, 0.7 to at2, 1.3 to at4 and
        // 1.7 to at1, so at1 gives way to at4 and the order becomes at3, at2, at4.
        _main.Run(() => listener.Update(new MapCoordinate(0, 2.7)));
        events.WaitFor("PositionUpdated");
        var shifted = events.Triggered("ClosestLocationChanged").Single();
        Assert.Equal(new[] { "at1" }, shifted.LocationsRemoved.Select(t => t.LocationID));
        Assert.Equal(new[] { "at4" }, shifted.LocationsAdded.Select(t => t.LocationID));
        Assert.Equal(new[] { "at3", "at2", "at4" }, listener.ClosestLocations.Select(t => t.LocationID));
    }

    [Fact]
    public void WithNoNearestTriggersWantedNothingIsComputedAndUpdatesStillFinish()
    {
        var listener = new LocationListener<BasicLocationTrigger> { NumberOfClosestLocations = 0 };
        var square = CollectionIndexAgreementTests.Square("square", 0, 3, 0.1);
        listener.LocationTriggers.Add(square);
        // Records what the square notifies during the update. The list has to stay empty, which
        // shows that the skipped step did not touch the trigger.
        var names = TestShapes.RecordNotifications(square);
        var events = new EventLog(listener);

        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        // PositionUpdated must come although the nearest step has nothing to announce; the finish
        // may not wait for an event that is never raised.
        events.WaitFor("PositionUpdated");

        Assert.DoesNotContain("ClosestLocationChanged", events.Names);
        Assert.Empty(names);
        Assert.Empty(listener.ClosestLocations);
    }

    [Fact]
    public void AnUpdateArrivingWhileAnotherRunsIsDroppedForGood()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var events = new EventLog(listener);
        var first = new MapCoordinate(1, 1);
        var second = new MapCoordinate(2, 2);

        // Both arrive before the main loop can run the first one's finish.
        _main.Run(() =>
        {
            listener.Update(first);
            listener.Update(second);
        });
        events.WaitFor("PositionUpdated");
        _main.Run(() => { });

        // The dropped call does not count as the last position either, so it has no influence on
        // which later positions are judged near.
        Assert.Same(first, listener.LastPosition);
        Assert.Equal(new[] { first }, events.Positions("PositionUpdated"));
        Assert.DoesNotContain(second, events.Positions("LocationsChanged"));
    }

    [Theory]
    [InlineData("LocationsChanged")]
    [InlineData("ClosestLocationChanged")]
    [InlineData("LocationsInDirectionChanged")]
    public void ASecondCallOfAStepWhileTheFirstRunsIsDropped(string announcement)
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        listener.LocationTriggers.Add(CollectionIndexAgreementTests.Square("square", 0, 0, 0.01));
        var events = new EventLog(listener);
        var first = new MapCoordinate(0, 0);
        var second = new MapCoordinate(5, 5);
        // Pairs each announcement with the step that raises it, so that one test body covers all
        // three. The default arm is the heading step, with a fixed heading of 45 degrees.
        Action<MapCoordinate> step = announcement switch
        {
            "LocationsChanged" => listener.ProcessLocation,
            "ClosestLocationChanged" => listener.ProcessClosestLocations,
            _ => p => listener.UpdateBearing(45, p),
        };

        // Both calls sit in one action so that the thread stays busy between them and no callback
        // of the first can run there and free the step.
        _main.Run(() =>
        {
            step(first);
            step(second);
        });
        events.WaitFor(announcement);
        // WaitFor can return while the callback that raised the event is still running. This call
        // goes to the same thread and so comes after it, when the step is free again.
        _main.Run(() => step(second));
        events.WaitFor(announcement, 2);
        _main.Run(() => { });

        // Three calls give two announcements: the middle one was dropped and not queued.
        Assert.Equal(new[] { first, second }, events.Positions(announcement));
    }

    [Fact]
    public void AHeadingWithoutAPositionUsesTheLastOneAndAnEmptyDirectionRemovesEverything()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var east = CollectionIndexAgreementTests.Square("east", 0, 1, 0.1);
        var farEast = CollectionIndexAgreementTests.Square("far east", 0, 2, 0.1);
        var north = CollectionIndexAgreementTests.Square("north", 1, 0, 0.1);
        // Neither nearest first nor grouped by direction, so the expected east, farEast shows both
        // the filter by heading and the sort by distance.
        listener.LocationTriggers.AddRange(new[] { farEast, north, east });
        var events = new EventLog(listener);
        var origin = new MapCoordinate(0, 0);
        _main.Run(() => listener.Update(origin));
        events.WaitFor("PositionUpdated");

        // With null for the position, the listener falls back on LastPosition, which is why the
        // update above has to finish first.
        _main.Run(() => listener.UpdateBearing(90, null));
        events.WaitFor("LocationsInDirectionChanged");
        // Single also shows that the plain position update raised no heading event of its own.
        var looking = events.Triggered("LocationsInDirectionChanged").Single();
        Assert.Same(origin, looking.GPSPosition);
        Assert.Equal(new[] { east, farEast }, looking.CurrentLocations);
        Assert.Equal(new[] { east, farEast }, listener.LocationTriggersInDirection);

        // Seen from the origin the squares lie at bearings 90, 90 and 0. None is near 200, so both
        // earlier members are removed and nothing is added.
        _main.Run(() => listener.UpdateBearing(200, null));
        events.WaitFor("LocationsInDirectionChanged", 2);
        var away = events.Triggered("LocationsInDirectionChanged")[1];
        Assert.Equal(new[] { east, farEast }, away.LocationsRemoved);
        Assert.Empty(away.LocationsAdded);
        Assert.Empty(listener.LocationTriggersInDirection);
        Assert.All(events.Threads, id => Assert.Equal(_main.ThreadId, id));
    }

    [Fact]
    public void AHeadingNeedsAPosition()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        // No update has run, so there is no last position to fall back on. The exception reaches
        // the caller directly, before any work is started.
        Assert.Throws<ArgumentNullException>(() => listener.UpdateBearing(0, null));

        // The refused call left nothing running: a heading with a position goes ahead.
        var events = new EventLog(listener);
        _main.Run(() => listener.UpdateBearing(0, new MapCoordinate(0, 0)));
        events.WaitFor("LocationsInDirectionChanged");
    }

    [Fact]
    public void ChangingTheGpsDistanceOrTheNumberOfNearestForgetsTheLastPosition()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        var events = new EventLog(listener);
        var position = new MapCoordinate(0, 0);
        _main.Run(() => listener.Update(position));
        events.WaitFor("PositionUpdated");

        // The same position follows, at a distance of zero, so it would be ignored if LastPosition
        // were kept. A second PositionUpdated can come only because the setting cleared it.
        listener.ChangeGpsDistance(1000);
        Assert.Null(listener.LastPosition);
        Assert.Equal(1000, listener.GpsDistance);
        _main.Run(() => listener.Update(position));
        events.WaitFor("PositionUpdated", 2);

        // A changed number makes the nearest set stale even for someone standing still, so the
        // same position has to be processed once more.
        listener.NumberOfClosestLocations = 4;
        Assert.Null(listener.LastPosition);
        _main.Run(() => listener.Update(position));
        events.WaitFor("PositionUpdated", 3);
    }

    [Fact]
    public void WithoutAContextTheEventsArriveOnAWorker()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        listener.LocationTriggers.Add(CollectionIndexAgreementTests.Square("square", 0, 0, 0.01));
        var events = new EventLog(listener);

        // A newly created thread has no synchronization context, whereas the thread running the
        // test may have been given one.
        var caller = new Thread(() => listener.Update(new MapCoordinate(0, 0)));
        caller.Start();
        // The caller has ended before the events are awaited, so they cannot depend on it staying
        // alive.
        caller.Join();
        events.WaitFor("PositionUpdated");

        Assert.Equal("PositionUpdated", events.Names.Last());
        Assert.Contains("LocationEntered", events.Names);
        Assert.All(events.Threads, id => Assert.NotEqual(_main.ThreadId, id));
    }

    [Fact]
    public void AFailingStepRaisesNoEventsReportsItsErrorOnTheContextAndTheUpdateStillFinishes()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        listener.LocationTriggers.Add(new Faulty());
        var events = new EventLog(listener);

        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        events.WaitFor("PositionUpdated");
        // The error may reach the context after PositionUpdated; this barrier lets it be recorded
        // before Errors is read.
        _main.Run(() => { });

        Assert.DoesNotContain("LocationsChanged", events.Names);
        // The nearest step does not fail with the containment step, since one runs independently
        // of the other.
        Assert.Contains("ClosestLocationChanged", events.Names);
        Assert.Contains(_main.Errors, e => e.Message == Faulty.Message);

        // The containment step is free again.
        listener.LocationTriggers.Clear();
        listener.LocationTriggers.Add(CollectionIndexAgreementTests.Square("square", 1, 0, 0.01));
        // If the failure had left the step marked as running, this call would be dropped and no
        // LocationsChanged would ever come.
        _main.Run(() => listener.ProcessLocation(new MapCoordinate(1, 0)));
        _main.Run(() => { });
        // The result of the wait is not used, because the assertion on the next line decides.
        SpinWait.SpinUntil(() => events.Names.Contains("LocationsChanged"), Patience);
        Assert.Contains("LocationsChanged", events.Names);
    }

    [Fact]
    public void SubscribersAddedAndRemovedFromManyThreadsAreAllKept()
    {
        var listener = new LocationListener<BasicLocationTrigger>();
        int calls = 0;
        // Both handlers are kept in variables so that adding and removing use the same delegate; a
        // second lambda with the same body would not be found for removal.
        PositionUpdatedEventHandler counting = (_, _) => Interlocked.Increment(ref calls);
        // Adds 1000 so that the total tells the failures apart: below 64 means a lost subscriber,
        // 1000 or more means one that was not removed.
        PositionUpdatedEventHandler removed = (_, _) => Interlocked.Add(ref calls, 1000);
        // Each of the 64 passes leaves exactly one counting handler behind. Unsynchronised changes
        // to the handler list would overwrite one another and lose some.
        Parallel.For(0, 64, i =>
        {
            listener.PositionUpdated += counting;
            listener.PositionUpdated += removed;
            listener.PositionUpdated -= removed;
        });

        _main.Run(() => listener.Update(new MapCoordinate(0, 0)));
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) >= 64, Patience);
        // Gives any surplus handler still being called the chance to finish, so that the exact
        // count below can catch it.
        _main.Run(() => { });
        Assert.Equal(64, calls);
    }

    /// <summary>
    /// Gives the two steps, whose order varies, a fixed order for comparison; anything else sorts
    /// last.
    /// </summary>
    private static int NameOrder(string name) => name switch
    {
        "LocationsChanged" => 0,
        "ClosestLocationChanged" => 1,
        _ => 2,
    };

    /// <summary>A trigger whose containment test fails, as a broken derived class might.</summary>
    private sealed class Faulty : BasicLocationTrigger
    {
        /// <summary>
        /// Shared by the throw and the search through the reported errors, so the test recognises
        /// this failure and no other.
        /// </summary>
        public const string Message = "broken containment";

        /// <summary>
        /// Three distinct corners make an ordinary triangle, so the containment test is the only
        /// thing broken about this trigger.
        /// </summary>
        public Faulty()
            : base("faulty", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1), new MapCoordinate(1, 1) })
        {
        }

        public override bool ContainsPoint(MapCoordinate point) => throw new InvalidOperationException(Message);
    }

    /// <summary>Every event of a listener, with the thread it arrived on.</summary>
    private sealed class EventLog
    {
        /// <summary>
        /// Guards _entries: events are added on the thread that raises them while the test thread
        /// polls and reads.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// Kept in order of arrival, which the order assertions rely on. The argument objects are
        /// stored as received, so tests can check identity with Assert.Same.
        /// </summary>
        private readonly List<(string Name, int Thread, object Args)> _entries = new();

        public EventLog(LocationListener<BasicLocationTrigger> listener)
        {
            listener.LocationsChanged += (_, e) => Add("LocationsChanged", e);
            listener.ClosestLocationChanged += (_, e) => Add("ClosestLocationChanged", e);
            listener.LocationsInDirectionChanged += (_, e) => Add("LocationsInDirectionChanged", e);
            listener.LocationEntered += (_, e) => Add("LocationEntered", e);
            listener.LocationExited += (_, e) => Add("LocationExited", e);
            listener.PositionUpdated += (_, e) => Add("PositionUpdated", e);
        }

        /// <summary>
        /// Builds a new list under the lock, so callers can go through it while further events
        /// arrive.
        /// </summary>
        public List<string> Names
        {
            get
            {
                lock (_gate)
                {
                    return _entries.Select(e => e.Name).ToList();
                }
            }
        }

        public List<int> Threads
        {
            get
            {
                lock (_gate)
                {
                    return _entries.Select(e => e.Thread).ToList();
                }
            }
        }

        public void Clear()
        {
            lock (_gate)
            {
                _entries.Clear();
            }
        }

        /// <summary>
        /// Polls until the name has been logged at least count times since the last Clear, and
        /// fails the test if Patience runs out. Call it from the test thread, not inside _main.Run:
        /// it would block the very thread on which the awaited events arrive.
        /// </summary>
        public void WaitFor(string name, int count = 1)
        {
            Assert.True(SpinWait.SpinUntil(() => Names.Count(n => n == name) >= count, Patience), $"no {name} arrived");
        }

        /// <summary>
        /// For the events that carry whole sets; Updated below is for the entry and exit of a
        /// single trigger. Using the wrong one fails on the cast in Of.
        /// </summary>
        public List<LocationTriggeredEventArgs<BasicLocationTrigger>> Triggered(string name) => Of<LocationTriggeredEventArgs<BasicLocationTrigger>>(name);

        public List<LocationUpdatedEventArgs<BasicLocationTrigger>> Updated(string name) => Of<LocationUpdatedEventArgs<BasicLocationTrigger>>(name);

        /// <summary>
        /// Takes the position out of whichever argument type the event has, so tests can compare
        /// positions across different events.
        /// </summary>
        public List<MapCoordinate?> Positions(string name)
        {
            lock (_gate)
            {
                return _entries.Where(e => e.Name == name).Select(e => e.Args switch
                {
                    PositionUpdatedEventArgs p => p.GPSPosition,
                    LocationTriggeredEventArgs<BasicLocationTrigger> t => t.GPSPosition,
                    LocationUpdatedEventArgs<BasicLocationTrigger> u => u.GPSPosition,
                    _ => null,
                }).ToList();
            }
        }

        /// <summary>
        /// The cast is checked when the list is built, so an event with another argument type ends
        /// the test with an InvalidCastException.
        /// </summary>
        private List<TArgs> Of<TArgs>(string name)
        {
            lock (_gate)
            {
                return _entries.Where(e => e.Name == name).Select(e => (TArgs)e.Args).ToList();
            }
        }

        /// <summary>
        /// Runs inside the event handler, so the thread id noted here is that of the thread raising
        /// the event.
        /// </summary>
        private void Add(string name, object args)
        {
            lock (_gate)
            {
                _entries.Add((name, Environment.CurrentManagedThreadId, args));
            }
        }
    }
}
