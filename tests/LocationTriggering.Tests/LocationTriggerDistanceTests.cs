/*
 * Checks the distances, bearings and bearing ranges of a LocationTrigger, and above all when a
 * stored answer may be used again. A distance is reused just while position, unit, the
 * outline-or-centre choice and the shape stay the same. The tests see this through
 * PropertyChanged: a computed distance raises LastDistance, a cached one is silent. ExposedTrigger
 * opens the inherited range methods for comparison with the public BearingRangeFrom. The property
 * test near the end runs random questions and edits against a small model of the cache.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using LocationTriggering;
using LocationTriggering.Utilities;
using static LocationTriggering.Tests.TestShapes;

namespace LocationTriggering.Tests;

/// <summary>Distances and bearings with their caches, and bearing ranges.</summary>
public class LocationTriggerDistanceTests
{
    /// <summary>
    /// Two degrees from the outline of Square() and three from its centre, so the two kinds of
    /// distance cannot be mistaken for each other.
    /// </summary>
    private static readonly MapCoordinate East3 = new(0, 3);

    [Fact]
    public void Centre_distance_after_a_closest_distance_is_computed_not_taken_from_the_cache()
    {
        var square = Square();
        var names = RecordNotifications(square);
        Assert.Equal(2 * OneDegreeKm, square.ClosestDistanceTo(East3, DistanceUnit.Kilometres), 9);
        // Position and unit match the previous question and just the outline flag differs.
        // Ignoring the flag in the cache would return 2 degrees instead of 3.
        Assert.Equal(3 * OneDegreeKm, square.DistanceTo(East3, DistanceUnit.Kilometres, false), 9);
        Assert.Equal(3 * OneDegreeKm, square.LastDistance, 9);
        Assert.Equal(new[] { "LastDistance", "LastDistance" }, names);
    }

    [Fact]
    public void Distance_in_another_unit_is_computed_in_that_unit()
    {
        var square = Square();
        double km = square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        Assert.Equal(km * 1000, square.ClosestDistanceTo(East3, DistanceUnit.Metres), 6);
        // LastDistance follows the unit of the latest question, so its value cannot be read
        // without knowing which unit was asked for.
        Assert.Equal(km * 1000, square.LastDistance, 6);
    }

    [Fact]
    public void The_same_question_from_an_equal_position_is_answered_from_the_cache_silently()
    {
        var square = Square();
        double first = square.DistanceToCentre(East3, DistanceUnit.Kilometres);
        // Subscribed after the first question, so the list stays empty as long as the repeats come
        // from the cache.
        var names = RecordNotifications(square);
        Assert.Equal(3 * OneDegreeKm, first, 9);
        Assert.Equal(first, square.DistanceToCentre(new MapCoordinate(0, 3), DistanceUnit.Kilometres));
        // DistanceTo with false and DistanceToCentre share one cache entry, so either can answer
        // for the other.
        Assert.Equal(first, square.DistanceTo(new MapCoordinate(0, 3), DistanceUnit.Kilometres, false));
        Assert.Empty(names);
    }

    [Fact]
    public void A_fresh_centre_distance_raises_LastDistance_once()
    {
        var square = Square();
        var names = RecordNotifications(square);
        square.DistanceToCentre(East3, DistanceUnit.Kilometres);
        Assert.Equal(new[] { "LastDistance" }, names);
    }

    [Fact]
    public void Changing_the_shape_makes_an_equal_position_get_a_new_distance()
    {
        var square = Square();
        double before = square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        // The new corner at longitude 2.5 is half a degree from East3. A cached answer would still
        // say 2 degrees.
        square.AddPoint(0, 2.5);
        double after = square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        Assert.Equal(0.5 * OneDegreeKm, after, 9);
        Assert.NotEqual(before, after);

        var circle = new BasicLocationTrigger("c", new MapCoordinate(0, 0), "t", "d", 10);
        double near = circle.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        // A larger radius brings the rim 10 km closer, so the stored distance no longer holds even
        // though no point has moved.
        circle.Radius = 20;
        Assert.Equal(near - 10, circle.ClosestDistanceTo(East3, DistanceUnit.Kilometres), 6);
        // As a polyline the shape is the segment from longitude 0 to 1, and the distance runs to
        // that segment itself: 2 degrees, with no radius taken off.
        circle.LocationType = TriggerType.Polyline;
        circle.AddPoint(0, 1);
        Assert.Equal(2 * OneDegreeKm, circle.ClosestDistanceTo(East3, DistanceUnit.Kilometres), 9);
    }

    [Fact]
    public void ClearPoints_keeps_LastDistance_but_no_longer_answers_from_it()
    {
        var square = Square();
        double before = square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        square.ClearPoints();
        // Clearing leaves the old value readable in LastDistance but stops it from serving as an
        // answer. The new outline ends at longitude 2.5, so asking again gives half a degree, not
        // 2.
        Assert.Equal(before, square.LastDistance);
        square.AddRange(new[] { new MapCoordinate(1, 2), new MapCoordinate(1, 2.5), new MapCoordinate(-1, 2.5), new MapCoordinate(-1, 2) });
        Assert.Equal(0.5 * OneDegreeKm, square.ClosestDistanceTo(East3, DistanceUnit.Kilometres), 9);
    }

    [Fact]
    public void The_game_question_kilometres_to_the_outline_is_cached_as_before()
    {
        var square = Square();
        square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        var names = RecordNotifications(square);
        square.ClosestDistanceTo(new MapCoordinate(0, 3), DistanceUnit.Kilometres);
        // DistanceTo with true asks the same question as ClosestDistanceTo and must find its
        // cached answer.
        square.DistanceTo(new MapCoordinate(0, 3), DistanceUnit.Kilometres, true);
        Assert.Empty(names);
    }

    [Fact]
    public void LastDistance_is_raised_before_its_position_is_recorded()
    {
        var square = Square();
        int notifications = 0;
        square.PropertyChanged += (_, e) =>
        {
            // The counter lets just the first notification ask again. The nested question is
            // computed and raises the second notification, and without this guard the handler
            // would call itself without end.
            if (e.PropertyName == nameof(LocationTrigger.LastDistance) && ++notifications == 1)
            {
                // The position is not recorded yet, so the same question is computed again.
                square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
            }
        };
        square.ClosestDistanceTo(East3, DistanceUnit.Kilometres);
        Assert.Equal(2, notifications);
    }

    [Fact]
    public void Centre_distance_of_an_uncalculated_trigger_is_a_clear_error()
    {
        var line = new BasicLocationTrigger("two", new[] { new MapCoordinate(0, 0), new MapCoordinate(1, 1) });
        Assert.Throws<InvalidOperationException>(() => line.DistanceToCentre(East3, DistanceUnit.Kilometres));
        // The cast selects the overload for a position, since DistanceTo also accepts another
        // trigger and a bare null would not say which is meant.
        Assert.Throws<ArgumentNullException>(() => Square().DistanceTo((MapCoordinate)null!, DistanceUnit.Kilometres, true));
    }

    [Fact]
    public void BearingFrom_is_cached_for_an_equal_position_and_raised_after_recording_it()
    {
        var square = Square();
        var names = new List<string>();
        double? nested = null;
        square.PropertyChanged += (_, e) =>
        {
            names.Add(e.PropertyName!);
            // No guard is needed here, unlike with LastDistance: the position is recorded before
            // the event is raised, so this nested question is answered from the cache and raises
            // nothing.
            nested = square.BearingFrom(new MapCoordinate(-5, 0));
        };
        Assert.Equal(0, square.BearingFrom(new MapCoordinate(-5, 0)), 12);
        Assert.Equal(new[] { "LastBearing" }, names);
        Assert.Equal(square.LastBearing, nested);
        square.BearingFrom(new MapCoordinate(-5, 0));
        Assert.Single(names);
    }

    [Fact]
    public void Changing_the_shape_makes_an_equal_position_get_a_new_bearing()
    {
        var square = Square();
        var viewer = new MapCoordinate(0, -5);
        Assert.Equal(90, square.BearingFrom(viewer), 9);
        square.ClearPoints();
        // Moves the centre from (0, 0) to about (10, 0). From the viewer at longitude -5 the
        // bearing drops from 90 to roughly 26 degrees, well under the limit of 60 checked below.
        square.AddRange(new[] { new MapCoordinate(11, -1), new MapCoordinate(11, 1), new MapCoordinate(9, 1), new MapCoordinate(9, -1) });
        double fresh = square.BearingFrom(viewer);
        Assert.Equal(viewer.BearingTo(square.Centre), fresh);
        Assert.True(fresh < 60);
    }

    [Fact]
    public void Distances_between_triggers()
    {
        var square = Square();
        var other = Square(east: 5);
        Assert.Equal(5 * OneDegreeKm, square.DistanceTo(other, DistanceUnit.Kilometres), 9);
        // Centres are 5 degrees apart, but each square reaches one degree towards the other,
        // leaving 3 between the outlines.
        Assert.Equal(3 * OneDegreeKm, square.ClosestDistanceTo(other, DistanceUnit.Kilometres), 9);
        Assert.Equal(3 * OneDegreeKm * 1000, square.ClosestDistanceTo(other, DistanceUnit.Metres), 6);
    }

    [Fact]
    public void Default_range_of_a_polygon_is_flipped_when_it_came_out_the_long_way()
    {
        var square = Square();
        var viewer = new MapCoordinate(0, -5);
        var points = square.BearingRangePoints(viewer, BearingRangeType.Default);
        // For a viewer due west, the range ends are the places where the outline crosses the
        // centre's meridian, north and south, not the corners.
        Assert.True(points[0]!.Equals(new MapCoordinate(1, 0)) || Near(points[0]!, 1, 0));
        Assert.True(Near(points[1]!, -1, 0));
        var range = square.BearingRangeFrom(viewer, BearingRangeType.Default);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(1, 0)), range.Start, 6);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(-1, 0)), range.End, 6);
        Assert.Equal(90, range.Centre, 6);
        // End minus start holds because this range does not cross north. It runs from about 79 to
        // 101 degrees; the long way round would be about 337 degrees wide.
        Assert.Equal(range.End - range.Start, range.Range, 9);
        Assert.Equal(range, new ExposedTrigger(square.Points).Default(viewer));
    }

    [Fact]
    public void Points_range_of_a_polygon_spans_its_outermost_points()
    {
        var square = Square();
        var viewer = new MapCoordinate(0, -5);
        var points = square.BearingRangePoints(viewer, BearingRangeType.Points);
        // The slots run opposite to the range: slot 0 holds the southern corner, which gives the
        // end, and slot 1 the northern one, which gives the start. They are the trigger's own
        // point objects, not copies.
        Assert.Same(square.Points[3], points[0]);
        Assert.Same(square.Points[0], points[1]);
        var range = square.BearingRangeFrom(viewer, BearingRangeType.Points);
        // The western corners are 4 degrees away and the eastern ones 6, so the western pair
        // appears widest apart, at about 76 and 104 degrees.
        Assert.Equal(viewer.BearingTo(new MapCoordinate(1, -1)), range.Start, 9);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(-1, -1)), range.End, 9);
        Assert.Equal(90, range.Centre, 9);
        var direct = new ExposedTrigger(square.Points).FromPoints(viewer);
        Assert.Equal(range.Start, direct.Start, 9);
        Assert.Equal(range.End, direct.End, 9);
    }

    [Fact]
    public void BoundingBox_range_spans_the_box_corners()
    {
        var square = Square();
        var viewer = new MapCoordinate(0, -5);
        var range = square.BearingRangeFrom(viewer, BearingRangeType.BoundingBox);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(1, -1)), range.Start, 9);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(-1, -1)), range.End, 9);
        // Two points give the trigger no usable bounding box, and asking for a range by box then
        // throws instead of returning an empty range.
        var empty = new BasicLocationTrigger("two", new[] { new MapCoordinate(0, 0), new MapCoordinate(1, 1) });
        Assert.Throws<InvalidOperationException>(() => empty.BearingRangeFrom(viewer, BearingRangeType.BoundingBox));
    }

    [Fact]
    public void Radial_range_runs_between_the_tangent_points_of_the_outer_circles()
    {
        var circles = new BasicLocationTrigger("c", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1) }, "t", "d", TriggerType.Radial, 10);
        var viewer = new MapCoordinate(-1, 0.5);
        Assert.Equal(0.5, circles.Centre!.Longitude, 9);
        var slots = circles.BearingRangePoints(viewer, BearingRangeType.Default);
        // A tangent point lies on the rim at a right angle to the line of sight. Seen from the
        // south, the left circle adds 90 to its bearing to the viewer and the right one subtracts
        // 90, so both points fall on the outer sides.
        var expectedLeft = CoordinateHelpers.DestinationPointFromBearingAndDistance(circles.Points[0], 10, circles.Points[0].BearingTo(viewer) + 90);
        var expectedRight = CoordinateHelpers.DestinationPointFromBearingAndDistance(circles.Points[1], 10, circles.Points[1].BearingTo(viewer) - 90);
        Assert.True(expectedLeft.Equals(slots[1]!));
        Assert.True(expectedRight.Equals(slots[0]!));
        var range = circles.BearingRangeFrom(viewer, BearingRangeType.Default);
        Assert.Equal(viewer.BearingTo(slots[1]), range.Start, 12);
        Assert.Equal(viewer.BearingTo(slots[0]), range.End, 12);
        // The viewer looks north, so the range passes through 0 and its start is larger than its
        // end. Slot 1 supplies the start and slot 0 the end.
        Assert.True(range.Start > 300 && range.End < 60);
        Assert.Equal(0, range.Centre, 6);
        var direct = new ExposedTrigger(circles.Points, TriggerType.Radial, 10).Radial(viewer);
        Assert.Equal(range, direct);
    }

    [Fact]
    public void Polyline_range_spans_its_points()
    {
        var line = new BasicLocationTrigger("l", new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1) }, "t", "d", 0.1);
        var viewer = new MapCoordinate(-1, 0.5);
        var range = line.BearingRangeFrom(viewer, BearingRangeType.Default);
        // The ends are the bearings to the points themselves; the width of 0.1 km does not widen
        // the range.
        Assert.Equal(viewer.BearingTo(line.Points[0]), range.Start, 12);
        Assert.Equal(viewer.BearingTo(line.Points[1]), range.End, 12);
    }

    [Fact]
    public void Points_range_without_points_is_the_full_circle()
    {
        // Without points no direction can be ruled out, so the range is the full 360 degrees. The
        // point slots are both null, which callers must be ready for.
        var empty = new ExposedTrigger(Array.Empty<MapCoordinate>());
        Assert.Equal(360, empty.FromPoints(new MapCoordinate(0, 0)).Range);
        var slots = empty.BearingRangePoints(new MapCoordinate(0, 0), BearingRangeType.Points);
        Assert.Null(slots[0]);
        Assert.Null(slots[1]);
    }

    [Property(MaxTest = 100)]
    public Property Any_sequence_of_questions_and_edits_gets_the_answer_a_fresh_computation_gives()
    {
        // A step is a triple: kinds 0 to 3 ask for the outline distance, 4 to 6 for the centre
        // distance, and 7 to 9 edit the shape. The other two numbers choose one of four positions
        // and a unit.
        var step = Gen.Choose(0, 9).SelectMany(kind => Gen.Choose(0, 3).SelectMany(position => Gen.Choose(0, 5).Select(unit => (kind, position, unit))));
        return Prop.ForAll(Gen.ListOf(step, 40).ToArbitrary(), steps =>
        {
            var positions = new[] { new MapCoordinate(0, 3), new MapCoordinate(2, 0.5), new MapCoordinate(-0.3, 0.2), new MapCoordinate(5, -5) };
            var square = Square();
            int notifications = 0;
            square.PropertyChanged += (_, e) => notifications += e.PropertyName == nameof(LocationTrigger.LastDistance) ? 1 : 0;
            // These two variables model the cache: one remembered question, with a null position
            // meaning that nothing may be reused.
            MapCoordinate? lastPosition = null;
            (DistanceUnit, bool)? lastQuestion = null;
            foreach (var (kind, positionIndex, unitIndex) in steps)
            {
                // A fresh coordinate each time: the cache must match by position, not by object.
                var p = new MapCoordinate(positions[positionIndex].Latitude, positions[positionIndex].Longitude);
                var unit = (DistanceUnit)unitIndex;
                if (kind >= 7)
                {
                    EditShape(square, kind);
                    // An edit of any kind makes the trigger forget its answer, so the next
                    // question has to be computed even if it repeats the previous one.
                    lastPosition = null;
                    continue;
                }

                bool toOutline = kind < 4;
                int before = notifications;
                double answer = toOutline ? square.DistanceTo(p, unit, true) : square.DistanceToCentre(p, unit);
                // Computed from the nearest point or the centre without the trigger's distance
                // cache. It runs before the notifications are counted, so ClosestPointTo must not
                // raise LastDistance itself.
                double expected = toOutline ? p.DistanceTo(square.ClosestPointTo(p), unit) : square.Centre!.DistanceTo(p, unit);
                if (answer != expected || square.LastDistance != answer)
                {
                    return false;
                }

                // Just the latest question is remembered. Asking A, then B, then A again raises
                // LastDistance three times.
                bool sameQuestion = lastPosition is not null && lastPosition.Equals(p) && lastQuestion == (unit, toOutline);
                if (notifications - before != (sameQuestion ? 0 : 1))
                {
                    return false;
                }

                lastPosition = p;
                lastQuestion = (unit, toOutline);
            }

            return true;
        });
    }

    /// <summary>
    /// Changes the shape on each call. Kind 8 removes the last point while there are more than four
    /// and otherwise falls through to the radius, so the square never has fewer than its four
    /// starting points.
    /// </summary>
    private static void EditShape(LocationTrigger trigger, int kind)
    {
        if (kind == 7)
        {
            trigger.AddPoint(-1.5, 0.2);
        }
        else if (kind == 8 && trigger.NumberOfPoints > 4)
        {
            trigger.RemovePoint(trigger.NumberOfPoints - 1);
        }
        else
        {
            trigger.Radius += 1;
        }
    }

    /// <summary>
    /// The tolerance of 1e-9 degrees is about a tenth of a millimetre on the ground. Longitudes are
    /// compared directly, so -180 and 180 would not count as near.
    /// </summary>
    private static bool Near(MapCoordinate c, double lat, double lng)
    {
        return Math.Abs(c.Latitude - lat) < 1e-9 && Math.Abs(c.Longitude - lng) < 1e-9;
    }

    /// <summary>
    /// Passes calls through to the range methods a derived class can reach, so tests can compare
    /// each with the result BearingRangeFrom gives for the matching type.
    /// </summary>
    private sealed class ExposedTrigger : LocationTrigger
    {
        public ExposedTrigger(IEnumerable<MapCoordinate> points, TriggerType type = TriggerType.Polygon, double radius = 0)
            : base("x", points, type, radius)
        {
        }

        public BearingRange Default(MapCoordinate v) => BearingRangeFromDefault(v);

        public BearingRange FromPoints(MapCoordinate v) => BearingRangeFromPoints(v);

        public BearingRange Radial(MapCoordinate v) => BearingRangeRadial(v);
    }
}
