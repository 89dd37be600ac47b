/*
 * Checks how a LocationTrigger answers geometric questions: whether a polygon, circle or polyline
 * contains a point, which outline point is nearest, and whether two triggers overlap. Shapes come
 * from the statically imported TestShapes, where Square() is centred on (0, 0) and reaches one
 * degree each way. RecordNotifications collects the property names raised after it is called,
 * which shows when a result is stored. EverywhereTrigger overrides ContainsPoint to prove that the
 * composite queries go through the virtual method.
 */
using LocationTriggering;
using LocationTriggering.Utilities;
using static LocationTriggering.Tests.TestShapes;

namespace LocationTriggering.Tests;

/// <summary>Containment, nearest points, the closest distance and the composite queries.</summary>
public class LocationTriggerContainmentTests
{
    /// <summary>
    /// A point on an edge sees that edge under 180 degrees and the other three edges under 180
    /// together. The sign of the edge's turn makes the total 360 or 0, so the north and south edges
    /// count as inside and the east and west edges as outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 360, true)]
    [InlineData(0, 2, 0, false)]
    [InlineData(1, 0, 360, true)]
    [InlineData(-1, 0, 360, true)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(0.999, 0.999, 360, true)]
    [InlineData(1.001, 0, 0, false)]
    public void Square_decides_by_its_winding_angle_and_edges_by_their_direction(double lat, double lng, double expectedAngle, bool expectedInside)
    {
        var square = Square();
        var p = new MapCoordinate(lat, lng);
        // The sign of the sum depends on which way the outline is wound, so the size alone is
        // compared here.
        Assert.Equal(expectedAngle, Math.Abs(square.AngleSum(p)), 6);
        Assert.Equal(expectedInside, square.ContainsPoint(p));
    }

    [Fact]
    public void Winding_angle_is_the_sum_of_the_turn_angles_in_order_bit_for_bit()
    {
        var polygon = new BasicLocationTrigger("p", new[]
        {
            new MapCoordinate(51.501, -0.142), new MapCoordinate(51.503, -0.139), new MapCoordinate(51.5005, -0.135),
            new MapCoordinate(51.498, -0.137), new MapCoordinate(51.4995, -0.141),
        });
        var p = new MapCoordinate(51.5003, -0.1389);
        var pts = polygon.Points;
        int n = pts.Count;
        // Starts with the closing edge, from the last point to the first, before the others.
        // Floating-point addition depends on order, and the final assertion allows no tolerance,
        // so this order has to match the one in AngleSum.
        double expected = CoordinateHelpers.GetAngle(pts[n - 1].Latitude, pts[n - 1].Longitude, p.Latitude, p.Longitude, pts[0].Latitude, pts[0].Longitude);
        for (int i = 0; i < n - 1; i++)
        {
            expected += CoordinateHelpers.GetAngle(pts[i].Latitude, pts[i].Longitude, p.Latitude, p.Longitude, pts[i + 1].Latitude, pts[i + 1].Longitude);
        }

        Assert.Equal(expected, polygon.AngleSum(p));
    }

