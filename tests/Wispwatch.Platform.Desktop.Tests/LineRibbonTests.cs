using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public sealed class LineRibbonTests
{
    /// <summary>Far in front of the lines (all in the plane z = 0), so the ribbons lie in that plane.</summary>
    private static readonly Vector3 Eye = new(5, 2.5f, -10000);

    private static List<Vector3> Build(Vector3[] points, float start, float end, int corners, bool loop = false)
    {
        var triangles = new List<Vector3>();
        LineRibbon.Build(points, loop, start, end, corners, Eye, triangles);
        Assert.Equal(0, triangles.Count % 3);
        return triangles;
    }

    /// <summary>How far the ribbon reaches across the line (along y) near a point of a line along x.</summary>
    private static float HalfWidthNear(List<Vector3> triangles, float x) =>
        triangles.Where(v => MathF.Abs(v.X - x) < 0.01f).Max(v => MathF.Abs(v.Y));

    [Fact]
    public void The_width_goes_evenly_from_the_start_width_to_the_end_width()
    {
        var ribbon = Build([new(0, 0, 0), new(5, 0, 0), new(10, 0, 0)], start: 0.2f, end: 1.0f, corners: 2);
        Assert.Equal(0.1f, HalfWidthNear(ribbon, 0), 3);
        Assert.Equal(0.3f, HalfWidthNear(ribbon, 5), 3);
        Assert.Equal(0.5f, HalfWidthNear(ribbon, 10), 3);
    }

    [Fact]
    public void Without_corner_vertices_the_pieces_are_stretched_so_a_corner_closes_square()
    {
        var ribbon = Build([new(0, 0, 0), new(5, 0, 0), new(5, 5, 0)], 1, 1, corners: 0);
        // The outside of the corner at (5, 0) is the square's corner (5.5, -0.5).
        Assert.Contains(ribbon, v => Vector3.Distance(v, new Vector3(5.5f, -0.5f, 0)) < 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(16)]
    public void Corner_vertices_round_the_outside_of_a_corner(int corners)
    {
        var ribbon = Build([new(0, 0, 0), new(5, 0, 0), new(5, 5, 0)], 1, 1, corners);
        var joint = new Vector3(5, 0, 0);
        var near = ribbon.Where(v => Vector3.Distance(v, joint) < 0.9f).ToList();
        // Nothing reaches beyond half the width from the corner point: the corner is round, not square.
        Assert.All(near, v => Assert.True(Vector3.Distance(v, joint) <= 0.5f + 1e-3f, $"{v} sticks out of the round corner"));
        // The fan's points lie on that circle, round the outside (x beyond 5, y below 0), one more than the corner vertices.
        var arc = near.Where(v => v.X > 5.01f && v.Y < -0.01f).Select(v => (MathF.Round(v.X, 3), MathF.Round(v.Y, 3))).Distinct().ToList();
        Assert.Equal(corners, arc.Count);
        Assert.All(near.Where(v => v.X > 5.01f && v.Y < -0.01f), v => Assert.Equal(0.5f, Vector3.Distance(v, joint), 3));
    }

    [Fact]
    public void A_loop_closes_with_the_end_width_and_rounds_the_corner_where_it_closes()
    {
        var square = new Vector3[] { new(0, 0, 0), new(10, 0, 0), new(10, 5, 0), new(0, 5, 0) };
        var ribbon = Build(square, 0.2f, 1.0f, corners: 3, loop: true);
        // The closing piece runs from (0, 5) down to (0, 0), reaching the end width there.
        var closing = ribbon.Where(v => MathF.Abs(v.Y - 0.05f) < 0.06f && v.X < 0.6f && v.X > -0.6f).ToList();
        Assert.Contains(closing, v => MathF.Abs(v.X + 0.5f) < 0.01f);
        // The corner at the first point has its fan too: points round the outside (x and y below 0).
        Assert.Contains(ribbon, v => v.X < -0.01f && v.Y < -0.01f);
    }

    [Fact]
    public void A_line_that_turns_back_on_itself_gets_a_round_end_at_the_turn()
    {
        var ribbon = Build([new(0, 0, 0), new(5, 0, 0), new(0, 0.0001f, 0)], 1, 1, corners: 5);
        // The outside of the turn is straight ahead of the first piece: the fan reaches x = 5.5.
        Assert.Contains(ribbon, v => MathF.Abs(v.X - 5.5f) < 0.02f && MathF.Abs(v.Y) < 0.05f);
        Assert.All(ribbon, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }

    [Fact]
    public void The_sky_goes_from_the_horizons_colour_to_the_zeniths_by_how_far_up_one_looks()
    {
        var settings = new RenderSettings { SkyHorizonColour = new Vector4(1, 1, 1, 1), SkyZenithColour = new Vector4(0, 0, 1, 1) };
        Assert.Equal(settings.SkyHorizonColour, SkyGradient.Towards(settings, new Vector3(0, -1, 1)));
        Assert.Equal(settings.SkyHorizonColour, SkyGradient.Towards(settings, Vector3.UnitZ));
        Assert.Equal(settings.SkyZenithColour, SkyGradient.Towards(settings, Vector3.UnitY * 3));
        // 30° up: the sine is 0.5, its square root a little over 0.7 of the way.
        var thirty = SkyGradient.Towards(settings, new Vector3(0, 0.5f, MathF.Sqrt(0.75f)));
        Assert.Equal(1 - MathF.Sqrt(0.5f), thirty.X, 4);
    }
}
