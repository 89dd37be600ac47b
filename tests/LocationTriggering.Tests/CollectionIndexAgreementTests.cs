/*
 * Holds the collection's indexed point query to one rule: it returns the same triggers, in the
 * same order, as asking each trigger in turn. The index sorts triggers it can place by their box
 * into a grid and counts those it must ask directly in DirectCount; the tests take it as in use
 * while these are at most half of the collection. One test compares both answers over long random
 * edits, another makes one named change at a time, and the rest cover size, overridden
 * containment, duplicates and lifetime. Helpers at the end make the random shapes, edits and query
 * points.
 */
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

/// <summary>
/// The indexed containment query against the plain walk (every trigger asked in collection order),
/// under random edits of the collection and of its triggers.
/// </summary>
public class CollectionIndexAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void IndexedAnswersEqualThePlainWalkUnderRandomEdits(int seed)
    {
        // All randomness of a run comes from this one generator, so the seed and round in the
        // failure message lead back to the same case. Adding or reordering a draw anywhere in the
        // helpers changes every later step.
        var random = new Random(seed);
        var collection = new LocationTriggerCollection<LocationTrigger>();
        for (int i = 0; i < 60; i++)
        {
            collection.Add(RandomTrigger(random, i));
        }

        int queries = 0;
        int indexedQueries = 0;
        for (int round = 0; round < 400; round++)
        {
            Edit(random, collection, round);
            for (int q = 0; q < 6; q++)
            {
                var point = RandomQuery(random, collection);
                // Looks at the index as the previous step left it. SpatialIndex can be null, and a
                // collection with more than half its triggers asked directly does not count as an
                // indexed query.
                if (collection.SpatialIndex is { } index && index.DirectCount * 2 <= collection.Count)
                {
                    indexedQueries++;
                }

                var indexed = collection.LocationsAtPoint(point);
                var walked = collection.Where(t => t.ContainsPoint(point)).ToList();
                // Compared by reference and position: an equal-looking trigger, a wrong order or a
                // missing second entry of a trigger held twice all fail.
                Assert.True(walked.SequenceEqual(indexed, ReferenceEqualityComparer.Instance),
                    $"seed {seed}, round {round}, at {point}: index [{string.Join(", ", indexed.Select(t => t.LocationID))}] walk [{string.Join(", ", walked.Select(t => t.LocationID))}]");
                // Adds the triggers found, not the queries made, so the total grows only when
                // points fall inside shapes.
                queries += walked.Count;
            }
        }

        // The rounds must have exercised positions inside triggers, not only empty answers.
        Assert.True(queries > 100, $"only {queries} hits");
        // There are 400 × 6 = 2400 queries; without this bound the test could pass with both sides
        // answered by the plain walk.
        Assert.True(indexedQueries > 1000, $"only {indexedQueries} queries went through the index");
    }

    /// <summary>
    /// The last two values are the identifiers expected at (50, 50) and at (3, 0) after the change,
    /// in collection order. "new late" and "late new" therefore check the order as well as the
    /// hits.
    /// </summary>
    [Theory]
    [InlineData("add", "new", "s3")]
    [InlineData("insert before an overlapping one", "new late", "s3")]
    [InlineData("remove", "", "")]
    [InlineData("replace", "new", "")]
    [InlineData("move", "late new", "s3")]
    [InlineData("sort on change", "late new", "s3")]
    [InlineData("reset", "new", "")]
    [InlineData("points cleared and added", "s3", "")]
    [InlineData("points removed and added", "s3", "")]
    [InlineData("point appended", "", "s3")]
    [InlineData("type", "s3", "s3")]
    [InlineData("radius of a radial trigger", "s3", "s3")]
    public void EveryKindOfChangeKeepsTheIndexTrue(string change, string atNewcomer, string atThird)
    {
        var collection = new LocationTriggerCollection<LocationTrigger>();
        for (int i = 0; i < 30; i++)
        {
            // Squares 0.4° wide, one degree apart, never touch, so (3, 0) belongs to s3 alone.
            collection.Add(Square($"s{i}", i, 0, 0.2));
        }

        var third = collection[3];
        var newcomer = Square("new", 50, 50, 0.2);
        var late = Square("late", 50, 50, 0.3);
        // Querying before the change makes sure an index exists, so the change has to reach an
        // index already built rather than be seen by a fresh one.
        Assert.Equal("s3", IdsAt(collection, 3, 0));
        Assert.NotNull(collection.SpatialIndex);

        switch (change)
        {
            case "add":
                collection.Add(newcomer);
                break;
            case "insert before an overlapping one":
                collection.Add(late);
                collection.Insert(0, newcomer);
                break;
            case "remove":
                collection.RemoveAt(3);
                break;
            case "replace":
                collection[3] = newcomer;
                break;
            case "move":
                collection.Add(late);
                collection.Insert(0, newcomer);
                // Late is last and newcomer first in 32 triggers; moving 0 to 31 puts newcomer
                // behind late, so the answer turns into "late new".
                collection.Move(0, collection.Count - 1);
                break;
            case "sort on change":
                // Newcomer is added before late, yet "late" sorts first, so the expected "late
                // new" shows that the order is renewed after each addition.
                collection.SortOnChange((a, b) => string.CompareOrdinal(a.LocationID, b.LocationID));
                collection.Add(newcomer);
                collection.Add(late);
                break;
            case "reset":
                collection.Clear();
                // The new squares go south from the equator, so nothing covers (3, 0) any more.
                collection.AddRange(Enumerable.Range(0, 20).Select(i => Square($"r{i}", -i, 0, 0.2)));
                collection.Add(newcomer);
                break;
            case "points cleared and added":
                // The newcomer itself never joins the collection here; s3 takes over its outline
                // and must be found at the new place and no longer at the old one.
                third.ClearPoints();
                third.AddRange(newcomer.Points);
                break;
            case "points removed and added":
                third.RemoveRange(0, third.NumberOfPoints);
                third.AddRange(newcomer.Points);
                break;
            case "point appended":
                // A fifth corner 5° west of the square's middle: the outline and its box grow westwards.
                third.AddPoint(3, -5);
                // Longitude -2 is well outside the old box, which ended at -0.2, so a box kept
                // from before would lose this hit. The new corner falls between the south-west and
                // north-west ones, because the square's ring ends and starts there.
                Assert.Equal("s3", IdsAt(collection, 3, -2));
                break;
            case "type":
                // Circles of 8000 km round the corners reach (50, 50); the index must now ask it directly.
                third.Radius = 8000;
                // The radius is already set, so the change of kind is the last thing the index
                // hears of and must suffice by itself.
                third.LocationType = TriggerType.Radial;
                break;
            case "radius of a radial trigger":
                third.LocationType = TriggerType.Radial;
                // With its radius still 0 the circle reaches nothing here, which shows that the
                // later hit is owed to the radius. (50, 50) is about 7000 km from s3, inside the
                // 8000 km set next.
                Assert.Equal("", IdsAt(collection, 50, 50));
                third.Radius = 8000;
                break;
        }

        Assert.Equal(atNewcomer, IdsAt(collection, 50, 50));
        Assert.Equal(atThird, IdsAt(collection, 3, 0));
        var index = collection.SpatialIndex!;
        Assert.True(index.DirectCount * 2 <= collection.Count, "the index was consulted");
        // A count that differs would mean a trigger left behind in the index or one that never got
        // in.
        Assert.Equal(collection.Count, index.Count);
    }

    [Fact]
    public void ALargeCollectionOfPolygonsIsAnsweredThroughTheIndex()
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>();
        for (int i = 0; i < 100; i++)
        {
            // Half a side of 0.004° at a spacing of 0.01° keeps the squares apart, so each centre
            // has exactly one answer.
            collection.Add(Square($"s{i}", i * 0.01, 0, 0.004));
        }

        Assert.Equal(new[] { "s3" }, collection.LocationsAtPoint(new MapCoordinate(0.03, 0)).Select(t => t.LocationID));
        Assert.NotNull(collection.SpatialIndex);
        Assert.True(collection.SpatialIndex!.GridEntries >= 100);
        Assert.Equal(0, collection.SpatialIndex.DirectCount);
    }

    [Fact]
    public void AClassWithItsOwnContainmentIsAlwaysAsked()
    {
        var collection = new LocationTriggerCollection<LocationTrigger>();
        for (int i = 0; i < 40; i++)
        {
            collection.Add(Square($"s{i}", i, 0, 0.1));
        }

        // Its box lies far away, but its own test says yes everywhere north of the equator.
        var everywhere = new NorthernHalf("north", Square("x", -60, 100, 0.1).Points);
        // Inserting at 5 pushes s5 to place 6. At (5, 0) the directly asked trigger must therefore
        // come before the one found through the grid, so the two kinds of hit have to be merged by
        // place in the collection.
        collection.Insert(5, everywhere);
        Assert.Equal(new LocationTrigger[] { collection[0] }, collection.LocationsAtPoint(new MapCoordinate(0, 0)));
        Assert.Equal(new LocationTrigger[] { collection[0], everywhere }, collection.LocationsAtPoint(new MapCoordinate(0.05, 0)));
        Assert.Equal(new LocationTrigger[] { everywhere, collection[6] }, collection.LocationsAtPoint(new MapCoordinate(5, 0)));
        Assert.Equal(1, collection.SpatialIndex!.DirectCount);
    }

    [Fact]
    public void ATriggerHeldTwiceIsAnsweredTwiceInItsPlaces()
    {
        var collection = new LocationTriggerCollection<LocationTrigger>();
        for (int i = 0; i < 30; i++)
        {
            collection.Add(Square($"s{i}", i, 0, 0.1));
        }

        var twice = collection[3];
        // The same object now stands at 0 and, pushed up by one, at 4.
        collection.Insert(0, twice);
        Assert.Equal(new[] { twice, twice }, collection.LocationsAtPoint(new MapCoordinate(3, 0)));
        collection.Move(0, 20);
        Assert.Equal(new[] { twice, twice }, collection.LocationsAtPoint(new MapCoordinate(3, 0)));
        // The move left the first entry at 20 and the other at 3. Removing one entry must not take
        // the trigger out of the index while the second remains.
        collection.RemoveAt(3);
        Assert.Equal(new[] { twice }, collection.LocationsAtPoint(new MapCoordinate(3, 0)));
    }

    [Fact]
    public void ADroppedCollectionIsNotKeptAliveByItsTriggers()
    {
        var triggers = Enumerable.Range(0, 40).Select(i => Square($"s{i}", i, 0, 0.1)).ToList();
        var weak = IndexedCollection(triggers);
        // One collection need not be enough to free the object, so up to five are tried and the
        // loop stops as soon as it is gone.
        for (int i = 0; i < 5 && IsAlive(weak); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(IsAlive(weak));

        // The triggers still work, and the orphaned watcher lets go at the next change.
        triggers[0].Radius = 1;
        Assert.True(triggers[0].ContainsPoint(new MapCoordinate(0, 0)));
        // The triggers must outlive the check above. If they could be freed together with the
        // collection, its death would prove nothing about the links from them to it.
        GC.KeepAlive(triggers);
    }

    /// <summary>
    /// Kept out of line so that the strong reference fetched by TryGetTarget ends with this call
    /// and does not linger in the test's frame, where it would keep the collection alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool IsAlive<TTarget>(WeakReference<TTarget> weak)
        where TTarget : class
    {
        return weak.TryGetTarget(out _);
    }

    /// <summary>
    /// Builds the collection in a frame of its own, so that only the weak reference gets back to
    /// the caller. It is queried once so that the index is there before the collection is dropped.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<LocationTriggerCollection<BasicLocationTrigger>> IndexedCollection(List<BasicLocationTrigger> triggers)
    {
        var collection = new LocationTriggerCollection<BasicLocationTrigger>();
        collection.AddRange(triggers);
        collection.LocationsAtPoint(new MapCoordinate(0, 0));
        return new WeakReference<LocationTriggerCollection<BasicLocationTrigger>>(collection);
    }

    /// <summary>The identifiers of the triggers holding (lat, lng), after checking the index answers as the plain walk does.</summary>
    private static string IdsAt(LocationTriggerCollection<LocationTrigger> collection, double lat, double lng)
    {
        var point = new MapCoordinate(lat, lng);
        var indexed = collection.LocationsAtPoint(point);
        var walked = collection.Where(t => t.ContainsPoint(point)).ToList();
        Assert.Equal(walked, indexed);
        return string.Join(" ", indexed.Select(t => t.LocationID));
    }

    /// <summary>
    /// The ring runs clockwise from the north-west corner and is not closed by a repeated point.
    /// The constructor used makes it a polygon of radius 0.
    /// </summary>
    internal static BasicLocationTrigger Square(string id, double lat, double lng, double half)
    {
        return new BasicLocationTrigger(id, new[]
        {
            new MapCoordinate(lat + half, lng - half), new MapCoordinate(lat + half, lng + half),
            new MapCoordinate(lat - half, lng + half), new MapCoordinate(lat - half, lng - half),
        });
    }

    /// <summary>
    /// Makes at most one kind of change per round. The guards let a draw that needs more triggers
    /// than there are match no case, and such a round edits nothing. Identifiers start at 1000 +
    /// round, or 2000 + round × 100 after a reset, which keeps them apart from the first 60 and
    /// from each other.
    /// </summary>
    private static void Edit(Random random, LocationTriggerCollection<LocationTrigger> collection, int round)
    {
        int n = collection.Count;
        switch (random.Next(14))
        {
            case 0:
            case 1:
                collection.Add(RandomTrigger(random, 1000 + round));
                break;
            case 2:
                collection.Insert(random.Next(n + 1), RandomTrigger(random, 1000 + round));
                break;
            case 3 when n > 0:
                collection.RemoveAt(random.Next(n));
                break;
            case 4 when n > 0:
                collection[random.Next(n)] = RandomTrigger(random, 1000 + round);
                break;
            case 5 when n > 1:
                collection.Move(random.Next(n), random.Next(n));
                break;
            case 6 when n > 0:
                // Puts a trigger already held in a second time, so later edits of it must reach
                // both places.
                collection.Insert(random.Next(n + 1), collection[random.Next(n)]);
                break;
            // The second draw makes a full reset rare, about one round in 280, so that the
            // collection usually has a long history of edits.
            case 7 when random.Next(20) == 0:
                collection.Clear();
                for (int i = 0; i < 30; i++)
                {
                    collection.Add(RandomTrigger(random, 2000 + round * 100 + i));
                }

                break;
            case 8 when n > 0:
                ReshapeTrigger(random, collection[random.Next(n)]);
                break;
            case 9 when n > 0:
                // Gives a trigger a wholly new shape in four separate changes, passing through a
                // state with no points, without the collection itself changing.
                var moved = collection[random.Next(n)];
                var shape = RandomTrigger(random, 0);
                moved.ClearPoints();
                moved.LocationType = shape.LocationType;
                moved.Radius = shape.Radius;
                moved.AddRange(shape.Points);
                break;
            case 10 when n > 0:
                collection[random.Next(n)].ClearPoints();
                break;
            case 11 when n > 0:
                var t = collection[random.Next(n)];
                t.LocationType = (TriggerType)random.Next(3);
                break;
            case 12 when n > 0:
                collection[random.Next(n)].Radius = random.NextDouble() * 200;
                break;
            case 13 when n > 2:
                collection.Sort((a, b) => string.CompareOrdinal(a.LocationID, b.LocationID));
                break;
        }
    }

    /// <summary>
    /// Takes one point away or adds one within 2° of the first in each direction. Removal may leave
    /// a polygon with fewer than three points, and a trigger with none starts again near (0, 0).
    /// </summary>
    private static void ReshapeTrigger(Random random, LocationTrigger trigger)
    {
        if (trigger.NumberOfPoints > 0 && random.Next(2) == 0)
        {
            trigger.RemovePoint(random.Next(trigger.NumberOfPoints));
        }
        else
        {
            var anchor = trigger.NumberOfPoints > 0 ? trigger.GetPoint(0)! : new MapCoordinate(0, 0);
            trigger.AddPoint(anchor.Latitude + (random.NextDouble() - 0.5) * 4, anchor.Longitude + (random.NextDouble() - 0.5) * 4);
        }
    }

    /// <summary>
    /// Draws plain polygons in 14 of 20 cases, which helps keep the directly asked triggers below
    /// the half at which the index stops being used. The rest are circles, lines, overridden
    /// containment, rings round a pole and polygons of two points.
    /// </summary>
    private static LocationTrigger RandomTrigger(Random random, int id)
    {
        string name = $"t{id}";
        int kind = random.Next(20);
        if (kind < 14)
        {
            return RandomPolygon(random, name);
        }

        if (kind < 15)
        {
            return new BasicLocationTrigger(name, RandomPoint(random), name, "", random.NextDouble() * 300);
        }

        if (kind < 16)
        {
            var start = RandomPoint(random);
            return new BasicLocationTrigger(name, new[] { start, new MapCoordinate(start.Latitude + random.NextDouble(), start.Longitude + random.NextDouble() * 3) }, name, "", random.NextDouble() * 100);
        }

        if (kind < 17)
        {
            return new NorthernHalf(name, RandomPolygon(random, name).Points);
        }

        if (kind < 19)
        {
            // Around a pole.
            double lat = random.Next(2) == 0 ? 75 + random.NextDouble() * 10 : -75 - random.NextDouble() * 10;
            // One corner in each 60° of longitude, shifted by less than 20°, all at one latitude
            // between 75° and 85° north or south, so the ring goes round the pole. The sequence is
            // lazy: its random numbers are drawn when the constructor reads it. Reversing gives
            // the other winding.
            var ring = Enumerable.Range(0, 6).Select(k => new MapCoordinate(lat, -180 + k * 60 + random.NextDouble() * 20));
            return new BasicLocationTrigger(name, random.Next(2) == 0 ? ring : ring.Reverse());
        }

        // Two points only: a polygon without a box.
        return new BasicLocationTrigger(name, new[] { RandomPoint(random), RandomPoint(random) });
    }

    private static BasicLocationTrigger RandomPolygon(Random random, string name)
    {
        var centre = RandomPoint(random);
        // A quarter of the polygons are centred half a degree from the antimeridian, where many of
        // them reach across it.
        if (random.Next(4) == 0)
        {
            centre = new MapCoordinate(centre.Latitude * 0.5, random.Next(2) == 0 ? 179.5 : -179.5);
        }

        // Gives sizes from 0.002° to 9.6°, so that tiny and very wide boxes meet in one index.
        double size = random.Next(3) switch { 0 => 0.01, 1 => 1, _ => 8 } * (0.2 + random.NextDouble());
        int count = 3 + random.Next(8);
        var angles = Enumerable.Range(0, count).Select(_ => random.NextDouble() * 2 * Math.PI);
        // Sorted angles give a ring that runs round its centre counter-clockwise; one in six stays
        // unsorted and may cross itself. The reversal below yields clockwise rings too.
        angles = random.Next(6) == 0 ? angles : angles.OrderBy(a => a);
        if (random.Next(2) == 0)
        {
            angles = angles.Reverse();
        }

        var points = angles.Select(a =>
        {
            double r = size * (0.3 + random.NextDouble());
            // Latitude is held within 89° to stay off the poles, while longitude may run past 180,
            // for example 179.5 + 3 = 182.5, and is left to MapCoordinate. ToList fixes the lazily
            // drawn corners once.
            return new MapCoordinate(Math.Clamp(centre.Latitude + r * Math.Sin(a), -89, 89), centre.Longitude + r * Math.Cos(a));
        }).ToList();
        return new BasicLocationTrigger(name, points);
    }

    private static MapCoordinate RandomPoint(Random random)
    {
        // Most shapes crowd into a small region so that they overlap and queries hit them.
        return random.Next(3) == 0
            ? new MapCoordinate(random.NextDouble() * 170 - 85, random.NextDouble() * 360 - 180)
            : new MapCoordinate(random.NextDouble() * 10, random.NextDouble() * 10);
    }

    /// <summary>
    /// Half of the draws go straight to a random point; the others aim at places where index and
    /// walk are likeliest to differ: poles, the antimeridian, corners and the surroundings of a
    /// trigger. With an empty collection, or a chosen trigger without points, the corner case falls
    /// back to a random point.
    /// </summary>
    private static MapCoordinate RandomQuery(Random random, LocationTriggerCollection<LocationTrigger> collection)
    {
        switch (random.Next(8))
        {
            case 0:
                return new MapCoordinate(random.Next(2) == 0 ? 90 : -90, random.NextDouble() * 360 - 180);
            case 1:
                return new MapCoordinate(random.NextDouble() * 20 - 10, 180);
            case 2 when collection.Count > 0:
                var trigger = collection[random.Next(collection.Count)];
                if (trigger.NumberOfPoints > 0)
                {
                    // A vertex itself, or a position just beside one.
                    var vertex = trigger.GetPoint(random.Next(trigger.NumberOfPoints))!;
                    // The shift is at most 5e-10 degrees, enough to land just on either side of a
                    // corner or of the edge of a box.
                    return random.Next(2) == 0 ? vertex : new MapCoordinate(vertex.Latitude + (random.NextDouble() - 0.5) * 1e-9, vertex.Longitude);
                }

                goto default;
            case 3 when collection.Count > 0:
                var near = collection[random.Next(collection.Count)];
                // Centre can be null, in which case the query stays around (0, 0).
                var centre = near.Centre ?? new MapCoordinate(0, 0);
                return new MapCoordinate(centre.Latitude + (random.NextDouble() - 0.5) * 2, centre.Longitude + (random.NextDouble() - 0.5) * 2);
            default:
                return RandomPoint(random);
        }
    }

    /// <summary>A trigger with its own containment: its shape, or anywhere north of the equator.</summary>
    private sealed class NorthernHalf : BasicLocationTrigger
    {
        public NorthernHalf(string id, IEnumerable<MapCoordinate> points)
            : base(id, points)
        {
        }

        /// <summary>
        /// The comparison is strict, so on the equator itself the shape decides. Since the answer
        /// can be yes far from the points, a box made from them must not be used to rule this
        /// trigger out.
        /// </summary>
        public override bool ContainsPoint(MapCoordinate point)
        {
            return point.Latitude > 0 || base.ContainsPoint(point);
        }
    }
}