    [Fact]
    public void Polygon_containment_allocates_nothing_per_query()
    {
        var square = Square();
        var inside = new MapCoordinate(0.2, 0.3);
        var outside = new MapCoordinate(0.9, 1.5);
        // Warm-up calls, so that one-time allocations on first use fall before the measurement
        // begins.
        square.ContainsPoint(inside);
        square.ContainsPoint(outside);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = 0;
        for (int i = 0; i < 1000; i++)
        {
            count += square.ContainsPoint(inside) ? 1 : 0;
            count += square.ContainsPoint(outside) ? 1 : 0;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Half of the 2000 queries are inside. Checking the count also makes sure the measured
        // calls gave correct answers.
        Assert.Equal(1000, count);
    }

    [Fact]
    public void Cap_round_the_north_pole_contains_what_lies_north_of_it()
    {
        var cap = NorthCap();
        Assert.True(cap.ContainsPoint(new MapCoordinate(85, 45)));
        Assert.False(cap.ContainsPoint(new MapCoordinate(75, 45)));
        // The same meridian at the opposite latitude: a test that confused the two poles would
        // accept this point.
        Assert.False(cap.ContainsPoint(new MapCoordinate(-85, 45)));
    }

    [Fact]
    public void Outline_wound_the_other_way_round_a_position_counts_as_outside()
    {
        // A figure of eight: its two lobes wind in opposite senses.
        var eight = new BasicLocationTrigger("8", new[]
        {
            new MapCoordinate(1, -2), new MapCoordinate(-1, -2), new MapCoordinate(1, 2), new MapCoordinate(-1, 2),
        });
        bool left = eight.ContainsPoint(new MapCoordinate(0, -1.5));
        bool right = eight.ContainsPoint(new MapCoordinate(0, 1.5));
        // ContainsPoint respects the winding sense, so exactly one lobe counts as inside. The
        // assertion does not fix which one.
        Assert.NotEqual(left, right);
        // With true as its second argument, PolygonContains accepts either winding sense, so both
        // lobes are inside.
        Assert.True(eight.PolygonContains(new MapCoordinate(0, -1.5), true));
        Assert.True(eight.PolygonContains(new MapCoordinate(0, 1.5), true));
    }

    /// <summary>
    /// The radius is 1 km and a degree is about 111.19 km, so 0.008 degrees is 0.89 km and inside,
    /// while 0.009 is 1.0008 km and just outside.
    /// </summary>
    [Theory]
    [InlineData(0.008, 0, true)]
    [InlineData(0.009, 0, false)]
    [InlineData(0, 0, true)]
    public void Radial_trigger_contains_points_within_its_radius(double lat, double lng, bool expected)
    {
        var circle = new BasicLocationTrigger("c", new MapCoordinate(0, 0), "t", "d", 1);
        Assert.Equal(expected, circle.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Fact]
    public void Radial_trigger_without_points_contains_nothing()
    {
        var circle = new BasicLocationTrigger("c", new MapCoordinate(0, 0), "t", "d", 1);
        // Removes the point the circle was built around, after which even that position is no
        // longer contained.
        circle.ClearPoints();
        Assert.False(circle.ContainsPoint(new MapCoordinate(0, 0)));
    }

    /// <summary>
    /// The width argument of 0.1 km applies to each side of the line: 0.0005 degrees is about 0.056
    /// km and inside, 0.001 is about 0.111 km and outside.
    /// </summary>
    [Theory]
    [InlineData(0.0005, true)]
    [InlineData(0.001, false)]
    public void Polyline_contains_points_within_its_half_width_and_records_the_distance(double lat, bool expected)
    {
        var line = new BasicLocationTrigger("l", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1) }, "t", "d", 0.1);
        var names = RecordNotifications(line);
        Assert.Equal(expected, line.ContainsPoint(new MapCoordinate(lat, 0.5)));
        // The distance is stored for a miss as well as for a hit, so a containment test on a
        // polyline changes LastDistance.
        Assert.Equal(lat * OneDegreeKm, line.LastDistance, 9);
        Assert.Equal(new[] { "LastDistance" }, names);
    }

    [Fact]
    public void ClosestPointTo_finds_the_nearest_edge_point()
    {
        var square = Square();
        var nearest = square.ClosestPointTo(new MapCoordinate(0, 3));
        Assert.Equal(0, nearest.Latitude, 12);
        Assert.Equal(1, nearest.Longitude, 12);
        Assert.Equal(2 * OneDegreeKm, new MapCoordinate(0, 3).DistanceTo(nearest, DistanceUnit.Kilometres), 9);
    }

    [Fact]
    public void ClosestPointTo_of_a_polygon_includes_the_closing_edge_but_a_polyline_does_not()
    {
        var points = new[] { new MapCoordinate(1, -1), new MapCoordinate(1, 1), new MapCoordinate(-1, 1), new MapCoordinate(-1, -1) };
        var polygon = new BasicLocationTrigger("p", points);
        var line = new BasicLocationTrigger("l", points, "t", "d", 0.1);
        // The nearest edge from here is the one from the last point back to the first. The polygon
        // has it and answers (-0.5, -1); the polyline lacks it, so its nearest place is its end at
        // (-1, -1).
        var west = new MapCoordinate(-0.5, -3);
        Assert.Equal(-1, polygon.ClosestPointTo(west).Longitude, 12);
        Assert.Equal(-0.5, polygon.ClosestPointTo(west).Latitude, 12);
        Assert.Equal(-1, line.ClosestPointTo(west).Latitude, 12);
        Assert.Equal(-1, line.ClosestPointTo(west).Longitude, 12);
    }

    [Fact]
    public void ClosestPointTo_a_radial_trigger_is_on_the_circle_even_from_inside()
    {
        var circle = new BasicLocationTrigger("c", new MapCoordinate(0, 0), "t", "d", 1);
        // The position is about 0.11 km from the centre, well inside the circle. The answer is
        // still a point on the rim, 1 km out in the same direction, which is 1 / 6371 radians.
        var nearest = circle.ClosestPointTo(new MapCoordinate(0, 0.001));
        Assert.Equal(0, nearest.Latitude, 12);
        Assert.Equal(1 / 6371.0 * 180 / Math.PI, nearest.Longitude, 12);
    }

