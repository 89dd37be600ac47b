/*
 * Compares ClosestPointTo, which can search through boxes of segments, with ScanClosestPoint,
 * which is told how many segments to try and serves as the reference. The two must agree exactly,
 * since the boxes may save work but not change the answer, not even between equally near segments.
 * The last test changes the points between two queries, to show that boxes made for the old
 * outline are not used again.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using LocationTriggering;

namespace LocationTriggering.Tests;

/// <summary>The nearest outline point through the segment boxes must be the very point the scan of every segment finds.</summary>
public class SegmentBoxTreeTests
{
    [Property(MaxTest = 200)]
    public Property Nearest_point_is_the_scans_on_random_outlines_and_awkward_points()
    {
        return Prop.ForAll(Gen.Choose(0, int.MaxValue).ToArbitrary(), seed =>
        {
            var random = new Random(seed);
            var points = RandomOutlines.Polygon(random, out double centreLat, out double centreLng, out double size);
            // A polyline has one segment fewer than it has points, hence the + 1: either type then
            // reaches the size from which boxes are used. Added pieces have their own centres,
            // which are dropped, so the queries still gather round the first outline.
            while (points.Count < LocationTrigger.SegmentTreeFromSegments + 1)
            {
                // Long enough to be boxed: the outline again, shifted a little, keeps its awkwardness.
                var more = RandomOutlines.Polygon(random, out _, out _, out _);
                points.AddRange(more.Select(p => new MapCoordinate(p.Latitude * 0.5 + centreLat * 0.5, p.Longitude)));
            }

            var type = random.Next(2) == 0 ? TriggerType.Polygon : TriggerType.Polyline;
            var trigger = new BasicLocationTrigger("t", points, "t", "", type, 0.01);
            // A polygon has a closing segment from the last point back to the first, a polyline
            // does not. The scan must be given the matching number or it would search a different
            // outline.
            int segments = type == TriggerType.Polyline ? trigger.NumberOfPoints - 1 : trigger.NumberOfPoints;
            foreach (var (lat, lng) in RandomOutlines.AwkwardPoints(random, points, centreLat, centreLng, size))
            {
                var p = new MapCoordinate(lat, lng);
                var expected = trigger.ScanClosestPoint(p, segments);
                var found = trigger.ClosestPointTo(p);
                // Compared without tolerance: a point that is merely just as near on another
                // segment is a failure.
                Assert.True(
                    expected.Latitude.Equals(found.Latitude) && expected.Longitude.Equals(found.Longitude),
                    $"seed {seed} at ({lat:R}, {lng:R}): scan ({expected.Latitude:R}, {expected.Longitude:R}), boxes ({found.Latitude:R}, {found.Longitude:R})");
            }
        });
    }

    [Fact]
    public void Of_equally_near_segments_the_earliest_wins()
    {
        // The same ring traced three times: every nearest point is found on three segments at once.
        var ring = Enumerable.Range(0, 40).Select(i => new MapCoordinate(10 + Math.Sin(i * Math.PI / 20), 20 + Math.Cos(i * Math.PI / 20))).ToList();
        var points = ring.Concat(ring).Concat(ring).ToList();
        var trigger = new BasicLocationTrigger("thrice", points, "t", "", TriggerType.Polyline, 0.01);
        var random = new Random(3);
        for (int q = 0; q < 300; q++)
        {
            var p = new MapCoordinate(10 + random.NextDouble() * 4 - 2, 20 + random.NextDouble() * 4 - 2);
            // 120 points make 119 segments. The copies share the very same coordinates, so the
            // ties are exact and only the order of the segments can decide them.
            var expected = trigger.ScanClosestPoint(p, points.Count - 1);
            var found = trigger.ClosestPointTo(p);
            Assert.Equal(expected.Latitude, found.Latitude);
            Assert.Equal(expected.Longitude, found.Longitude);
        }
    }

    [Fact]
    public void Changing_the_points_rebuilds_the_boxes()
    {
        var ring = Enumerable.Range(0, 64).Select(i => new MapCoordinate(Math.Sin(i * Math.PI / 32), Math.Cos(i * Math.PI / 32))).ToList();
        var trigger = new BasicLocationTrigger("ring", ring);
        var far = new MapCoordinate(0, 5);
        // The first query matters: it makes the trigger work out its search data for the old ring,
        // whose nearest point to (0, 5) is the vertex at longitude 1.
        Assert.Equal(1, trigger.ClosestPointTo(far).Longitude, 9);
        trigger.AddPoint(new MapCoordinate(0, 4));
        var found = trigger.ClosestPointTo(far);
        // 64 points and the new one make 65 segments, closing one included. The check after this
        // one does not rely on the scan, so both being out of date would still be noticed.
        Assert.Equal(trigger.ScanClosestPoint(far, 65).Longitude, found.Longitude);
        Assert.True(found.Longitude > 3.9);
    }
}
