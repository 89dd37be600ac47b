/*
 * Checks LocalFrame's conversion between degrees and metres against a separate great-circle
 * formula, and that unusable origins are refused.
 */
using Wispwatch.City;

namespace Wispwatch.City.Tests;

public sealed class LocalFrameTests
{
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(0, 1000)]
    [InlineData(-700, 1200)]
    public void Metres_agree_with_the_great_circle_distance_near_the_origin_and_round_trip(double east, double north)
    {
        var frame = new LocalFrame(54.105, -2.56);
        var (lat, lng) = frame.ToGeo(east, north);

        // Precision 0 rounds both sides to whole metres: for -700 and 1200 that is 1389.
        Assert.Equal(Math.Sqrt(east * east + north * north), GreatCircle(54.105, -2.56, lat, lng), 0); // to the metre
        var (e2, n2) = frame.ToMetres(lat, lng);
        Assert.Equal(east, e2, 6);
        Assert.Equal(north, n2, 6);
    }

    /// <summary>
    /// At a pole no direction is east, so the frame would have no axis.
    /// </summary>
    [Theory]
    [InlineData(90, 0)]
    [InlineData(-90, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(0, 181)]
    public void An_origin_without_an_east_or_off_the_globe_is_refused(double lat, double lng) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocalFrame(lat, lng));

    /// <summary>
    /// Haversine distance, on LocalFrame's own earth radius so that only the projection can cause a
    /// difference.
    /// </summary>
    private static double GreatCircle(double lat1, double lng1, double lat2, double lng2)
    {
        double r = Math.PI / 180, dLat = (lat2 - lat1) * r, dLng = (lng2 - lng1) * r;
        double a = Math.Sin(dLat / 2) * Math.Sin(dLat / 2) + Math.Cos(lat1 * r) * Math.Cos(lat2 * r) * Math.Sin(dLng / 2) * Math.Sin(dLng / 2);
        return 2 * LocalFrame.EarthRadiusMetres * Math.Asin(Math.Sqrt(a));
    }
}
