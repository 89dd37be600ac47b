/*
 * Pins down the numeric behaviour of CoordinateHelpers: great-circle distances, bearings, angle
 * wrapping, destination points and the nearest point on a segment. Expected values come from the
 * formula worked out in the test, from simple geometry around the origin, or from properties
 * checked on random input. A precision argument marks where rounding is tolerated; equality
 * without one demands the exact double, so even regrouping a calculation in the helpers can fail a
 * test. The edges that matter are the 180th meridian, the poles, coinciding points and the open
 * ends of the ranges.
 */
using FsCheck;
using FsCheck.Xunit;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class CoordinateHelpersTests
{
    /// <summary>
    /// About 111.195 km: one degree of arc on a sphere of radius 6371 km.
    /// </summary>
    private const double OneDegreeKm = 6371 * Math.PI / 180;

    /// <summary>
    /// The last case crosses the 180th meridian: the longitudes differ by 359, yet the points are
    /// one degree apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, 179.5, 0, -179.5)]
    public void Haversine_gives_one_degree_of_great_circle(double lat1, double lon1, double lat2, double lon2)
    {
        Assert.Equal(OneDegreeKm, CoordinateHelpers.Haversine(lat1, lon1, lat2, lon2), 9);
    }

    [Fact]
    public void Haversine_from_a_point_to_itself_is_zero()
    {
        Assert.Equal(0, CoordinateHelpers.Haversine(51.5, -0.1, 51.5, -0.1));
    }

    [Fact]
    public void Haversine_follows_the_formula_bit_for_bit()
    {
        double lat1 = 51.501, lon1 = -0.142, lat2 = 48.8584, lon2 = 2.2945;
        double a = Math.Sin((lat2 - lat1) * Math.PI / 180 * 0.5);
        double b = Math.Sin((lon2 - lon1) * Math.PI / 180 * 0.5);
        // The grouping of the products is part of the expectation, since another order may change
        // the last bit; 12742 below is twice the radius.
        double h = a * a + Math.Cos(lat2 * Math.PI / 180) * (Math.Cos(lat1 * Math.PI / 180) * (b * b));
        Assert.Equal(Math.Asin(Math.Sqrt(h)) * 12742, CoordinateHelpers.Haversine(lat1, lon1, lat2, lon2));
    }

    [Fact]
    public void Haversine_of_nearly_antipodal_points_is_half_the_circumference_not_NaN()
    {
        // These points drive the haversine term a hair above 1 by rounding.
        double d = CoordinateHelpers.Haversine(57.80681092655604, -84.44397463670185, -57.80681092637678, 95.55602536329815);
        // Asin of a value above 1 is NaN, so the term has to be limited to 1 before the arcsine.
        Assert.False(double.IsNaN(d));
        Assert.Equal(Math.PI * 6371, d, 6);
    }

    /// <summary>
    /// Arguments run latitude, then longitude. West is 270, not -90, and coinciding points give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(0, 0, 0)]
    public void GetAngle_gives_compass_bearings_from_the_origin(double lat, double lon, double expected)
    {
        Assert.Equal(expected, CoordinateHelpers.GetAngle(0, 0, lat, lon), 12);
    }

    [Fact]
    public void Turn_angle_is_the_signed_difference_of_the_two_bearings()
    {
        // At the origin, from the direction west (270) to the direction north (0) is a quarter turn clockwise.
        Assert.Equal(90, CoordinateHelpers.GetAngle(0, -1, 0, 0, 1, 0), 9);
        // Swapping the outer points reverses the sign: north (0) to west (270) is 270, which wraps
        // to -90.
        Assert.Equal(-90, CoordinateHelpers.GetAngle(1, 0, 0, 0, 0, -1), 9);
        // Exactly opposite directions give -180.
        Assert.Equal(-180, CoordinateHelpers.GetAngle(0, 0, 0, 1, 0, 2));
    }

    /// <summary>
    /// The result is the second angle minus the first: 10 - 350 = -340, wrapped to 20. The range
    /// includes -180 and excludes 180, so a half turn is -180 either way.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, -180)]
    [InlineData(0, -180, -180)]
    [InlineData(-30, 30, 60)]
    public void AngleDifference_is_wrapped_into_minus_180_to_180(double a, double b, double expected)
    {
        Assert.Equal(expected, CoordinateHelpers.AngleDifference(a, b));
    }

    [Fact]
    public void AngleSubtract_and_AngleAddition_wrap_their_results()
    {
        // The order is the reverse of AngleDifference, first minus second: 350 - 10 = 340, wrapped
        // to -20.
        Assert.Equal(-20, CoordinateHelpers.AngleSubtract(350, 10));
        Assert.Equal(0, CoordinateHelpers.AngleAddition(350, 10));
        Assert.Equal(-180, CoordinateHelpers.AngleAddition(90, 90));
        Assert.Equal(-30, CoordinateHelpers.AngleSubtract(-30, 0));
    }

    /// <summary>
    /// 360 itself becomes 0, and -720.5 plus three full turns is 359.5.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(720, 0)]
    [InlineData(360, 0)]
    [InlineData(-720.5, 359.5)]
    public void NormaliseBearing_gives_a_bearing_in_0_to_360(double value, double expected)
    {
        Assert.Equal(expected, CoordinateHelpers.NormaliseBearing(value));
    }

    /// <summary>
    /// Here the closed end is the upper one: -180 becomes 180, unlike the angle functions, which
    /// turn 180 into -180.
    /// </summary>
    [Theory]
    [InlineData(-180, 180)]
    [InlineData(190, -170)]
    [InlineData(180, 180)]
    [InlineData(540, 180)]
    [InlineData(-190, 170)]
    public void NormaliseLongitude_gives_a_longitude_in_minus_180_to_180(double value, double expected)
    {
        Assert.Equal(expected, CoordinateHelpers.NormaliseLongitude(value));
    }

    [Property(MaxTest = 1000)]
    public bool Normalisations_stay_in_range_for_any_finite_input(NormalFloat value)
    {
        double x = value.Get;
        double bearing = CoordinateHelpers.NormaliseBearing(x);
        double wrapped = CoordinateHelpers.AngleDifference(0, x);
        bool bearingOk = bearing >= 0 && bearing < 360;
        bool wrapOk = wrapped >= -180 && wrapped < 180;
        // The longitude range is required only from -540 upwards; the other two checks cover every
        // generated value.
        bool longitudeOk = x < -540 || (CoordinateHelpers.NormaliseLongitude(x) > -180 && CoordinateHelpers.NormaliseLongitude(x) <= 180);
        return bearingOk && wrapOk && longitudeOk;
    }

    /// <summary>
    /// Rounding is the risk here: -1e-300 + 360 is exactly 360 in a double, just outside the range,
    /// and near 1e17 neighbouring doubles lie 16 apart.
    /// </summary>
    [Theory]
    [InlineData(1e-300)]
    [InlineData(-1e-300)]
    [InlineData(-360.00000000000006)]
    [InlineData(359.99999999999994)]
    [InlineData(-179.99999999999997)]
    [InlineData(1e17)]
    [InlineData(-1e17)]
    public void Normalisations_stay_in_range_next_to_their_boundaries(double x)
    {
        double bearing = CoordinateHelpers.NormaliseBearing(x);
        // InRange includes both ends, so the largest double below 360 stands in for an open upper
        // end.
        Assert.InRange(bearing, 0, Math.BitDecrement(360.0));
        Assert.InRange(CoordinateHelpers.AngleAddition(x, 0), -180, Math.BitDecrement(180.0));
    }

    [Fact]
    public void Destination_north_from_the_origin_follows_the_formula()
    {
        var p = CoordinateHelpers.DestinationPointFromBearingAndDistance(new MapCoordinate(0, 0), 100, 0);
        // Distance over radius is the angle in radians; 100 km comes to about 0.8993 degrees.
        Assert.Equal(100 / 6371.0 * 180 / Math.PI, p.Latitude, 12);
        Assert.Equal(0, p.Longitude);
    }

    [Theory]
    [InlineData(54.1053, -2.5592, 0.0011, 93.5)]
    [InlineData(0, 179.5, 111.19, 90)]
    [InlineData(-33.9, 151.2, 2.5, 271)]
    public void Destination_in_plain_degrees_is_the_coordinates_one_with_its_longitude_not_yet_brought_in(double lat, double lng, double km, double bearing)
    {
        var coordinate = CoordinateHelpers.DestinationPointFromBearingAndDistance(new MapCoordinate(lat, lng), km, bearing);
        var (latitude, longitude) = CoordinateHelpers.DestinationPointFromBearingAndDistance(lat, lng, km, bearing);
        Assert.Equal(coordinate.Latitude, latitude, 12);
        // The overload on plain numbers may answer past 180: 111.19 km east of 179.5 is about
        // 180.5, which normalises to about -179.5 as in the coordinate.
        Assert.Equal(coordinate.Longitude, CoordinateHelpers.NormaliseLongitude(longitude), 12);
    }

    [Fact]
    public void Destination_across_the_180th_meridian_comes_back_in_range()
    {
        var p = CoordinateHelpers.DestinationPointFromBearingAndDistance(new MapCoordinate(0, 179.5), OneDegreeKm, 90);
        Assert.Equal(-179.5, p.Longitude, 9);
    }

    /// <summary>
    /// The start is about 0.00972 degrees short of the pole, which at 111.195 km a degree is the
    /// 1.08 km travelled.
    /// </summary>
    [Fact]
    public void Destination_that_reaches_a_pole_by_rounding_is_a_coordinate_not_an_error()
    {
        // Without care, the sine of the new latitude comes out a hair above 1 here.
        var p = CoordinateHelpers.DestinationPointFromBearingAndDistance(new MapCoordinate(89.99028240785016, 0), 1.080546946015906, 0);
        Assert.InRange(p.Latitude, 89.999, 90);
    }

    /// <summary>
    /// Seeds are mapped to latitudes from -80 to 80, clear of the poles where bearings degenerate,
    /// and to distances from 0.01 to about 5000 km. The distance tolerance is relative above 1 km
    /// and absolute below it.
    /// </summary>
    [Property(MaxTest = 300)]
    public bool Destination_and_bearing_round_trip(NormalFloat latSeed, NormalFloat lngSeed, NormalFloat bearingSeed, NormalFloat distanceSeed)
    {
        double lat = Fraction(latSeed.Get) * 160 - 80;
        double lng = Fraction(lngSeed.Get) * 360 - 180;
        double bearing = Fraction(bearingSeed.Get) * 360;
        double km = 0.01 + Fraction(distanceSeed.Get) * 5000;
        var start = new MapCoordinate(lat, lng);
        var end = CoordinateHelpers.DestinationPointFromBearingAndDistance(start, km, bearing);
        double distanceBack = start.DistanceTo(end, DistanceUnit.Kilometres);
        double bearingBack = start.BearingTo(end);
        // AngleDifference makes bearings on either side of north, such as 359.9999999 and 0, count
        // as close.
        return Math.Abs(distanceBack - km) < 1e-6 * Math.Max(1, km)
            && Math.Abs(CoordinateHelpers.AngleDifference(bearing, bearingBack)) < 1e-6;
    }

    /// <summary>
    /// The point lies one degree north of the middle of a segment two degrees long.
    /// </summary>
    [Fact]
    public void FindDistanceToSegment_takes_the_short_way_across_the_180th_meridian()
    {
        var pt = new MapCoordinate(1, 180);
        double d = CoordinateHelpers.FindDistanceToSegment(pt, new MapCoordinate(0, 179), new MapCoordinate(0, -179), out var closest);
        Assert.Equal(0, closest.Latitude, 12);
        Assert.Equal(180, closest.Longitude, 12);
        Assert.Equal(OneDegreeKm, d, 9);
    }

    [Fact]
    public void FindDistanceToSegment2_does_not_know_the_180th_meridian()
    {
        var pt = new MapCoordinate(1, 180);
        CoordinateHelpers.FindDistanceToSegment2(pt, new MapCoordinate(0, 179), new MapCoordinate(0, -179), out var closest);
        Assert.Equal(0, closest.Latitude, 12);
        // Taken as plain numbers, the segment runs from 179 down through 0 to -179, so 180 lies
        // beyond its first end and the answer is that end.
        Assert.Equal(179, closest.Longitude, 12);
    }

    [Fact]
    public void Segment_whose_ends_coincide_answers_its_first_end_itself()
    {
        var p1 = new MapCoordinate(0, 0);
        var p2 = new MapCoordinate(0, 0);
        double d = CoordinateHelpers.FindDistanceToSegment(new MapCoordinate(0, 1), p1, p2, out var closest);
        // The ends are equal but separate objects, so Same shows that the first instance itself is
        // handed back.
        Assert.Same(p1, closest);
        Assert.Equal(CoordinateHelpers.Haversine(0, 1, 0, 0), d);
    }

    [Fact]
    public void Point_beyond_the_second_end_gets_a_new_coordinate_equal_to_it()
    {
        var p1 = new MapCoordinate(0, 0);
        var p2 = new MapCoordinate(0, 1);
        double d = CoordinateHelpers.FindDistanceToSegment(new MapCoordinate(0, 3), p1, p2, out var closest);
        // Callers may rely on equality with the second end, not on identity; the distance is that
        // from longitude 3 back to 1.
        Assert.NotSame(p2, closest);
        Assert.True(p2.Equals(closest));
        Assert.Equal(2 * OneDegreeKm, d, 9);
    }

    /// <summary>
    /// The nearest point is found by treating degrees as flat coordinates, here halfway along,
    /// while the distance to it is the great-circle one.
    /// </summary>
    [Fact]
    public void Point_beside_the_segment_projects_onto_it_in_the_degree_plane()
    {
        double d = CoordinateHelpers.FindDistanceToSegment(new MapCoordinate(1, 0.5), new MapCoordinate(0, 0), new MapCoordinate(0, 1), out var closest);
        Assert.Equal(0, closest.Latitude, 12);
        Assert.Equal(0.5, closest.Longitude, 12);
        Assert.Equal(OneDegreeKm, d, 9);
    }

    /// <summary>
    /// Exact equality fixes the order: multiply by pi, then divide by 180, and the reverse for
    /// degrees. A precomputed factor could differ in the last bit.
    /// </summary>
    [Fact]
    public void Angle_conversions_follow_their_order_of_operations()
    {
        Assert.Equal(33.3 * Math.PI / 180, CoordinateHelpers.toRadians(33.3));
        Assert.Equal(0.7 / Math.PI * 180, CoordinateHelpers.toDegrees(0.7));
        Assert.Equal(6371.0, CoordinateHelpers.RADIUS_EARTH);
    }

    /// <summary>
    /// Maps a seed into 0 to 1, with 1 excluded: -2.75 gives 0.75. An infinite or NaN seed leaves a
    /// NaN remainder and gives 0.5.
    /// </summary>
    private static double Fraction(double x)
    {
        double f = Math.Abs(x) % 1;
        return double.IsFinite(f) ? f : 0.5;
    }
}
