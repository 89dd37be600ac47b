/*
 * Checks the lookup of triggers by position from the bottom up. LatLngRect.FromBox turns a
 * bounding box into zero, one or two plain rectangles, LatLngGrid finds the slots whose rectangles
 * hold a position, and TriggerSpatialIndex returns the triggers worth asking. A grid entry carries
 * a slot and a generation, and counts only while the generations array holds that same generation
 * for its slot. Random cases are judged against a direct scan or against the box itself.
 */
using LocationTriggering;
using LocationTriggering.Indexing;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class SpatialIndexTests
{
    [Theory]
    // plain box: one rectangle
    [InlineData(10, -10, 0, 10, false, false, false, 1, 0, 10, -10, 10)]
    // across the 180° meridian: two rectangles meeting at ±180
    [InlineData(10, 170, 0, -170, true, false, false, 2, 0, 10, 170, 180)]
    // date-line flag with the west edge numerically west of the east one: every longitude
    [InlineData(10, -10, 0, 10, true, false, false, 1, 0, 10, -180, 180)]
    // north pole: the band north of the lower corner latitude
    [InlineData(80, 180, 70, 0, false, false, true, 1, 70, 90, -180, 180)]
    // south pole: the band south of the higher corner latitude
    [InlineData(-70, 0, -80, 180, false, true, false, 1, -90, -70, -180, 180)]
    public void BoxesBecomeRectangles(double nwLat, double nwLng, double seLat, double seLng, bool dateLine, bool south, bool north,
        int count, double firstSouth, double firstNorth, double firstWest, double firstEast)
    {
        // The first corner is the north-west one, so the plain row with latitudes 10 and 0 gives
        // south 0 and north 10.
        var box = new MapBoundingBox(nwLat, nwLng, seLat, seLng, dateLine, south, north);
        Assert.Equal(count, LatLngRect.FromBox(box, out var first, out var second));
        Assert.Equal((firstSouth, firstNorth, firstWest, firstEast), (first.South, first.North, first.West, first.East));
        // Only the row across the 180° meridian expects two rectangles, so the second can be
        // compared with fixed numbers: the part from -180 to -170 that continues 170 to 180.
        if (count == 2)
        {
            Assert.Equal((0.0, 10.0, -180.0, -170.0), (second.South, second.North, second.West, second.East));
        }
    }

    [Theory]
    [InlineData(0, -10, 10, 10, false)] // south-east corner north of the north-west one
    [InlineData(10, 10, 0, -10, false)] // west edge east of the east edge, no date-line flag
    public void BoxesThatHoldNothingBecomeNoRectangle(double nwLat, double nwLng, double seLat, double seLng, bool dateLine)
    {
        var box = new MapBoundingBox(nwLat, nwLng, seLat, seLng, dateLine, false, false);
        // Zero means neither out value describes an area, so both are discarded.
        Assert.Equal(0, LatLngRect.FromBox(box, out _, out _));
    }

    /// <summary>
    /// Checked one way only: a position the box holds must lie in one of its rectangles, or a
    /// lookup would miss the trigger. Rectangles may hold more than the box.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RectanglesHoldEveryPositionTheBoxHolds(int seed)
    {
        var random = new Random(seed);
        for (int b = 0; b < 300; b++)
        {
            // At most one pole flag is set. Corners are not put in order, so boxes that hold
            // nothing turn up too.
            bool north = random.Next(4) == 0;
            bool south = !north && random.Next(4) == 0;
            var box = new MapBoundingBox(RandomLat(random), RandomLng(random), RandomLat(random), RandomLng(random), random.Next(2) == 0, south, north);
            int count = LatLngRect.FromBox(box, out var first, out var second);
            for (int p = 0; p < 200; p++)
            {
                // Every other point lies beside a corner, where a rounding difference between box
                // and rectangle would show.
                var point = p % 2 == 0 ? new MapCoordinate(RandomLat(random), RandomLng(random)) : NearCorner(random, box);
                if (box.ContainsPoint(point))
                {
                    // The count guards the out values: second is read only when there are two
                    // rectangles.
                    bool inRect = (count > 0 && first.Contains(point.Latitude, point.Longitude))
                        || (count > 1 && second.Contains(point.Latitude, point.Longitude));
                    Assert.True(inRect, $"{box} holds {point} but its rectangles do not");
                }
            }
        }
    }

    /// <summary>
    /// The sizes run from far below a degree to wider than a hemisphere is high, so rectangles
    /// range from tiny ones to ones covering much of the globe.
    /// </summary>
    [Theory]
    [InlineData(11, 0.0005)]
    [InlineData(12, 5)]
    [InlineData(13, 120)]
    public void GridFindsExactlyTheRectanglesHoldingAPosition(int seed, double size)
    {
        var random = new Random(seed);
        var entries = new List<GridEntry>();
        for (int i = 0; i < 500; i++)
        {
            double south = RandomLat(random);
            double west = RandomLng(random);
            // Ten of the 500 entries may be up to 40 times larger, which mixes broad rectangles
            // with small ones in one grid.
            double height = random.NextDouble() * size * (i % 50 == 0 ? 40 : 1);
            double width = random.NextDouble() * size * (i % 50 == 0 ? 40 : 1);
            // Cutting at 90 and 180 keeps south below north and west below east, since a rectangle
            // cannot wrap.
            entries.Add(new GridEntry(new LatLngRect(south, Math.Min(90, south + height), west, Math.Min(180, west + width)), i, 1));
        }

        // The array is indexed by slot and matches the generation 1 given to the entries, so all
        // slots start out live.
        var generations = Enumerable.Repeat(1, entries.Count).ToArray();
        generations[7] = 2; // a retired rectangle is never named
        var grid = new LatLngGrid(entries);
        var found = new List<int>();
        for (int q = 0; q < 2000; q++)
        {
            var rect = entries[random.Next(entries.Count)].Rect;
            // A third of the queries fall anywhere; the rest lie exactly on the west or east edge
            // of an existing rectangle, at a latitude within it.
            double lat = q % 3 == 0 ? RandomLat(random) : rect.South + (rect.North - rect.South) * random.NextDouble();
            double lng = q % 3 == 0 ? RandomLng(random) : q % 3 == 1 ? rect.West : rect.East;
            // The list is reused, so it is emptied to compare one query at a time.
            found.Clear();
            grid.Collect(lat, lng, generations, found);
            var expected = entries.Where(e => e.Slot != 7 && e.Rect.Contains(lat, lng)).Select(e => e.Slot).OrderBy(s => s);
            // Sorting both sides leaves the grid free in its order, but a slot named twice still
            // fails.
            Assert.Equal(expected, found.OrderBy(s => s));
        }
    }

    [Fact]
    public void GridAnswersAtThePolesAndThe180thMeridian()
    {
        var entries = new List<GridEntry>
        {
            new(new LatLngRect(80, 90, -180, 180), 0, 0),
            new(new LatLngRect(-10, 10, 179.999, 180), 1, 0),
            new(new LatLngRect(-10, 10, -180, -179.999), 2, 0),
            new(new LatLngRect(-90, -89.5, -180, 180), 3, 0),
        };
        var grid = new LatLngGrid(entries);
        // A new array holds zeros, which match the generation 0 of the four entries.
        var generations = new int[4];
        Assert.Equal(new[] { 0 }, Collect(grid, 90, 0, generations));
        Assert.Equal(new[] { 0 }, Collect(grid, 89.9, -179.5, generations));
        // Longitudes are compared as numbers: 180 finds only the rectangle ending at 180, not the
        // one starting at -180 on the same meridian.
        Assert.Equal(new[] { 1 }, Collect(grid, 0, 180, generations));
        Assert.Equal(new[] { 2 }, Collect(grid, 0, -179.9995, generations));
        Assert.Equal(new[] { 3 }, Collect(grid, -90, 45, generations));
        Assert.Empty(Collect(grid, 0, 0, generations));
    }

    [Fact]
    public void RetiredSlotsAreNotNamedAndChangedTriggersAreReadAgain()
    {
        var near = TestShapes.Square();
        var far = TestShapes.Square(east: 50);
        // The fillers keep triggers without a box in the minority: later one of five must be asked
        // directly, which the index still accepts.
        var fillers = Enumerable.Range(0, 4).Select(i => CollectionIndexAgreementTests.Square($"f{i}", -50, i * 10, 1));
        var index = new TriggerSpatialIndex(new LocationTrigger[] { near, far }.Concat(fillers));
        Assert.Equal(new LocationTrigger[] { near }, index.Candidates(0, 0));

        // Moving the far square over the origin reaches the index through its recalculation.
        far.ClearPoints();
        far.AddRange(TestShapes.Square().Points);
        // The comparison includes order: candidates come in the order the triggers were given.
        Assert.Equal(new LocationTrigger[] { near, far }, index.Candidates(0, 0));
        index.RemoveAt(0);
        Assert.Equal(new LocationTrigger[] { far }, index.Candidates(0, 0));

        // Without points there is no box to trust: the trigger is asked directly, wherever the position.
        far.ClearPoints();
        Assert.Equal(new LocationTrigger[] { far }, index.Candidates(40, 40));

        // When most triggers must be asked anyway the index declines, and the caller asks them all.
        while (index.Count > 1)
        {
            index.RemoveAt(index.Count - 1);
        }

        Assert.Null(index.Candidates(40, 40));
    }

    private static int[] Collect(LatLngGrid grid, double lat, double lng, int[] generations)
    {
        var found = new List<int>();
        grid.Collect(lat, lng, generations, found);
        return found.ToArray();
    }

    private static double RandomLat(Random random) => random.NextDouble() * 180 - 90;

    private static double RandomLng(Random random) => random.NextDouble() * 360 - 180;

    /// <summary>
    /// Stays within 0.005° of a corner, and a third of the time keeps the corner's exact latitude
    /// to test the edge itself. Latitude is clamped so that it cannot pass a pole.
    /// </summary>
    private static MapCoordinate NearCorner(Random random, MapBoundingBox box)
    {
        var corner = random.Next(2) == 0 ? box.Northwest : box.Southeast;
        double lat = Math.Clamp(corner.Latitude + (random.NextDouble() - 0.5) * 0.01, -90, 90);
        return new MapCoordinate(random.Next(3) == 0 ? corner.Latitude : lat, corner.Longitude + (random.NextDouble() - 0.5) * 0.01);
    }
}