    [Fact]
    public void ClosestPointTo_a_circle_at_a_pole_keeps_the_position_longitude()
    {
        var circle = new BasicLocationTrigger("c", new MapCoordinate(90, 0), "t", "d", 10);
        var nearest = circle.ClosestPointTo(new MapCoordinate(80, 33));
        // Meridians meet at the pole, so the centre's own longitude of 0 gives no direction. The
        // longitude of the asking position is passed through unchanged, hence the exact
        // comparison.
        Assert.Equal(33, nearest.Longitude);
        Assert.Equal(90 - 10 / OneDegreeKm, nearest.Latitude, 9);
    }

    /// <summary>
    /// A single point forms no segment to search. The answer is then (0, 0), neither null nor an
    /// exception, although the point itself is at (5, 5).
    /// </summary>
    [Fact]
    public void ClosestPointTo_a_trigger_without_segments_is_the_origin()
    {
        var line = new BasicLocationTrigger("l", new[] { new MapCoordinate(5, 5) }, "t", "d", 0.1);
        var nearest = line.ClosestPointTo(new MapCoordinate(1, 1));
        Assert.Equal(0, nearest.Latitude);
        Assert.Equal(0, nearest.Longitude);
    }

    [Fact]
    public void ClosestDistanceTo_is_cached_for_the_same_question()
    {
        var square = Square();
        var names = RecordNotifications(square);
        double d = square.ClosestDistanceTo(new MapCoordinate(0, 3), DistanceUnit.Kilometres);
        Assert.Equal(2 * OneDegreeKm, d, 9);
        Assert.Equal(new[] { "LastDistance" }, names);
        // A new but equal coordinate is passed, so the cache has to match by value. The name list
        // staying at one entry shows that nothing was computed again.
        Assert.Equal(d, square.ClosestDistanceTo(new MapCoordinate(0, 3), DistanceUnit.Kilometres));
        Assert.Single(names);
        Assert.Equal(d, square.LastDistance);
    }

    [Fact]
    public void GetPointsInBoundingBox_answers_none_rather_than_an_empty_array()
    {
        var square = Square();
        // Callers must test for null when no point lies in the box. The second box reaches from
        // latitude 0 to 2 and so catches the two northern corners.
        Assert.Null(square.GetPointsInBoundingBox(new MapBoundingBox(10, 10, 5, 20, false, false, false)));
        var found = square.GetPointsInBoundingBox(new MapBoundingBox(2, -2, 0, 2, false, false, false));
        Assert.Equal(new[] { square.Points[0], square.Points[1] }, found);
    }

    [Fact]
    public void HasAPointIn_an_empty_set_is_false()
    {
        var square = Square();
        Assert.False(square.HasAPointIn(Array.Empty<MapCoordinate>()));
        // One contained point is enough: (5, 5) is outside and (0, 0) inside.
        Assert.True(square.HasAPointIn(new[] { new MapCoordinate(5, 5), new MapCoordinate(0, 0) }));
    }

    [Fact]
    public void Squares_overlap_when_they_share_a_region()
    {
        var square = Square();
        // Moved 1.5 degrees east, the other square spans 0.5 to 2.5 and shares 0.5 to 1 with this
        // one. Moved by 5, it starts at 4 and shares nothing.
        Assert.True(square.OverlapsWith(Square(east: 1.5)));
        Assert.False(square.OverlapsWith(Square(east: 5)));
    }

    [Fact]
    public void A_cross_of_two_bars_overlaps_through_its_outline_test()
    {
        // Neither bar has a corner inside the other, so testing corners alone would report no
        // overlap. The crossing edges have to be found.
        var wide = new BasicLocationTrigger("w", new[] { new MapCoordinate(0.2, -2), new MapCoordinate(0.2, 2), new MapCoordinate(-0.2, 2), new MapCoordinate(-0.2, -2) });
        var tall = new BasicLocationTrigger("t", new[] { new MapCoordinate(2, -0.2), new MapCoordinate(2, 0.2), new MapCoordinate(-2, 0.2), new MapCoordinate(-2, -0.2) });
        Assert.True(wide.OverlapsWith(tall));
    }

    [Fact]
    public void Derived_containment_is_used_by_the_composite_queries()
    {
        var everywhere = new EverywhereTrigger();
        Assert.True(everywhere.HasAPointIn(new[] { new MapCoordinate(40, 40) }));
        // The outlines are far apart, so true can come just from asking the other trigger's
        // overridden ContainsPoint.
        Assert.True(Square(east: 50).OverlapsWith(everywhere));
    }

    /// <summary>
    /// Has a small triangle as its outline but claims to contain each point asked about, so an
    /// answer computed from the outline differs from one that uses the override.
    /// </summary>
    private sealed class EverywhereTrigger : LocationTrigger
    {
        public EverywhereTrigger()
            : base("all", new[] { new MapCoordinate(1, -1), new MapCoordinate(1, 1), new MapCoordinate(-1, 1) }, TriggerType.Polygon, 0)
        {
        }

        public override bool ContainsPoint(MapCoordinate point) => true;
    }
}
