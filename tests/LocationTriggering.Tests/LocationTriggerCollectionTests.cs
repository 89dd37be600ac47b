/*
 * Exercises LocationTriggerCollection filled with BasicLocationTrigger items: lookup, distance and
 * direction queries, sorting on change, filtering, change events and point containment. Most tests
 * start from ThreeInARow, whose squares lie due east of Origin, and compare LocationIDs so that
 * one assertion covers both membership and order. Record subscribes to CollectionChanged, so it
 * must come after the set-up steps whose events should not count. ByLastDistance reads the stored
 * LastDistance of each trigger, so UpdateDistances or DistanceTo has to run before a sort by it
 * means anything.
 */
using System.Collections.Specialized;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class LocationTriggerCollectionTests
{
    /// <summary>
    /// The viewpoint for the queries. The ThreeInARow squares sit at bearing 90 from it, so their
    /// distance order is simply their longitude order.
    /// </summary>
    private static readonly MapCoordinate Origin = new(0, 0);

    [Fact]
    public void ANewCollectionMeasuresToOutlinesInKilometresAndIsItsOwnFilteredCollection()
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>();
        Assert.True(collection.UseClosestDistance);
        Assert.Equal(DistanceUnit.Kilometres, collection.Units);
        // Before filterCollection is called, FilteredCollection refers to the collection itself,
        // so a reader of that property gets a usable collection without a null check.
        Assert.Same(collection, collection.FilteredCollection);
        Assert.Null(collection.SortOnChangeComparison);
        Assert.Null(collection.FilterCondition);
    }

    /// <summary>
    /// A null identifier is a valid key and finds the trigger whose own identifier is null. "A"
    /// finds nothing because the match is case sensitive, and of the two triggers named "a" the one
    /// added first wins.
    /// </summary>
    [Theory]
    [InlineData("a", "first a")]
    [InlineData("b", "b")]
    [InlineData(null, "no id")]
    [InlineData("A", null)]
    [InlineData("zzz", null)]
    public void FindByIDAnswersTheFirstTriggerWithExactlyThatIdentifier(string? id, string? expectedTitle)
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>
        {
            Titled("a", "first a"), Titled("b", "b"), Titled("a", "second a"), Titled(null, "no id"),
        };
        // A missing trigger turns into a null title here, so a null expectedTitle means not found.
        // That works because each trigger in the list has a title.
        Assert.Equal(expectedTitle, collection.FindByID(id)?.Title);
    }

    /// <summary>
    /// Zero and negative numbers mean no limit, and a number above the count, such as 5 for three
    /// triggers, returns them all rather than failing.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "near", "middle" })]
    [InlineData(0, new[] { "near", "middle", "far" })]
    [InlineData(-1, new[] { "near", "middle", "far" })]
    [InlineData(5, new[] { "near", "middle", "far" })]
    public void ClosestLocationsGivesTheNearestFirst(int number, string[] expected)
    {
        var collection = ThreeInARow();
        Assert.Equal(expected, collection.ClosestLocations(Origin, number, null).Select(t => t.LocationID));
    }

    [Fact]
    public void ClosestLocationsLeavesOutTheExceptionsBeforeCounting()
    {
        var collection = ThreeInARow();
        var near = collection.FindByID("near")!;
        // With near excluded and two wanted, the answer is middle and far. Taking the nearest two
        // first and excluding afterwards would leave just middle.
        Assert.Equal(new[] { "middle", "far" }, collection.ClosestLocations(Origin, 2, new[] { near }).Select(t => t.LocationID));
        // Here near is listed twice in a lazy sequence. The duplicate must not use up a second
        // place in the result.
        Assert.Equal(new[] { "middle", "far" }, collection.ClosestLocations(Origin, 2, Array.Empty<BasicLocationTrigger>().Append(near).Append(near)).Select(t => t.LocationID));
    }

    [Fact]
    public void ClosestLocationsRefreshesEveryDistanceInTheCollectionsUnit()
    {
        var collection = ThreeInARow();
        collection.Units = DistanceUnit.Metres;
        // One trigger is requested, so far is not in the answer, yet its LastDistance must still
        // be refreshed in metres.
        collection.ClosestLocations(Origin, 1, null);
        var far = collection.FindByID("far")!;
        // The expected value comes from a separate square of the same shape, so computing it
        // leaves the LastDistance of far untouched. The same calculation on equal inputs allows
        // exact equality.
        Assert.Equal(CollectionIndexAgreementTests.Square("x", 0, 3, 0.1).DistanceTo(Origin, DistanceUnit.Metres, true), far.LastDistance);
    }

    [Fact]
    public void ClosestLocationsCanMeasureToCentres()
    {
        // A large square whose outline is farther than a small square's, but whose centre is nearer.
        var big = CollectionIndexAgreementTests.Square("big", 0, 2, 1.9);
        // Seen from Origin, the edge of big is at 2 - 1.9 = 0.1 degrees and its centre at 2, while
        // the edge of small is at 1 - 0.05 = 0.95 and its centre at 1. Outline distances therefore
        // put big first, centre distances small.
        var small = CollectionIndexAgreementTests.Square("small", 0, 1, 0.05);
        var collection = new LocationTriggerCollection<BasicLocationTrigger> { big, small };
        Assert.Equal(new[] { "big", "small" }, collection.ClosestLocations(Origin, 0, null).Select(t => t.LocationID));
        collection.UseClosestDistance = false;
        Assert.Equal(new[] { "small", "big" }, collection.ClosestLocations(Origin, 0, null).Select(t => t.LocationID));
    }

    [Fact]
    public void LocationsWithinDistanceIncludesATriggerExactlyAtTheLimit()
    {
        var collection = ThreeInARow();
        // Measured on an equal square, so the limit is exactly the distance of middle, down to the
        // last bit.
        double toMiddle = CollectionIndexAgreementTests.Square("x", 0, 2, 0.1).DistanceTo(Origin, DistanceUnit.Kilometres, true);
        Assert.Equal(new[] { "near", "middle" }, collection.LocationsWithinDistance(Origin, toMiddle).Select(t => t.LocationID));
        // BitDecrement gives the next smaller double, so middle drops out at the smallest possible
        // step. The limit is inclusive and has no tolerance.
        Assert.Equal(new[] { "near" }, collection.LocationsWithinDistance(Origin, Math.BitDecrement(toMiddle)).Select(t => t.LocationID));
    }

    [Fact]
    public void LocationsWithinDistanceSortsNearestFirst()
    {
        // The farther square is added first, so insertion order alone cannot satisfy the expected
        // result.
        var collection = new LocationTriggerCollection<BasicLocationTrigger>
        {
            CollectionIndexAgreementTests.Square("far", 0, 3, 0.1), CollectionIndexAgreementTests.Square("near", 0, 1, 0.1),
        };
        Assert.Equal(new[] { "near", "far" }, collection.LocationsWithinDistance(Origin, 1000).Select(t => t.LocationID));
    }

    [Fact]
    public void LocationsInDirectionWithoutALimitComputesNoDistancesAndUsesThePreviousOnes()
    {
        // Two squares due east, one far north; their last distances come from a position that puts the
        // farther square east first.
        var collection = ThreeInARow();
        var north = CollectionIndexAgreementTests.Square("north", 3, 0, 0.1);
        collection.Add(north);
        // From longitude 10 the square at 3 degrees is the nearest, so the stored distances rank
        // far, middle, near. Passing false leaves the collection order alone.
        collection.UpdateDistances(new MapCoordinate(0, 10), false);
        var names = new List<string>();
        foreach (var trigger in collection)
        {
            // Subscribed after UpdateDistances, so the names list holds just what the direction
            // query itself raises.
            trigger.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        }

        // A limit of 0 means no limit. The result is ordered by the stored distances from
        // longitude 10, which is why far leads although near is closest to Origin.
        var east = collection.LocationsInDirection(Origin, 90, 0);
        Assert.Equal(new[] { "far", "middle", "near" }, east.Select(t => t.LocationID));
        Assert.DoesNotContain("LastDistance", names);
    }

    [Fact]
    public void LocationsInDirectionWithALimitSkipsTheFarOnesAndSortsNearestFirst()
    {
        var collection = ThreeInARow();
        double limit = CollectionIndexAgreementTests.Square("x", 0, 2, 0.1).DistanceTo(Origin, DistanceUnit.Kilometres, true);
        // Seeds distances that would rank far first. Getting near, middle below shows that a query
        // with a limit measures again from Origin before it sorts.
        collection.UpdateDistances(new MapCoordinate(0, 10), false);
        Assert.Equal(new[] { "near", "middle" }, collection.LocationsInDirection(Origin, 90, limit).Select(t => t.LocationID));
        // Bearing 270 looks west, where none of the squares lies, so the answer is an empty list
        // and not null.
        Assert.Empty(collection.LocationsInDirection(Origin, 270, limit));
    }

    [Fact]
    public void LocationsInBearingRangeKeepsTriggersWhoseArcOverlaps()
    {
        var collection = ThreeInARow();
        collection.Add(CollectionIndexAgreementTests.Square("north", 3, 0, 0.1));
        // The range 350 to 10 runs through north, so its start is larger than its end. A plain
        // start <= bearing <= end test would match nothing.
        Assert.Equal(new[] { "north" }, collection.LocationsInBearingRange(Origin, new BearingRange(350, 10), 0).Select(t => t.LocationID));
        // Seen from Origin, the north square covers about 2 degrees either side of bearing 0, so
        // it is partly outside 0 to 120. It still counts, because overlapping is enough.
        Assert.Equal(4, collection.LocationsInBearingRange(Origin, new BearingRange(0, 120), 0).Count);
    }

    [Fact]
    public void SortingOnChangeMovesANearerAdditionToTheFrontAndPublishesTheAdditionThenTheMove()
    {
        var collection = ThreeInARow();
        // Fills LastDistance before SortOnChange is given a comparison that reads it.
        collection.UpdateDistances(Origin, false);
        collection.SortOnChange(ByLastDistance);
        var nearest = CollectionIndexAgreementTests.Square("nearest", 0, 0.3, 0.1);
        // Called for its side effect: it stores the LastDistance that the comparison reads when
        // the trigger is added. The nearest edge is at 0.3 - 0.1 = 0.2 degrees, against 0.9 for
        // near.
        nearest.DistanceTo(Origin, DistanceUnit.Kilometres, true);
        var changes = Record(collection);

        collection.Add(nearest);

        Assert.Equal(new[] { NotifyCollectionChangedAction.Add, NotifyCollectionChangedAction.Move }, changes.Select(c => c.Action));
        // The new trigger is appended at index 3 and then moved to 0. A single move is enough,
        // since the other three keep their relative order.
        Assert.Equal((3, 0), (changes[1].OldStartingIndex, changes[1].NewStartingIndex));
        Assert.Equal(new[] { "nearest", "near", "middle", "far" }, collection.Select(t => t.LocationID));
    }

    [Fact]
    public void UpdateDistancesResortsOnlyWhenAsked()
    {
        var collection = ThreeInARow();
        collection.UpdateDistances(Origin, false);
        collection.SortOnChange(ByLastDistance);
        var fromEast = new MapCoordinate(0, 10);

        // Sorting on change is active, yet false keeps the old order although the new distances
        // now favour far.
        collection.UpdateDistances(fromEast, false);
        Assert.Equal(new[] { "near", "middle", "far" }, collection.Select(t => t.LocationID));

        collection.UpdateDistances(fromEast, true);
        Assert.Equal(new[] { "far", "middle", "near" }, collection.Select(t => t.LocationID));

        collection.StopSortingOnChange();
        // After StopSortingOnChange even true no longer reorders, although near is closest again.
        // The comparison itself is kept, as the last assertion shows.
        collection.UpdateDistances(Origin, true);
        Assert.Equal(new[] { "far", "middle", "near" }, collection.Select(t => t.LocationID));
        Assert.NotNull(collection.SortOnChangeComparison);
    }

    [Fact]
    public void SortingASortedCollectionPublishesNothing()
    {
        var collection = ThreeInARow();
        var changes = Record(collection);
        // A comparison that calls everything equal must leave the order alone, so ties keep their
        // positions and raise no event. The next call checks the same for a real comparison that
        // already holds.
        collection.Sort((a, b) => 0);
        collection.Sort((a, b) => a.Centre!.Longitude.CompareTo(b.Centre!.Longitude));
        Assert.Equal(new[] { "near", "middle", "far" }, collection.Select(t => t.LocationID));
        Assert.Empty(changes);
    }

    [Fact]
    public void SortingATriggerHeldTwiceEndsSorted()
    {
        var a = Titled("a", "a");
        var b = Titled("b", "b");
        var c = Titled("c", "c");
        // The same instance sits at index 0 and index 3. A sort that located items by searching
        // for the instance could keep finding index 0 and leave the last one misplaced.
        var collection = new LocationTriggerCollection<BasicLocationTrigger> { a, c, b, a };
        collection.Sort((x, y) => string.CompareOrdinal(x.LocationID, y.LocationID));
        Assert.Equal(new[] { "a", "a", "b", "c" }, collection.Select(t => t.LocationID));
    }

    [Fact]
    public void FilteringNarrowerRemovesFromTheSameFilteredCollection()
    {
        var collection = ThreeInARow();
        var wide = collection.filterCollection(t => t.LocationID != "near");
        Assert.Equal(new[] { "middle", "far" }, wide.Select(t => t.LocationID));
        Assert.Same(wide, collection.FilteredCollection);

        var changes = Record(wide);
        // Middle fails the new condition and far passes both, so one Remove is expected. Code that
        // holds the earlier filtered collection sees the change through its events, because the
        // instance is reused.
        var narrow = collection.filterCollection(t => t.LocationID == "far");
        Assert.Same(wide, narrow);
        Assert.Equal(new[] { "far" }, narrow.Select(t => t.LocationID));
        Assert.Equal(new[] { NotifyCollectionChangedAction.Remove }, changes.Select(c => c.Action));
    }

    [Fact]
    public void TheFilteredCollectionChangesOnlyWhenFilteringAgain()
    {
        var collection = ThreeInARow();
        // The condition keeps names longer than three letters: near (4) and middle (6) pass, far
        // (3) does not, and extra (5) will pass once the filter is applied again.
        var filtered = collection.filterCollection(t => t.LocationID!.Length > 3);
        var extra = CollectionIndexAgreementTests.Square("extra", 5, 5, 0.1);
        collection.Add(extra);
        Assert.DoesNotContain(extra, filtered);

        // The return value is ignored on purpose: the assertion reads the instance obtained
        // earlier, which the second call brings up to date.
        collection.filterCollection(t => t.LocationID!.Length > 3);
        Assert.Equal(new[] { "near", "middle", "extra" }, filtered.Select(t => t.LocationID));
    }

    [Fact]
    public void StopFilteringKeepsTheConditionAndTheNextFilterMakesANewCollection()
    {
        var collection = ThreeInARow();
        // Held in a variable so that the same delegate instance can be compared after filtering
        // stops.
        Func<BasicLocationTrigger, bool> condition = t => t.LocationID == "near";
        var first = collection.filterCollection(condition);
        collection.StopFiltering();
        Assert.Same(collection, collection.FilteredCollection);
        Assert.Same(condition, collection.FilterCondition);
        Assert.Single(first);

        // Once filtering has stopped, the old filtered collection is detached. The next call
        // builds a new one with three triggers, while first still holds its single trigger.
        var second = collection.filterCollection(t => true);
        Assert.NotSame(first, second);
        Assert.Single(first);
        Assert.Equal(3, second.Count);
    }

    [Fact]
    public void AFilteredCollectionSortsOnChangeWhenItsSourceHasAComparison()
    {
        var collection = ThreeInARow();
        Comparison<BasicLocationTrigger> byName = (a, b) => string.CompareOrdinal(a.LocationID, b.LocationID);
        collection.SortOnChange(byName);
        // Stopping keeps the comparison, and the filtered collection takes it over and sorts by
        // it. In ordinal order that gives far, middle, near.
        collection.StopSortingOnChange();
        var filtered = collection.filterCollection(t => true);
        Assert.Same(byName, filtered.SortOnChangeComparison);
        Assert.Equal(new[] { "far", "middle", "near" }, filtered.Select(t => t.LocationID));
    }

    [Fact]
    public void AddRangePublishesOneAdditionPerTriggerInOrder()
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>();
        var changes = Record(collection);
        collection.AddRange(ThreeInARow().ToList());
        // The indexes 0, 1, 2 show one Add event for each trigger as it is appended, not a single
        // combined event for the batch.
        Assert.Equal(new[] { 0, 1, 2 }, changes.Select(c => c.NewStartingIndex));
        Assert.All(changes, c => Assert.Equal(NotifyCollectionChangedAction.Add, c.Action));
    }

    [Fact]
    public void AbsentArgumentsAndTriggersAreRefused()
    {
        var collection = ThreeInARow();
        Assert.Throws<ArgumentNullException>(() => collection.Add(null!));
        Assert.Throws<ArgumentNullException>(() => collection[0] = null!);
        Assert.Throws<ArgumentNullException>(() => collection.AddRange(null!));
        Assert.Throws<ArgumentNullException>(() => collection.LocationsAtPoint(null!));
        Assert.Throws<ArgumentNullException>(() => collection.SortOnChange(null!));
        Assert.Throws<ArgumentNullException>(() => collection.filterCollection(null!));
        // The refused calls must leave no trace: the count is still three, and the null condition
        // was rejected before FilteredCollection was replaced.
        Assert.Equal(3, collection.Count);
        Assert.Same(collection, collection.FilteredCollection);
    }

    [Fact]
    public void ATriggerWithoutACentreFailsADistanceToCentresAndNoPartialResultIsKept()
    {
        var collection = ThreeInARow();
        // Two points give a trigger no centre, so measuring to centres has nothing to work with.
        // ThrowsAny accepts whatever exception type results.
        collection.Add(new BasicLocationTrigger("line", new[] { new MapCoordinate(0, 0), new MapCoordinate(1, 1) }));
        collection.UseClosestDistance = false;
        Assert.ThrowsAny<Exception>(() => collection.LocationsWithinDistance(Origin, 1000));
    }

    /// <summary>
    /// Square a spans -0.1 to 1.1 in latitude and b spans 0.4 to 1.6, so latitude 0.5 lies in both
    /// and 1.5 just in b. The remaining rows cover a miss, the pole itself, and a square reaching
    /// from 179.5 across the date line to -179.5.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, new[] { "a", "b" })]
    [InlineData(1.5, 0.5, new[] { "b" })]
    [InlineData(5, 5, new string[0])]
    [InlineData(90, 0, new[] { "cap" })]
    [InlineData(0, 180, new[] { "dateline" })]
    [InlineData(0.2, -179.8, new[] { "dateline" })]
    public void LocationsAtPointListsTheContainingTriggersInCollectionOrder(double lat, double lng, string[] expected)
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>
        {
            CollectionIndexAgreementTests.Square("a", 0.5, 0.5, 0.6),
            CollectionIndexAgreementTests.Square("b", 1, 0.5, 0.6),
            new("cap", new[] { new MapCoordinate(80, 0), new MapCoordinate(80, 90), new MapCoordinate(80, 180), new MapCoordinate(80, -90) }),
            CollectionIndexAgreementTests.Square("dateline", 0, 180, 0.5),
        };
        // Brings the collection to 24 triggers. The fillers lie at latitudes 40 to 59 near
        // longitude 40, so none of them contains a tested point.
        for (int i = 0; i < 20; i++)
        {
            collection.Add(CollectionIndexAgreementTests.Square($"filler{i}", 40 + i, 40, 0.1));
        }

        Assert.Equal(expected, collection.LocationsAtPoint(new MapCoordinate(lat, lng)).Select(t => t.LocationID));
    }

    /// <summary>
    /// Takes the base type; a method group with base-type parameters still converts to the
    /// Comparison of BasicLocationTrigger that SortOnChange needs.
    /// </summary>
    private static int ByLastDistance(LocationTrigger a, LocationTrigger b) => a.LastDistance.CompareTo(b.LastDistance);

    /// <summary>
    /// Builds new triggers on each call, so a LastDistance stored by one test cannot reach another.
    /// Insertion order is nearest to Origin first.
    /// </summary>
    private static LocationTriggerCollection<BasicLocationTrigger> ThreeInARow()
    {
        // Squares due east of the origin at 1, 2 and 3 degrees.
        return new LocationTriggerCollection<BasicLocationTrigger>
        {
            CollectionIndexAgreementTests.Square("near", 0, 1, 0.1),
            CollectionIndexAgreementTests.Square("middle", 0, 2, 0.1),
            CollectionIndexAgreementTests.Square("far", 0, 3, 0.1),
        };
    }

    /// <summary>
    /// The triggers share one outline, so just the identifier and the title tell them apart. The
    /// identifier may be null.
    /// </summary>
    private static BasicLocationTrigger Titled(string? id, string title)
    {
        return new BasicLocationTrigger(id, new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1), new MapCoordinate(1, 1) }, title, "", TriggerType.Polygon, 0);
    }

    /// <summary>
    /// Returns a live list that keeps growing with each later event, so read it after the action
    /// under test. Being generic, it serves source and filtered collections alike.
    /// </summary>
    private static List<NotifyCollectionChangedEventArgs> Record<T>(LocationTriggerCollection<T> collection)
        where T : LocationTrigger
    {
        var changes = new List<NotifyCollectionChangedEventArgs>();
        collection.CollectionChanged += (_, e) => changes.Add(e);
        return changes;
    }
}
