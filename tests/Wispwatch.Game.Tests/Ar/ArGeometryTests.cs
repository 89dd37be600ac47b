using System.Numerics;
using LocationTriggering;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.Ar;

public class ArGeometryTests
{
    private static readonly MapCoordinate User = new(54.1050, -2.5600);

    // Points 100 m from the user, worked out by hand on the 6371 km sphere.
    [Theory]
    [InlineData(54.105899322, -2.560000000, 100, 0)]       // north: +x
    [InlineData(54.104999990, -2.558466111, 0, -100)]      // east: z = -100
    [InlineData(54.104100678, -2.560000000, -100, 0)]      // south
    [InlineData(54.104999990, -2.561533889, 0, 100)]       // west: +z
    [InlineData(54.105635912, -2.558915360, 70.711, -70.711)] // north-east
    [InlineData(54.1050, -2.5600, 0, 0)]                   // the user's own place
    public void A_point_lands_at_its_metres_north_and_west(double lat, double lng, float north, float west)
    {
        var (a, b) = LocativeTarget.mapToGame(new MapCoordinate(lat, lng), User);
        Assert.Equal(north, a, 0.05f);
        Assert.Equal(west, b, 0.05f);
    }

    [Theory]
    [InlineData(41f, 0.5f)]
    [InlineData(42f, null)]
    [InlineData(50f, null)]
    [InlineData(25f, 1f)]
    [InlineData(9f, 0.5f)]
    [InlineData(8f, null)]
    [InlineData(3f, null)]
    public void A_label_fades_in_two_metre_bands_at_either_end(float distance, float? opacity)
    {
        var label = new LocativeLabel();
        var seen = label.OpacityAt(distance);
        if (opacity is null) Assert.Null(seen);
        else Assert.Equal(opacity.Value, seen!.Value, 1e-4f);
    }

    [Theory]
    [InlineData(3.6f, 4.0f, 48.4555f)]
    [InlineData(4.2f, 4.25f, 52.5896f)] // the simulator's back wide-angle camera
    [InlineData(3.0f, 9.0f, 18.9246f)]  // its telephoto
    public void The_field_of_view_comes_from_the_sensor_height_and_first_focal_length(float sensorHeight, float focal, float degrees)
    {
        var device = new CameraDevice("c", false, "WideAngle", 5f, sensorHeight, [focal, 99f]);
        Assert.Equal(degrees, LocativeGPS.FieldOfViewOf(device)!.Value, 0.001f);
    }

    [Fact]
    public void A_camera_without_focal_lengths_keeps_the_view_it_has()
    {
        Assert.Null(LocativeGPS.FieldOfViewOf(new CameraDevice("c", false, "WideAngle", 5f, 4f, [])));
        Assert.Null(LocativeGPS.FieldOfViewOf(null));
    }

