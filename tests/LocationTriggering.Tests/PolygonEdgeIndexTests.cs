/*
 * Checks that counting the turns of an outline round a position gives the same answer with and
 * without the edge index. Most tests build one PolygonWinding and compare Turns, which may go
 * through the index, with ScanTurns on the same object, so the scan is the reference and no
 * expected counts are written down. Two tests also go through BasicLocationTrigger, to show that
 * the answers callers see hold as well. Outlines come from LargeOutline below or from
 * RandomOutlines, which also supplies the positions, and they draw on one seeded Random, so a
 * failing seed replays the whole case.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using LocationTriggering;

namespace LocationTriggering.Tests;

/// <summary>The edge index may only skip edges that add nothing: every count through it is the full scan's.</summary>
public class PolygonEdgeIndexTests
{
    /// <summary>
    /// FsCheck supplies only the seed; shape and positions follow from it. The failure message
    /// therefore names the seed and prints coordinates in round-trip form, which is enough to
    /// repeat the case exactly.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property Indexed_count_is_the_scan_count_on_random_polygons_and_awkward_points()
    {
        return Prop.ForAll(Gen.Choose(0, int.MaxValue).ToArbitrary(), seed =>
        {
            var random = new Random(seed);
            // About one case in three is a large star or polar ring, the others are the small
            // shapes of RandomOutlines. Both calls set the same three out values, which
            // AwkwardPoints then needs to scatter its positions at the right scale.
            var points = random.Next(3) == 0
                ? LargeOutline(random, out double centreLat, out double centreLng, out double size)
                : RandomOutlines.Polygon(random, out centreLat, out centreLng, out size);
            // Indexed however small, so that the awkward small shapes go through the index too.
            var winding = new PolygonWinding(points, indexFrom: 3);
            Assert.True(winding.Indexed);
            foreach (var (lat, lng) in RandomOutlines.AwkwardPoints(random, points, centreLat, centreLng, size))
            {
                Assert.True(winding.ScanTurns(lat, lng) == winding.Turns(lat, lng), $"seed {seed} at ({lat:R}, {lng:R}): scan {winding.ScanTurns(lat, lng)}, index {winding.Turns(lat, lng)}");
            }
        });
    }

    [Property(MaxTest = 60)]
    public Property Large_trigger_answers_are_the_exact_angle_sums()
    {
        return Prop.ForAll(Gen.Choose(0, int.MaxValue).ToArbitrary(), seed =>
        {
            var random = new Random(seed);
            var points = LargeOutline(random, out double centreLat, out double centreLng, out double size);
            var trigger = new BasicLocationTrigger("large", points);
            // The positions come lazily, four general ones and then four for each vertex. With at
            // least 100 vertices the first 400 end at the 99th vertex (4 + 4 * 99), which bounds
            // the cost of the exact sums; the grid and the scattered points at the end are not
            // reached.
            foreach (var (lat, lng) in RandomOutlines.AwkwardPoints(random, points, centreLat, centreLng, size).Take(400))
            {
                var p = new MapCoordinate(lat, lng);
                Assert.Equal(trigger.PolygonContainsByAngleSum(p, false), trigger.ContainsPoint(p));
                Assert.Equal(trigger.PolygonContainsByAngleSum(p, true), trigger.PolygonContains(p, true));
            }
        });
    }

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(20000)]
    [InlineData(20001)]
    public void Polygons_are_indexed_from_the_size_where_it_pays_up_to_where_the_count_holds(int vertices)
    {
        // A ring of radius 1° about (0, 0). The negative angle makes it start due east and turn
        // south first, which is clockwise on the map.
        var points = Enumerable.Range(0, vertices)
            .Select(i => new MapCoordinate(Math.Sin(-2 * Math.PI * i / vertices), Math.Cos(-2 * Math.PI * i / vertices)))
            .ToList();
        var winding = new PolygonWinding(points);
        // The lower limit is read from the class, but the upper one is written out as 20000, so a
        // change of that limit must be made here too. At 20001 vertices the index has to be
        // absent.
        Assert.Equal(vertices >= PolygonWinding.IndexFromVertices && vertices <= 20000, winding.Indexed);
        var trigger = new BasicLocationTrigger("ring", points);
        // Containment must come out right whether or not the ring was indexed: (0.1, 0.1) lies
        // about 0.14° from the centre, (0.1, 1.1) about 1.10°, just beyond the rim.
        Assert.True(trigger.ContainsPoint(new MapCoordinate(0.1, 0.1)));
        Assert.False(trigger.ContainsPoint(new MapCoordinate(0.1, 1.1)));
    }

    [Theory]
    [InlineData(90.0)]
    [InlineData(-90.0)]
    public void An_outline_through_a_pole_is_counted_through_its_polar_edges_everywhere(double pole)
    {
        // A wedge from the pole down to 60°, 40° of longitude wide, finely divided along its rim.
        var points = new List<MapCoordinate> { new(pole, 0) };
        // Gives 101 rim vertices at longitudes 10 to 50. The two edges joining the rim to the pole
        // vertex are the polar edges under test.
        for (int i = 0; i <= 100; i++)
        {
            points.Add(new MapCoordinate(Math.Sign(pole) * 60, 10 + 0.4 * i));
        }

        var winding = new PolygonWinding(points);
        Assert.True(winding.Indexed);
        var random = new Random(90);
        for (int q = 0; q < 2000; q++)
        {
            double lat = random.NextDouble() * 180 - 90;
            // Every tenth query takes the longitude of a rim vertex, computed by the same
            // expression so that it matches to the last bit; these lie exactly on the border
            // between two edges. The others are spread over the whole sphere.
            double lng = q % 10 == 0 ? 10 + 0.4 * random.Next(101) : random.NextDouble() * 360 - 180;
            Assert.Equal(winding.ScanTurns(lat, lng), winding.Turns(lat, lng));
        }

        // Longitude means nothing at a pole, so both poles are asked separately; one of them is a
        // vertex of the outline.
        Assert.Equal(winding.ScanTurns(pole, 30), winding.Turns(pole, 30));
        Assert.Equal(winding.ScanTurns(-pole, 30), winding.Turns(-pole, 30));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(17)]
    [InlineData(40)]
    public void An_outline_winding_many_times_gives_up_where_the_scan_gives_up(int windings)
    {
        // A circle traced again and again, so that the count passes the limit where the scan stops
        // trusting it, at positions inside every loop and inside some of them (the radius grows).
        int n = windings * 25;
        // Each loop has 25 vertices and the radius grows by 0.001° a vertex, so 10 loops reach
        // about 1.25° and 40 loops about 2°. Positions within about 0.99° of the centre lie inside
        // all loops.
        var points = Enumerable.Range(0, n)
            .Select(i => new MapCoordinate(10 + (1 + 0.001 * i) * Math.Cos(2 * Math.PI * i / 25), 10 + (1 + 0.001 * i) * Math.Sin(2 * Math.PI * i / 25)))
            .ToList();
        var winding = new PolygonWinding(points);
        Assert.True(winding.Indexed);
        var random = new Random(windings);
        int nulls = 0;
        for (int q = 0; q < 400; q++)
        {
            double r = random.NextDouble() * 1.5;
            double angle = random.NextDouble() * 2 * Math.PI;
            double lat = 10 + r * Math.Cos(angle);
            double lng = 10 + r * Math.Sin(angle);
            int? scan = winding.ScanTurns(lat, lng);
            nulls += scan is null ? 1 : 0;
            // Null has to match as well: where the scan declines to answer, the index must decline
            // too, not return a number.
            Assert.Equal(scan, winding.Turns(lat, lng));
        }

        // With 10 loops no position may give null; with 17 or 40 at least one must. About two
        // thirds of the queries fall inside all loops, so the case is surely met.
        Assert.Equal(windings > 16, nulls > 0);
    }

    [Fact]
    public void A_jagged_outline_of_10000_vertices_is_indexed()
    {
        // Radii between 30 % and 100 % of the size: spikes reaching far round in longitude.
        var random = new Random(10000);
        var points = Enumerable.Range(0, 10000).Select(i =>
        {
            double angle = 2 * Math.PI * i / 10000;
            double r = 0.01 * (0.3 + 0.7 * random.NextDouble());
            return new MapCoordinate(52 + r * Math.Cos(angle), -1 + r * Math.Sin(angle));
        }).ToList();
        var winding = new PolygonWinding(points);
        Assert.True(winding.Indexed);
        for (int q = 0; q < 300; q++)
        {
            // The box reaches 0.011° each way while the outline reaches at most 0.01°, so queries
            // fall inside, among the spikes and outside.
            double lat = 52 + (random.NextDouble() * 2 - 1) * 0.011;
            double lng = -1 + (random.NextDouble() * 2 - 1) * 0.011;
            Assert.Equal(winding.ScanTurns(lat, lng), winding.Turns(lat, lng));
        }
    }

    [Fact]
    public void An_outline_going_back_and_forth_across_the_sphere_is_left_to_the_full_scan()
    {
        // Every edge spans 179.5° of longitude back and forth, so each would reach most buckets.
        var points = Enumerable.Range(0, 4000).Select(i => new MapCoordinate(60 + i * 0.005, i % 2 == 0 ? 0 : 179.5)).ToList();
        var winding = new PolygonWinding(points);
        // 4000 vertices are well within the size limits tested above, so it is the reach of the
        // edges that rules the index out. Turns must still answer, and the loop below holds it to
        // the scan.
        Assert.False(winding.Indexed);
        var random = new Random(4000);
        for (int q = 0; q < 50; q++)
        {
            double lat = 60 + random.NextDouble() * 30;
            double lng = random.NextDouble() * 360 - 180;
            Assert.Equal(winding.ScanTurns(lat, lng), winding.Turns(lat, lng));
        }
    }

    /// <summary>A star of 100 to 1,500 vertices: small or continental, at a pole, across the 180° meridian, or round a pole.</summary>
    private static List<MapCoordinate> LargeOutline(Random random, out double centreLat, out double centreLng, out double size)
    {
        // The upper bound of Next is exclusive, so there are 100 to 1499 vertices. Kind 1 sits at
        // a pole, 2 at the 180° meridian, 3 rings a pole and 0 lies anywhere up to 70° of
        // latitude.
        int n = random.Next(100, 1500);
        int kind = random.Next(4);
        centreLat = kind == 1 ? (random.Next(2) == 0 ? 89.9 : -89.9) : random.NextDouble() * 140 - 70;
        centreLng = kind == 2 ? 180 - random.NextDouble() * 0.01 : random.NextDouble() * 360 - 180;
        // The exponent runs from -3 to 1, giving sizes from 0.001° to 10° with each power of ten
        // equally likely.
        size = kind == 3 ? 30 : Math.Pow(10, random.NextDouble() * 4 - 3);
        if (kind == 3)
        {
            // Round a pole: a ring of wobbling latitude through every longitude.
            double ringLat = random.Next(2) == 0 ? 75 : -75;
            centreLat = ringLat;
            return Enumerable.Range(0, n)
                .Select(i => new MapCoordinate(ringLat + (random.NextDouble() - 0.5) * 10, -180 + 360.0 * i / n))
                .ToList();
        }

        var points = new List<MapCoordinate>(n);
        for (int i = 0; i < n; i++)
        {
            double angle = 2 * Math.PI * i / n;
            // Angles rise steadily while only the radius varies, so the outline never crosses
            // itself on the flat map, and it runs north to east, which is clockwise.
            double r = size * (0.3 + 0.7 * random.NextDouble());
            points.Add(new MapCoordinate(centreLat + r * Math.Cos(angle), centreLng + r * Math.Sin(angle)));
        }

        return points;
    }
}
