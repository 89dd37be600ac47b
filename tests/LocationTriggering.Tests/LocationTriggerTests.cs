/*
 * Exercises BasicLocationTrigger, and LocationTrigger through a small subclass, as polygons,
 * circles and polylines. Most tests build a shape, often with Square or NorthCap from TestShapes,
 * then read Centre, BoundingBox and ContainsPoint, which follow changes to the points, Radius or
 * LocationType. The editing tests attach RecordNotifications after construction, so the list they
 * compare holds only what the edits raised. The class has no fields and xUnit makes a new instance
 * for each test, so the tests may run in any order.
 */
using LocationTriggering;
using LocationTriggering.Utilities;
using static LocationTriggering.Tests.TestShapes;

namespace LocationTriggering.Tests;

/// <summary>The shape calculation: centre, orientation, flags and box, and editing of the points.</summary>
public class LocationTriggerTests
{
    [Fact]
    public void Square_gets_its_centre_orientation_and_box()
    {
        var square = Square();
        Assert.Equal(0, square.Centre!.Latitude, 12);
        Assert.Equal(0, square.Centre.Longitude, 12);
        // The square's centre is the very object held by its box, not a second coordinate with
        // equal numbers.
        Assert.Same(square.BoundingBox!.Centre, square.Centre);
        // The signed angles seen from an inner point add up to +360; the north cap test expects a
        // negative sum, so the sign carries the orientation.
        Assert.Equal(360, square.AngleSum(new MapCoordinate(0, 0)), 9);
        Assert.True(square.BoundingBox.Northwest.Equals(new MapCoordinate(1, -1)));
        Assert.True(square.BoundingBox.Southeast.Equals(new MapCoordinate(-1, 1)));
        Assert.False(square.BoundingBox.CrossesDateLine || square.BoundingBox.CrossesNorthPole || square.BoundingBox.CrossesSouthPole);
        Assert.True(square.ContainsPoint(new MapCoordinate(0.5, 0.5)));
    }

    [Fact]
    public void A_repeated_first_point_at_the_end_is_dropped()
    {
        // The fifth point repeats the first one's numbers but is a separate object, so the drop
        // has to compare values rather than identity: five go in and four are kept.
        var points = new[] { new MapCoordinate(1, -1), new MapCoordinate(1, 1), new MapCoordinate(-1, 1), new MapCoordinate(-1, -1), new MapCoordinate(1, -1) };
        var square = new BasicLocationTrigger("s", points);
        Assert.Equal(4, square.NumberOfPoints);
    }

    [Fact]
    public void Polygon_round_the_north_pole_is_clockwise_and_flags_the_pole()
    {
        var cap = NorthCap();
        Assert.Equal(90, cap.Centre!.Latitude);
        Assert.Equal(0, cap.Centre.Longitude);
        Assert.True(cap.AngleSum(cap.Centre) < 0);
        var box = cap.BoundingBox!;
        Assert.True(box.CrossesNorthPole);
        Assert.False(box.CrossesSouthPole);
        // Corners of a polar box are not west and east limits. Northwest at longitude 180 gives
        // the limit for the western half and Southeast at 0 the one for the eastern half, here 80
        // degrees for both.
        Assert.Equal(80, box.Northwest.Latitude);
        Assert.Equal(180, box.Northwest.Longitude);
        Assert.Equal(80, box.Southeast.Latitude);
        Assert.Equal(0, box.Southeast.Longitude);
        Assert.True(cap.ContainsPoint(new MapCoordinate(90, 0)));
    }

    [Fact]
    public void Polygon_round_the_south_pole_flags_the_south_pole()
    {
        // The corners run westwards round the pole: 0, -90, 180, 90.
        var cap = new BasicLocationTrigger("south", new[]
        {
            new MapCoordinate(-80, 0), new MapCoordinate(-80, -90), new MapCoordinate(-80, 180), new MapCoordinate(-80, 90),
        });
        var box = cap.BoundingBox!;
        Assert.True(box.CrossesSouthPole);
        Assert.False(box.CrossesNorthPole);
        Assert.True(cap.ContainsPoint(new MapCoordinate(-85, 45)));
        // Latitude -75 lies on the equator side of the ring at -80, so only the pole side counts
        // as inside.
        Assert.False(cap.ContainsPoint(new MapCoordinate(-75, 45)));
        Assert.False(cap.ContainsPoint(new MapCoordinate(0, 0)));
    }

    [Fact]
    public void Polygon_with_two_points_gets_no_centre_and_no_box()
    {
        // Two points cannot span a polygon, so the calculation leaves Centre and BoundingBox null,
        // and ContainsPoint has to answer false without a box to look at.
        var line = new BasicLocationTrigger("two", new[] { new MapCoordinate(0, 0), new MapCoordinate(1, 1) });
        Assert.Null(line.Centre);
        Assert.Null(line.BoundingBox);
        Assert.False(line.ContainsPoint(new MapCoordinate(0.5, 0.5)));
    }

