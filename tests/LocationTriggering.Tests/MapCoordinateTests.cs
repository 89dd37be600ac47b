/*
 * Checks how MapCoordinate normalises its numbers, compares, measures and prints. The constructor
 * folds any finite pair to a latitude from -90 to 90 and a longitude above -180 up to 180, and
 * rejects the rest. Theories pin exact results, while FsCheck properties test the range alone on
 * generated numbers. Equality comes in two forms, by value through the typed Equals and by
 * identity through the object one, and collections get the second.
 */
using System.Globalization;
using FsCheck;
using FsCheck.Xunit;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class MapCoordinateTests
{
    private const double OneDegreeKm = 6371 * Math.PI / 180;

    /// <summary>
    /// A latitude past the pole comes down the other side: 95 becomes 85 and longitude 10 turns by
    /// 180 to -170. Latitude 90 itself does not fold, so its longitude stays 10, and -180 is stored
    /// as 180.
    /// </summary>
    [Theory]
    [InlineData(0, -180, 0, 180)]
    [InlineData(95, 10, 85, -170)]
    [InlineData(-95, -10, -85, 170)]
    [InlineData(10, 190, 10, -170)]
    [InlineData(100, -180, 80, 0)]
    [InlineData(90, 10, 90, 10)]
    [InlineData(-90, -180, -90, 180)]
    [InlineData(45, 180, 45, 180)]
    [InlineData(180, 0, 0, 180)]
    [InlineData(10, -190, 10, 170)]
    public void Constructor_normalises_out_of_range_values(double lat, double lng, double expectedLat, double expectedLng)
    {
        var c = new MapCoordinate(lat, lng);
        Assert.Equal(expectedLat, c.Latitude);
        Assert.Equal(expectedLng, c.Longitude);
    }

    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(0, double.NaN)]
    [InlineData(0, double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity, 0)]
    public void Constructor_rejects_values_that_are_not_finite_numbers(double lat, double lng)
    {
        var error = Assert.Throws<InvalidCoordinateException>(() => new MapCoordinate(lat, lng));
        // The text is pinned word for word, and infinities get the same message as NaN.
        Assert.Equal("Invalid Coordinate both latitude and longitude must have a value", error.Message);
    }

    /// <summary>
    /// Whole turns go first, then the fold. For -1190, adding 1080 gives -110, which is past the
    /// south pole and folds to -70, turning longitude 10 to -170. For -1000 the same step gives 80,
    /// with no fold.
    /// </summary>
    [Theory]
    [InlineData(-1000, 0, 80, 0)]
    [InlineData(0, -1000, 0, 80)]
    [InlineData(-1190, 10, -70, -170)]
    [InlineData(-1000000, 12, 80, 12)]
    [InlineData(1000000, -1000000, -80, 80)]
    [InlineData(0, -900.5, 0, 179.5)]
    [InlineData(-540, 10, 0, -170)]
    public void Values_many_turns_below_zero_fold_like_any_others(double lat, double lng, double expectedLat, double expectedLng)
    {
        // The remainder keeps the sign of its dividend; far below zero it must not carry the
        // coordinate out of range (a latitude of 100, a longitude of -280).
        var c = new MapCoordinate(lat, lng);
        Assert.Equal(expectedLat, c.Latitude);
        Assert.Equal(expectedLng, c.Longitude);
    }

    [Property(MaxTest = 500)]
    public bool Constructor_keeps_pairs_of_any_size_in_range(int latTurns, int lngTurns, NormalFloat latSeed, NormalFloat lngSeed)
    {
        // Far beyond the few turns the default generator reaches, on either side of zero.
        double lat = latTurns * 1e4 * Fraction(latSeed.Get);
        double lng = lngTurns * 1e4 * Fraction(lngSeed.Get);
        var c = new MapCoordinate(lat, lng);
        return c.Latitude >= -90 && c.Latitude <= 90 && c.Longitude > -180 && c.Longitude <= 180;
    }

    /// <summary>
    /// NormalFloat leaves out NaN and the infinities, so the constructor has no reason to throw
    /// here.
    /// </summary>
    [Property(MaxTest = 500)]
    public bool Constructor_keeps_every_finite_pair_in_range(NormalFloat lat, NormalFloat lng)
    {
        var c = new MapCoordinate(lat.Get, lng.Get);
        return c.Latitude >= -90 && c.Latitude <= 90 && c.Longitude > -180 && c.Longitude <= 180;
    }

    [Fact]
    public void Equals_treats_every_longitude_at_a_pole_as_one_point()
    {
        Assert.True(new MapCoordinate(90, 10).Equals(new MapCoordinate(90, -120)));
        Assert.True(new MapCoordinate(-90, 0).Equals(new MapCoordinate(-90, 45)));
        // The longitude is ignored at a pole, but the two poles remain different points.
        Assert.False(new MapCoordinate(90, 0).Equals(new MapCoordinate(-90, 0)));
    }

    [Fact]
    public void Equals_is_exact_and_unites_the_two_numbers_of_the_180th_meridian()
    {
        Assert.True(new MapCoordinate(0, -180).Equals(new MapCoordinate(0, 180)));
        double lat = 12.5;
        // BitIncrement gives the very next double, so this shows that Equals allows no tolerance
        // at all.
        double nextLat = Math.BitIncrement(lat);
        Assert.False(new MapCoordinate(lat, 3).Equals(new MapCoordinate(nextLat, 3)));
        Assert.False(new MapCoordinate(1, 3).Equals(new MapCoordinate(1, 3.0000000001)));
    }

    [Fact]
    public void Generic_comparisons_use_identity()
    {
        var a = new MapCoordinate(1, 2);
        var b = new MapCoordinate(1, 2);
        var list = new List<MapCoordinate> { a };
        // List.Remove goes through the default comparer, which ends in identity for this type, so
        // a twin with equal numbers is not found.
        Assert.False(list.Remove(b));
        Assert.True(list.Remove(a));
        Assert.False(((object)a).Equals(b));
    }

    [Fact]
    public void Equals_requires_a_coordinate()
    {
        // The cast selects the typed overload, which throws on null instead of answering false.
        Assert.Throws<ArgumentNullException>(() => new MapCoordinate(0, 0).Equals((MapCoordinate)null!));
    }

    [Fact]
    public void DistanceTo_converts_the_great_circle_distance()
    {
        var origin = new MapCoordinate(0, 0);
        var east = new MapCoordinate(0, 1);
        Assert.Equal(OneDegreeKm, origin.DistanceTo(east, DistanceUnit.Kilometres), 9);
        // No precision is given, so the conversion must be exactly the kilometre result times the
        // factor, to the last bit.
        Assert.Equal(origin.DistanceTo(east, DistanceUnit.Kilometres) * 1000, origin.DistanceTo(east, DistanceUnit.Metres));
        Assert.Equal(origin.DistanceTo(east, DistanceUnit.Kilometres) * 0.621371192237334, origin.DistanceTo(east, DistanceUnit.Miles));
    }

    [Fact]
    public void BearingTo_an_absent_point_is_zero_and_BearingFrom_is_the_reverse_question()
    {
        var a = new MapCoordinate(0, 0);
        var b = new MapCoordinate(0, 1);
        // Zero for null looks the same as due north, so callers who care must test for null first;
        // BearingFrom throws instead.
        Assert.Equal(0, a.BearingTo(null));
        Assert.Equal(90, a.BearingTo(b), 12);
        Assert.Equal(a.BearingTo(b), b.BearingFrom(a));
        Assert.Throws<ArgumentNullException>(() => a.BearingFrom(null!));
    }

    [Fact]
    public void PointAtDistanceAndBearing_uses_the_given_unit()
    {
        // 1000 metres are 1 km, and due east along the equator keeps the latitude at 0, so the
        // whole move shows in the longitude, about 0.009 degrees.
        var moved = new MapCoordinate(0, 0).PointAtDistanceAndBearing(1000, 90, DistanceUnit.Metres);
        Assert.Equal(0, moved.Latitude, 12);
        Assert.Equal(1 / OneDegreeKm, moved.Longitude, 12);
    }

    [Fact]
    public void ToString_reads_back_whatever_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, which would break both the expected text
            // and the split on comma and space. The finally block restores the culture so that
            // later code on this thread is not affected.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var c = new MapCoordinate(10.1, -0.1234567890123);
            string text = c.ToString();
            Assert.Equal("10.1, -0.1234567890123", text);
            string[] parts = text.Split(", ");
            Assert.Equal(c.Latitude, double.Parse(parts[0], CultureInfo.InvariantCulture));
            Assert.Equal(c.Longitude, double.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Maps a number to a factor from 0.5 up to 1.5, for example 2.25 to 0.75, so that scaling by
    /// it never shrinks a value to nothing. A value that is not finite gives 1.
    /// </summary>
    private static double Fraction(double x)
    {
        double f = Math.Abs(x) % 1;
        return double.IsFinite(f) ? f + 0.5 : 1;
    }
}
