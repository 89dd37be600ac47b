/*
 * Holds the fast count of PolygonWinding, and the BasicLocationTrigger answers that callers get,
 * to two independent references. The first is the exact angle sum, compared on the random outlines
 * and positions of RandomOutlines. The second is a flat-map crossing test written out below, used
 * only for small stars away from the poles, the 180° meridian and their own edges. Turns may
 * return null, meaning that the count gives no answer, so the tests also check how often that
 * happens and that the trigger still answers then.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

/// <summary>The fast winding count must give exactly the containment answers of the exact angle sum.</summary>
public class PolygonWindingTests
{
    [Fact]
    public void Fast_count_matches_the_exact_sum_on_random_polygons_and_awkward_points()
    {
        // Fixed seeds make these runs repeatable, and one generator is shared by all shapes, so an
        // extra draw anywhere changes each shape after it.
        var random = new Random(20261222);
        int answered = 0;
        int total = 0;
        for (int shape = 0; shape < 400; shape++)
        {
            var points = RandomOutlines.Polygon(random, out double centreLat, out double centreLng, out double size);
            var winding = new PolygonWinding(points);
            foreach (var (lat, lng) in RandomOutlines.AwkwardPoints(random, points, centreLat, centreLng, size))
            {
                double exact = winding.AngleSum(lat, lng);
                int? turns = winding.Turns(lat, lng);
                total++;
                // A null is allowed and only lowers the answered share, which must stay above 99
                // %; without that check a count that always declined would pass.
                if (turns is int k)
                {
                    answered++;
                    // The two have opposite signs: one turn (k = 1) must go with a sum of -360 and
                    // k = 0 with a sum of 0. The tolerance only absorbs rounding, as different
                    // turn counts lie 360 apart.
                    Assert.True(Math.Abs(exact + 360 * k) < 1e-6, $"shape {shape} at ({lat:R}, {lng:R}): sum {exact:R}, turns {k}");
                }
            }
        }

        // Only outlines that wind round a point many times over are left to the exact sum.
        Assert.True(answered > total * 0.99, $"{answered} of {total} answered by the count");
    }

    /// <summary>
    /// The flag picks the form of the containment question. ContainsPoint is held to the sum taken
    /// with false, PolygonContains with true to the sum taken with true, and positions on edges and
    /// vertices are included.
    /// </summary>
    [Fact]
    public void Trigger_answers_agree_with_the_exact_sum_in_both_forms()
    {
        var random = new Random(7);
        for (int shape = 0; shape < 150; shape++)
        {
            var points = RandomOutlines.Polygon(random, out double centreLat, out double centreLng, out double size);
            var trigger = new BasicLocationTrigger("r", points);
            foreach (var (lat, lng) in RandomOutlines.AwkwardPoints(random, points, centreLat, centreLng, size))
            {
                var p = new MapCoordinate(lat, lng);
                Assert.Equal(trigger.PolygonContainsByAngleSum(p, false), trigger.ContainsPoint(p));
                Assert.Equal(trigger.PolygonContainsByAngleSum(p, true), trigger.PolygonContains(p, true));
            }
        }
    }

    [Property(MaxTest = 200)]
    public Property Containment_agrees_with_a_planar_crossing_test_away_from_the_edges()
    {
        // Integers are drawn and then scaled: latitudes to ±60, longitudes to ±179, offsets to
        // ±1.2. Stars at most 0.1° in radius thus stay clear of the poles and the 180° meridian,
        // where the flat reference would be wrong.
        var gen =
            from vertexCount in Gen.Choose(3, 12)
            from radii in Gen.ArrayOf(Gen.Choose(30, 100), vertexCount)
            from lat in Gen.Choose(-6000, 6000)
            from lng in Gen.Choose(-17900, 17900)
            from qx in Gen.Choose(-1200, 1200)
            from qy in Gen.Choose(-1200, 1200)
            select (radii, lat / 100.0, lng / 100.0, qx / 1000.0, qy / 1000.0);
        return Prop.ForAll(gen.ToArbitrary(), sample =>
        {
            var (radii, lat, lng, qx, qy) = sample;
            // A star-shaped polygon about 0.1° across, listed clockwise on the map.
            var points = new List<MapCoordinate>();
            for (int i = 0; i < radii.Length; i++)
            {
                double angle = 2 * Math.PI * i / radii.Length;
                double r = radii[i] / 1000.0;
                points.Add(new MapCoordinate(lat + r * Math.Cos(angle), lng + r * Math.Sin(angle)));
            }

            var trigger = new BasicLocationTrigger("star", points);
            // Offsets reach 0.12° each way and the longest radius is 0.1°, so queries land both
            // inside and outside.
            var query = new MapCoordinate(lat + qx * 0.1, lng + qy * 0.1);
            // Edges on the sphere are not quite the straight lines of the flat map, so close to an
            // edge the two tests may rightly differ. Such samples count as passed.
            if (DistanceToOutlineDegrees(points, query) < 1e-3)
            {
                return true;
            }

            return trigger.ContainsPoint(query) == PlanarContains(points, query);
        });
    }

    [Fact]
    public void Very_large_polygons_are_answered_by_the_exact_sum()
    {
        var points = new List<MapCoordinate>();
        for (int i = 0; i < 25000; i++)
        {
            double angle = -2 * Math.PI * i / 25000;
            points.Add(new MapCoordinate(Math.Sin(angle), Math.Cos(angle)));
        }

        var winding = new PolygonWinding(points);
        // With 25000 vertices the count declines even at the centre, so the two trigger answers
        // below can only come from another route.
        Assert.Null(winding.Turns(0, 0));
        var trigger = new BasicLocationTrigger("big", points);
        Assert.True(trigger.ContainsPoint(new MapCoordinate(0.1, 0.1)));
        Assert.False(trigger.ContainsPoint(new MapCoordinate(0.1, 1.1)));
    }

    /// <summary>
    /// Even-odd rule: each edge crossed on the way from q towards greater longitudes flips the
    /// answer. For a square with corners at ±1 and q at (0, 0), only the side at longitude 1 lies
    /// ahead, so one flip gives inside. An edge along a parallel fails the first comparison, which
    /// keeps the divisor from being zero.
    /// </summary>
    private static bool PlanarContains(List<MapCoordinate> points, MapCoordinate q)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            double yi = points[i].Latitude, xi = points[i].Longitude, yj = points[j].Latitude, xj = points[j].Longitude;
            if ((yi > q.Latitude) != (yj > q.Latitude) && q.Longitude < (xj - xi) * (q.Latitude - yi) / (yj - yi) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Plain degrees, without shrinking longitude by latitude, to match the flat test above.
    /// Neighbouring points must differ, as those of a star do, because the squared edge length is
    /// the divisor.
    /// </summary>
    private static double DistanceToOutlineDegrees(List<MapCoordinate> points, MapCoordinate q)
    {
        double best = double.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            double dx = b.Longitude - a.Longitude, dy = b.Latitude - a.Latitude;
            // The share of the way from a to b nearest to q, held to 0..1 to stay on the segment.
            // For a at the origin, b at longitude 2 and q at longitude 3, latitude 1, it is 6 / 4,
            // cut to 1, so the distance is measured from b: the root of 2.
            double u = Math.Clamp(((q.Longitude - a.Longitude) * dx + (q.Latitude - a.Latitude) * dy) / (dx * dx + dy * dy), 0, 1);
            double ex = a.Longitude + u * dx - q.Longitude, ey = a.Latitude + u * dy - q.Latitude;
            best = Math.Min(best, Math.Sqrt(ex * ex + ey * ey));
        }

        return best;
    }
}