    [Fact]
    public void Polygon_across_the_180th_meridian_flags_it_and_keeps_the_flag()
    {
        // The square is centred on longitude 180, so its west edge is 179 and its east edge wraps
        // to -179. The western number is then the larger one, and only the flag tells this from an
        // ordinary box.
        var square = Square(east: 180);
        var box = square.BoundingBox!;
        Assert.True(box.CrossesDateLine);
        Assert.Equal(179, box.Northwest.Longitude, 9);
        Assert.Equal(-179, box.Southeast.Longitude, 9);
        Assert.True(square.ContainsPoint(new MapCoordinate(0, 179.5)));
        Assert.True(square.ContainsPoint(new MapCoordinate(0, -179.5)));
        Assert.False(square.ContainsPoint(new MapCoordinate(0, 0)));

        // The new square lies between longitudes 10 and 12, far from the meridian, yet its box
        // still carries the flag. Once set, the flag outlives ClearPoints, although that call
        // drops the box itself.
        square.ClearPoints();
        square.AddRange(new[] { new MapCoordinate(1, 10), new MapCoordinate(1, 12), new MapCoordinate(-1, 12), new MapCoordinate(-1, 10) });
        Assert.True(square.BoundingBox!.CrossesDateLine);
    }

    [Fact]
    public void Radial_trigger_keeps_its_point_as_centre_and_widens_the_box_by_the_radius()
    {
        var point = new MapCoordinate(0, 0);
        var circle = new BasicLocationTrigger("c", point, "t", "d", 1);
        // One kilometre as degrees of arc on a sphere of radius 6371 km, about 0.009. At the
        // equator a degree of longitude is as long as one of latitude, so the same figure serves
        // all four sides.
        double d = 1 / 6371.0 * 180 / Math.PI;
        Assert.Same(point, circle.Centre);
        var box = circle.BoundingBox!;
        Assert.Equal(d, box.Northwest.Latitude, 12);
        Assert.Equal(-d, box.Northwest.Longitude, 12);
        Assert.Equal(-d, box.Southeast.Latitude, 12);
        Assert.Equal(d, box.Southeast.Longitude, 12);
        Assert.False(box.CrossesDateLine);
    }

