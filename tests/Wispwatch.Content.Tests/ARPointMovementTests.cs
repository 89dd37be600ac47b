/*
 * Pins down how an ARPoint walks its path: which point it heads for next, how far one step takes
 * it and which way it faces. Each path runs over corners of a small square; the tests call
 * movePoint with a distance in metres and read endPoint, currentPosition or travelDirection.
 * Sideways drift comes from the static ARPoint.WobbleSource, which the constructor sets to zero
 * and Dispose puts back, so expected distances are exact.
 */
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Wispwatch.Content.Tests;

// The wobble source is process-wide, so every test that moves a point lives in this one collection.
[Collection(nameof(ARPointMovementTests))]
public sealed class ARPointMovementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the source before it is
    /// replaced. xUnit builds a new instance for each test, which repeats the save and restore.
    /// </summary>
    private readonly Func<int, int, int> _originalWobble = ARPoint.WobbleSource;

    public ARPointMovementTests() => ARPoint.WobbleSource = (_, _) => 0;

    public void Dispose() => ARPoint.WobbleSource = _originalWobble;

    // Points about 111 m apart on a small square near the equator.
    private static readonly MapCoordinate A = new(0, 0), B = new(0.001, 0), C = new(0.001, 0.001), D = new(0, 0.001);

    private static ARPoint Path(TriggerType type, params MapCoordinate[] points) =>
        new("area", "Wisp", type, points.ToList(), 0, 50, 50, 90, 1, "ghost", "ghost", -1, 20, 1);

    private static double Metres(MapCoordinate from, MapCoordinate to) => from.DistanceTo(to, DistanceUnit.Kilometres) * 1000;

    /// <summary>The path points the object heads for, in turn, as it walks in small steps.</summary>
    private static List<MapCoordinate> Targets(ARPoint point, int count, double step = 5)
    {
        var targets = new List<MapCoordinate> { point.endPoint };
        // The step has to stay shorter than the shortest leg (5 m against about 111 m), or two
        // corners passed in one step would be recorded as one. The cap ends the loop if the target
        // stops changing.
        for (int i = 0; i < 10_000 && targets.Count < count; i++)
        {
            point.movePoint(step);
            // endPoint hands back the instances given to Path, so a different reference means that
            // a corner was reached.
            if (!ReferenceEquals(point.endPoint, targets[^1])) targets.Add(point.endPoint);
        }
        return targets;
    }

    [Fact]
    public void A_circuit_of_three_points_visits_them_in_turn()
    {
        var point = Path(TriggerType.Polygon, A, B, C);
        Assert.Equal([B, C, A, B, C, A], Targets(point, 6));
    }

    [Fact]
    public void A_back_and_forth_path_turns_at_both_ends()
    {
        var point = Path(TriggerType.Polyline, A, B, C, D);
        Assert.Equal([B, C, D, C, B, A, B, C], Targets(point, 8));
    }

    [Fact]
    public void A_path_of_two_points_shuttles_between_them()
    {
        var point = Path(TriggerType.Polyline, A, B);
        Assert.Equal([B, A, B, A], Targets(point, 4));
    }

    [Fact]
    public void A_step_beyond_a_corner_carries_on_along_the_next_leg_by_the_rest()
    {
        var point = Path(TriggerType.Polygon, A, B, C);
        double leg = Metres(A, B);

        point.movePoint(leg + 20);

        Assert.Same(C, point.endPoint);
        // The 20 m left over at B are spent on the leg towards C; dropping them would leave the
        // point standing on B.
        Assert.Equal(20, Metres(B, point.currentPosition), 3);
    }

    [Fact]
    public void A_step_may_pass_several_corners()
    {
        var point = Path(TriggerType.Polyline, A, B, C, D);

        // The three legs use up all but 10 m. The path turns at its end D, so the rest leads back
        // towards C.
        point.movePoint(Metres(A, B) + Metres(B, C) + Metres(C, D) + 10);

        Assert.Same(C, point.endPoint);
        Assert.Equal(10, Metres(D, point.currentPosition), 3);
    }

    [Fact]
    public void Travel_direction_points_at_the_target_not_along_the_wobble()
    {
        // 1999 gives a drift of 19 degrees. After 30 m of the 157 m diagonal the point is about 10
        // m off the line, so its bearing to C differs by about 4 degrees from the bearing at A.
        ARPoint.WobbleSource = (_, _) => 1999;
        var point = Path(TriggerType.Polyline, A, C);

        point.movePoint(30);

        Assert.Equal(point.currentPosition.BearingTo(C), point.travelDirection, 3);
        Assert.NotEqual(A.BearingTo(C), point.travelDirection, 1);
    }

    /// <summary>
    /// The expected degrees are the draw divided by 100 with the fraction dropped towards zero:
    /// -1999 gives -19 and -99 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-2000, -20)]
    [InlineData(-1999, -19)]
    [InlineData(-101, -1)]
    [InlineData(-99, 0)]
    [InlineData(0, 0)]
    [InlineData(150, 1)]
    [InlineData(1999, 19)]
    public void The_wobble_is_a_whole_number_of_degrees_from_minus_20_to_19(int drawn, int degrees)
    {
        (int Min, int Max) asked = default;
        ARPoint.WobbleSource = (min, max) => { asked = (min, max); return drawn; };
        var point = Path(TriggerType.Polyline, A, B);

        point.movePoint(10);

        Assert.Equal((-2000, 2000), asked);
        // A to B runs at bearing 0, so the heading measured from A is the wobble itself.
        // Normalising both sides lets a negative offset match its equivalent on the full circle.
        double heading = CoordinateHelpers.NormaliseBearing(A.BearingTo(point.currentPosition));
        Assert.Equal(CoordinateHelpers.NormaliseBearing(degrees), heading, 6);
    }

    [Fact]
    public void A_step_of_nothing_leaves_any_point_in_place()
    {
        var moving = Path(TriggerType.Polygon, A, B, C);
        var standing = new ARPoint(A, "Wisp", "area", 0, 50, 50, "ghost", "ghost", -1, 20, 1);

        moving.movePoint(0);
        standing.movePoint(0);

        Assert.Same(A, moving.currentPosition);
        Assert.Same(A, standing.currentPosition);
    }

    [Fact]
    public void A_step_of_nothing_still_turns_the_heading_towards_the_next_point()
    {
        var point = Path(TriggerType.Polyline, A, C);

        point.movePoint(0);

        Assert.Same(A, point.currentPosition);
        Assert.Equal(A.BearingTo(C), point.travelDirection, 3);
        Assert.InRange(point.travelDirection, 44, 46);
    }

    [Fact]
    public void A_path_of_one_point_does_not_move_and_stays_moving_until_a_capture_resets_it()
    {
        var point = Path(TriggerType.Polyline, A);

        Assert.Equal(0f, point.movementSpeed);
        Assert.Equal(ARPointStatus.Moving, point.status);
        Assert.Same(A, point.endPoint);
    }

    [Fact]
    public void A_path_whose_points_coincide_has_no_speed_and_goes_nowhere()
    {
        var point = Path(TriggerType.Polyline, A, new MapCoordinate(0, 0));
        Assert.Equal(0f, point.movementSpeed);

        point.movePoint(10);
        Assert.True(point.currentPosition.Equals(A));
    }

    [Fact]
    public void Walking_a_circuit_of_coincident_points_ends_instead_of_running_round_for_ever()
    {
        // Legs of zero length use up none of the 10 m, so a walk that only carried the rest over
        // to the next leg would circle without end. That movePoint returns is itself part of the
        // check.
        var point = Path(TriggerType.Polygon, A, new MapCoordinate(0, 0), new MapCoordinate(0, 0), new MapCoordinate(0, 0));

        point.movePoint(10);

        Assert.True(point.currentPosition.Equals(A));
    }

    [Fact]
    public void A_path_needs_a_point()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Path(TriggerType.Polygon));
    }
}