    [Fact]
    public void A_rectangular_block_is_a_closed_prism_of_8_vertices_4_cap_and_8_side_triangles()
    {
        var centre = new MapCoordinate(54.1050, -2.5600);
        var block = new Hollowmere.Classes.Occlusion("0", [Near(10, -5), Near(10, 5), Near(20, 5), Near(20, -5)], 10);
        var mesh = RenderOcclusions.Prism(block, block.Centre!);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.All(mesh.Positions.Take(4), p => Assert.Equal(-2f, p.Y));
        Assert.All(mesh.Positions.Skip(4), p => Assert.Equal(10f, p.Y));
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 6, 5, 4, 4, 7, 6 }, mesh.Indices.Take(12));
        AssertClosed(mesh);
        _ = centre;
    }

    public static TheoryData<float[]> ConcaveOutlines => new()
    {
        // An L-shaped house: a fan from its first corner would cover the yard.
        new float[] { 0, 0, 20, 0, 20, 8, 8, 8, 8, 20, 0, 20 },
        // A U-shaped court of eight corners, wound the other way.
        new float[] { 0, 0, 0, 30, 10, 30, 10, 10, 20, 10, 20, 30, 30, 30, 30, 0 },
        // A concave quadrilateral (an arrowhead), reflex at its second corner.
        new float[] { 0, 0, 5, 4, 10, 0, 5, 10 },
    };

    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void Caps_of_concave_blocks_cover_the_outline_exactly_once(float[] xy)
    {
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        var caps = RenderOcclusions.CapTriangles(points);
        Assert.Equal(points.Length - 2, caps.Count);
        float area = MathF.Abs(PolygonTriangulation.SignedArea(points)) / 2;
        float sum = 0;
        foreach (var (a, b, c) in caps)
        {
            float twice = Cross(points[b] - points[a], points[c] - points[a]);
            // Every triangle winds as the outline does, so none is turned over.
            Assert.Equal(MathF.Sign(PolygonTriangulation.SignedArea(points)), MathF.Sign(twice));
            sum += MathF.Abs(twice) / 2;
            var centroid = (points[a] + points[b] + points[c]) / 3;
            Assert.True(Inside(points, centroid), $"triangle ({a}, {b}, {c}) lies outside the outline");
        }
        Assert.Equal(area, sum, 0.01f);
    }

    [Theory]
    [InlineData(10f, 12f, 11f)]
    [InlineData(10f, 10.5f, 10.5f)]   // the last step lands on the heading
    [InlineData(359.5f, 0.2f, 0.2f)]  // across north, the short way
    [InlineData(350f, 20f, 351f)]
    [InlineData(20f, 350f, 19f)]
    [InlineData(0f, 180f, -1f)]       // opposite: anticlockwise
    [InlineData(90f, 20f, 89f)]       // a 70 degree jump at a corner is taken one degree at a time
    public void A_heading_turns_the_short_way_by_at_most_the_step(float from, float to, float after)
    {
        Assert.Equal(after, Towards.Heading(from, to, 1f), 1e-4f);
    }

    [Theory]
    [InlineData(52f, 0, true, 0)]      // e about 2.3 with no bad checks: calibrated at once
    [InlineData(49.7f, 2, false, 0)]   // e below 1 works a count of 2 off without reporting calibrated
    [InlineData(53.2f, 2, false, 1)]   // 3 ≤ e ≤ 5 takes one off
    [InlineData(47.2f, 2, false, 0)]   // 1 ≤ e < 3 takes two off
    [InlineData(60f, 9, false, 10)]    // bad: one more
    [InlineData(60f, 10, false, 10)]   // never above 10
    public void A_check_reports_calibrated_only_when_good_with_no_bad_checks_left(float strength, int count, bool calibrated, int countAfter)
    {
        var c = new Calibration { ErrorCount = count };
        Assert.Equal(calibrated, c.Check(new Vector3(0, strength, 0)));
        Assert.Equal(countAfter, c.ErrorCount);
    }

    [Fact]
    public void Bad_checks_in_a_row_cap_the_count_at_10_and_good_ones_must_bring_it_to_0_first()
    {
        var c = new Calibration();
        for (int i = 0; i < 25; i++) Assert.False(c.Check(new Vector3(80, 0, 0)));
        Assert.Equal(10, c.ErrorCount);
        int good = 0;
        while (!c.Check(new Vector3(0, 0, 49.7f))) good++;
        Assert.Equal(4, good); // 10 → 7 → 4 → 1 → 0, then the fifth good check counts
    }

    [Fact]
    public void The_average_of_readings_is_their_mean()
    {
        var mean = Calibration.Average([new(10, 20, -30), new(12, 22, -28), new(14, 18, -32)]);
        Assert.Equal(new Vector3(12, 20, -30), mean);
    }

    private static MapCoordinate Near(double north, double east)
    {
        var (lat, lng) = ArHosts.Offset(north, east);
        return new MapCoordinate(lat, lng);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p) => PlanarPolygon.Contains(polygon, p);

    /// <summary>Every edge of a closed surface is shared by exactly two triangles.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        var edges = new Dictionary<(int, int), int>();
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = ix[t + k], b = ix[t + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }
}