    /// <summary>
    /// A 1 km radius is about 0.009 degrees at the equator: 179.995 reaches 180.004 and crosses,
    /// while 179.9 stops at 179.909. At latitude 60 the longitude half-width doubles to about
    /// 0.018, which still ends short of 180.
    /// </summary>
    [Theory]
    [InlineData(0, 179.995, 1, true)]
    [InlineData(0, -179.995, 1, true)]
    [InlineData(0, 180, 1, true)]
    [InlineData(0, 179.9, 1, false)]
    [InlineData(60, 179.9, 1, false)]
    [InlineData(0, 0, 1, false)]
    public void Radial_trigger_flags_the_180th_meridian_exactly_when_its_box_spans_it(double lat, double lng, double radiusKm, bool expected)
    {
        var circle = new BasicLocationTrigger("c", new MapCoordinate(lat, lng), "t", "d", radiusKm);
        var box = circle.BoundingBox!;
        Assert.Equal(expected, box.CrossesDateLine);
        // A crossing box is also recognisable by its corners, since the east edge wraps to a
        // negative longitude and falls below the west edge. Flag and corners must agree.
        Assert.Equal(expected, box.Northwest.Longitude > box.Southeast.Longitude);
        Assert.True(box.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Fact]
    public void Radial_trigger_with_circles_on_both_sides_of_the_meridian_flags_it()
    {
        // Each centre is 0.5 degrees, about 56 km, from the meridian and the radius is 5 km.
        // Longitude 180 is therefore in the joint box but in neither circle, while 179.51 is only
        // about 1.1 km from the first centre.
        var circles = new BasicLocationTrigger("c", new[] { new MapCoordinate(0, 179.5), new MapCoordinate(0, -179.5) }, "t", "d", TriggerType.Radial, 5);
        Assert.True(circles.BoundingBox!.CrossesDateLine);
        Assert.True(circles.BoundingBox.ContainsPoint(new MapCoordinate(0, 180)));
        Assert.True(circles.ContainsPoint(new MapCoordinate(0, 179.51)));
        Assert.False(circles.ContainsPoint(new MapCoordinate(0, 180)));
    }

    [Fact]
    public void Radial_trigger_round_a_pole_flags_the_pole()
    {
        // The pole is 0.5 degrees, about 56 km, from the centre, well within the 100 km radius.
        var circle = new BasicLocationTrigger("c", new MapCoordinate(89.5, 0), "t", "d", 100);
        Assert.True(circle.BoundingBox!.CrossesNorthPole);
        Assert.True(circle.ContainsPoint(new MapCoordinate(90, 0)));
    }

    [Fact]
    public void Polyline_centre_sits_on_the_line_and_the_box_is_widened()
    {
        // A list of points with a radius and no type gives a polyline, whereas a single point with
        // a radius gives a circle.
        var line = new BasicLocationTrigger("l", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1) }, "t", "d", 0.1);
        double e = 0.1 / 6371 * 180 / Math.PI;
        var box = line.BoundingBox!;
        Assert.Equal(e, box.Northwest.Latitude, 12);
        Assert.Equal(-e, box.Northwest.Longitude, 12);
        Assert.Equal(-e, box.Southeast.Latitude, 12);
        Assert.Equal(1 + e, box.Southeast.Longitude, 12);
        Assert.Equal(0, line.Centre!.Latitude, 12);
        Assert.Equal(0.5, line.Centre.Longitude, 12);
        // The centre is a point on the segment and must not be the stored first point itself.
        Assert.NotSame(line.Points[0], line.Centre);
    }

    [Fact]
    public void Polyline_calculation_leaves_the_distance_to_the_box_centre_in_the_cache()
    {
        var line = new BasicLocationTrigger("l", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1) }, "t", "d", 0.1);
        var names = RecordNotifications(line);
        // The recorder was attached after construction, so an empty list means this query raised
        // nothing. The calculation has already asked for the distance to this same centre object,
        // and LastDistance must match the answer.
        double d = line.ClosestDistanceTo(line.BoundingBox!.Centre, DistanceUnit.Kilometres);
        Assert.Empty(names);
        Assert.Equal(line.LastDistance, d);
    }

    [Fact]
    public void Every_calculation_raises_Centre_even_when_nothing_moves()
    {
        var square = Square();
        var names = RecordNotifications(square);
        var centre = square.Centre;
        // Radius plays no part in a polygon's outline, but setting it still runs the calculation.
        // Centre is raised once, Radius itself is not, and the new centre has the old numbers.
        square.Radius = 5;
        Assert.Equal(new[] { "Centre" }, names);
        Assert.True(centre!.Equals(square.Centre!));
    }

    [Fact]
    public void A_calculation_that_stops_early_changes_nothing_and_raises_nothing()
    {
        var square = Square();
        var names = RecordNotifications(square);
        var centre = square.Centre;
        var box = square.BoundingBox;
        // Fewer than three corners remain, so the calculation stops before it assigns anything.
        // Centre and BoundingBox stay the same objects as before and still describe the full
        // square.
        square.RemoveRange(0, 2);
        Assert.Empty(names);
        Assert.Same(centre, square.Centre);
        Assert.Same(box, square.BoundingBox);
    }

    [Fact]
    public void ClearPoints_removes_points_and_box_only()
    {
        var square = Square();
        var names = RecordNotifications(square);
        var centre = square.Centre;
        square.ClearPoints();
        Assert.Equal(0, square.NumberOfPoints);
        Assert.Null(square.BoundingBox);
        // Centre outlives the points, so a non-null Centre is no proof that the trigger has any;
        // the box does go to null.
        Assert.Same(centre, square.Centre);
        Assert.Empty(names);
    }

    [Fact]
    public void RemovePoint_removes_the_stored_object_only()
    {
        var square = Square();
        var names = RecordNotifications(square);
        // These are the first corner's numbers in a new object, so nothing is removed. The
        // recalculation still runs, which is why Centre is raised once.
        square.RemovePoint(new MapCoordinate(1, -1));
        Assert.Equal(4, square.NumberOfPoints);
        Assert.Equal(new[] { "Centre" }, names);
        square.RemovePoint(square.Points[0]);
        Assert.Equal(3, square.NumberOfPoints);
    }

    [Fact]
    public void Points_is_a_live_read_only_view()
    {
        var square = Square();
        // The view is taken before the edit, so a count of 5 shows that it follows the trigger's
        // list and is no snapshot.
        var view = square.Points;
        square.AddPoint(-1.5, 0);
        Assert.Equal(5, view.Count);
        Assert.Throws<NotSupportedException>(() => ((IList<MapCoordinate>)view).Add(new MapCoordinate(0, 0)));
    }

    [Fact]
    public void GetPoint_answers_none_past_the_end()
    {
        var square = Square();
        Assert.Same(square.Points[3], square.GetPoint(3));
        // Index 4 equals the count and gives null, but a negative index throws, so callers can
        // walk upwards until null.
        Assert.Null(square.GetPoint(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => square.GetPoint(-1));
    }

    [Fact]
    public void Editing_checks_its_arguments()
    {
        var square = Square();
        Assert.Throws<ArgumentNullException>(() => square.AddRange(null!));
        // The valid point comes before the null one, so the count of 4 below shows that the whole
        // batch is checked before any of it is stored.
        Assert.Throws<ArgumentNullException>(() => square.AddRange(new MapCoordinate[] { new(0, 0), null! }));
        Assert.Equal(4, square.NumberOfPoints);
        Assert.Throws<ArgumentOutOfRangeException>(() => square.RemovePoint(7));
        // ThrowsAny also accepts subclasses of ArgumentException, so the test does not fix which
        // one a range past the end produces.
        Assert.ThrowsAny<ArgumentException>(() => square.RemoveRange(3, 5));
    }

    [Fact]
    public void Changing_the_type_recalculates_with_the_new_kind()
    {
        var square = Square();
        // Ten kilometres are about 0.09 degrees. The point at 1.05, 1 is some 5.6 km from a corner
        // and falls in its circle, while the middle of the square is over 150 km from each corner.
        square.Radius = 10;
        square.LocationType = TriggerType.Radial;
        Assert.True(square.ContainsPoint(new MapCoordinate(1.05, 1)));
        Assert.False(square.ContainsPoint(new MapCoordinate(0, 0)));
        square.LocationType = TriggerType.Polyline;
        Assert.True(square.ContainsPoint(new MapCoordinate(1.05, 0)));
        // This point is near the west side, which would join the last corner to the first. A
        // polyline is not closed, so that side does not exist for it.
        Assert.False(square.ContainsPoint(new MapCoordinate(0, -1.05)));
    }

    [Fact]
    public void Unknown_type_contains_nothing_and_calculates_nothing()
    {
        var square = Square();
        var names = RecordNotifications(square);
        // The cast gives a value outside the named kinds. The setter accepts it, no Centre is
        // raised, and a point that was inside the square no longer is.
        square.LocationType = (TriggerType)7;
        Assert.Empty(names);
        Assert.False(square.ContainsPoint(new MapCoordinate(0, 0)));
    }

    [Fact]
    public void Subscribers_are_called_in_order_and_can_leave()
    {
        var square = Square();
        var calls = new List<string>();
        // The handler is kept in a variable because unsubscribing needs an equal delegate; a
        // second lambda with the same text would not match.
        System.ComponentModel.PropertyChangedEventHandler first = (s, e) => calls.Add("first " + e.PropertyName);
        square.PropertyChanged += first;
        square.PropertyChanged += (s, e) =>
        {
            Assert.Same(square, s);
            calls.Add("second " + e.PropertyName);
        };
        square.Radius = 1;
        square.PropertyChanged -= first;
        square.Radius = 2;
        Assert.Equal(new[] { "first Centre", "second Centre", "second Centre" }, calls);
    }

    [Fact]
    public void Subscribing_from_many_threads_loses_no_subscriber()
    {
        var square = Square();
        int count = 0;
        // Adding a handler replaces the whole delegate list, so two unsynchronised adds could
        // overwrite each other. One change of Radius raises Centre once, and each surviving
        // handler adds one, so a lost handler shows as a count below 200.
        Parallel.For(0, 200, _ => square.PropertyChanged += (_, _) => Interlocked.Increment(ref count));
        square.Radius = 1;
        Assert.Equal(200, count);
    }

    [Fact]
    public void Geometry_hook_reports_every_completed_change()
    {
        var square = Square();
        var seen = new List<long>();
        // The version is read inside the handler, so it must already be raised when the hook runs.
        // ClearPoints reports here although it raises no PropertyChanged, and so does adding a
        // lone point that is too little for a polygon.
        square.GeometryChanged += t => seen.Add(t.GeometryVersion);
        long before = square.GeometryVersion;
        square.AddPoint(-1.5, 0);
        square.ClearPoints();
        square.AddPoint(0, 0);
        Assert.Equal(3, seen.Count);
        Assert.True(seen[0] > before && seen[1] > seen[0] && seen[2] > seen[1]);
        Assert.Null(square.ContainmentBox);
    }

    [Fact]
    public void ContainmentBox_is_offered_only_for_plain_polygons()
    {
        var square = Square();
        Assert.Same(square.BoundingBox, square.ContainmentBox);
        square.LocationType = TriggerType.Radial;
        Assert.Null(square.ContainmentBox);
        // This trigger is a polygon with three good corners, so missing geometry is not the reason
        // for the null. Its own ContainsPoint accepts points outside the box, so the box cannot
        // stand in for it.
        var custom = new EverywhereTrigger();
        Assert.Null(custom.ContainmentBox);
    }

    /// <summary>
    /// Answers true everywhere, so its containment has nothing to do with its corners.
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
