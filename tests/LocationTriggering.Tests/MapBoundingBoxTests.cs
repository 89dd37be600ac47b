/*
 * Checks MapBoundingBox for size, centre, containment, bearing range, equality and text. A box is
 * built from its northwest and southeast corners, as two coordinates or four numbers, followed by
 * the flags for the date line, the south pole and the north pole, in that order. The caller
 * supplies the flags, and they decide how the corners are read. In a plain or date line box the
 * corners are edges, while in a polar box each corner gives the latitude limit for one half of the
 * globe.
 */
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

public class MapBoundingBoxTests
{
    /// <summary>
    /// Length in kilometres of one degree of arc on a sphere of radius 6371 km, about 111.19.
    /// </summary>
    private const double OneDegreeKm = 6371 * Math.PI / 180;

    [Fact]
    public void Plain_box_measures_its_size_and_centre()
    {
        var box = new MapBoundingBox(new MapCoordinate(10, -10), new MapCoordinate(0, 10), false, false, false);
        Assert.Equal(20, box.WidthDegrees);
        Assert.Equal(10, box.HeightDegrees);
        Assert.Equal(5, box.Centre.Latitude);
        Assert.Equal(0, box.Centre.Longitude);
        Assert.Equal(10 * OneDegreeKm, box.Height, 9);
        // Width is measured along the middle latitude, 5 here, because a degree of longitude
        // shrinks towards the poles.
        Assert.Equal(CoordinateHelpers.Haversine(5, -10, 5, 10), box.Width);
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(0, -10, true)]
    [InlineData(11, 0, false)]
    [InlineData(5, 10.0001, false)]
    [InlineData(-0.1, 0, false)]
    public void Plain_box_contains_its_edges(double lat, double lng, bool expected)
    {
        var box = new MapBoundingBox(10, -10, 0, 10, false, false, false);
        Assert.Equal(expected, box.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Theory]
    [InlineData(5, 180, true)]
    [InlineData(5, -175, true)]
    [InlineData(5, 170, true)]
    [InlineData(5, 0, false)]
    [InlineData(11, 180, false)]
    public void Date_line_box_holds_both_sides_of_the_180th_meridian(double lat, double lng, bool expected)
    {
        // West 170 is greater than east -170, so the width runs over the meridian: 10 degrees on
        // each side make 20, with the centre at 180. Longitude 0 lies numerically between the two
        // corners but is outside.
        var box = new MapBoundingBox(10, 170, 0, -170, true, false, false);
        Assert.Equal(20, box.WidthDegrees);
        Assert.Equal(5, box.Centre.Latitude);
        Assert.Equal(180, box.Centre.Longitude);
        Assert.Equal(expected, box.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Theory]
    [InlineData(75, 10, true)]
    [InlineData(85, -10, true)]
    [InlineData(75, -10, false)]
    [InlineData(90, 0, true)]
    [InlineData(70, 0, true)]
    public void North_pole_box_reads_one_corner_per_half(double lat, double lng, bool expected)
    {
        // The western half starts at the Northwest latitude, 80, and the eastern half at the
        // Southeast latitude, 70. So 75 is inside at longitude 10 and outside at -10. Longitude 0
        // counts as eastern, which lets 70, 0 in.
        var box = new MapBoundingBox(new MapCoordinate(80, 180), new MapCoordinate(70, 0), false, false, true);
        Assert.Equal(expected, box.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Theory]
    [InlineData(-75, 10, false)]
    [InlineData(-85, 10, true)]
    [InlineData(-75, -10, true)]
    [InlineData(-90, 0, true)]
    public void South_pole_box_reads_one_corner_per_half(double lat, double lng, bool expected)
    {
        // The halves are swapped compared with the north: Northwest at longitude 0 limits the
        // eastern half to -80 and below, and Southeast at 180 limits the western half to -70 and
        // below.
        var box = new MapBoundingBox(new MapCoordinate(-80, 0), new MapCoordinate(-70, 180), false, true, false);
        Assert.Equal(expected, box.ContainsPoint(new MapCoordinate(lat, lng)));
    }

    [Fact]
    public void North_pole_flag_is_tested_before_the_south_pole_flag()
    {
        // With both pole flags set the box acts as a northern cap only, so -85 is outside.
        var box = new MapBoundingBox(new MapCoordinate(80, 180), new MapCoordinate(80, 0), false, true, true);
        Assert.True(box.ContainsPoint(new MapCoordinate(85, 5)));
        Assert.False(box.ContainsPoint(new MapCoordinate(-85, 5)));
    }

    [Fact]
    public void Pole_box_height_runs_across_the_pole_and_matches_its_degree_span()
    {
        var box = new MapBoundingBox(new MapCoordinate(80, 180), new MapCoordinate(70, 0), false, false, true);
        Assert.Equal(180, box.WidthDegrees);
        // The span goes up one side and down the other: 10 degrees from 80 to the pole and 20 more
        // down to 70 make 30.
        Assert.Equal(30, box.HeightDegrees);
        Assert.Equal(30 * OneDegreeKm, box.Height, 6);
        // The centre is unfolded over the pole: (80 + 110) / 2 = 95 folds to 85, turned by half a turn.
        Assert.Equal(85, box.Centre.Latitude, 12);
        Assert.Equal(-90, box.Centre.Longitude, 12);

        var south = new MapBoundingBox(new MapCoordinate(-80, 0), new MapCoordinate(-80, 180), false, true, false);
        Assert.Equal(20, south.HeightDegrees);
        Assert.Equal(20 * OneDegreeKm, south.Height, 6);
    }

    [Fact]
    public void BearingRangeFrom_spans_the_outermost_corners()
    {
        var box = new MapBoundingBox(10, -10, 0, 10, false, false, false);
        // The viewer is west of the box, so the two western corners are outermost, at bearings of
        // about 63 and 116. The eastern corners are farther off and fall between them.
        var viewer = new MapCoordinate(5, -20);
        var range = box.BearingRangeFrom(viewer);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(10, -10)), range.Start, 9);
        Assert.Equal(viewer.BearingTo(new MapCoordinate(0, -10)), range.End, 9);
        Assert.True(range.ContainsBearing(viewer.BearingTo(box.Centre)));
    }

    [Fact]
    public void BearingRangeFrom_a_viewer_due_south_runs_through_north()
    {
        var box = new MapBoundingBox(10, -10, 0, 10, false, false, false);
        var range = box.BearingRangeFrom(new MapCoordinate(-20, 0));
        // The range starts west of north and ends east of it, so Start is greater than End and
        // ContainsBearing has to read it through 0.
        Assert.True(range.Start > 300);
        Assert.True(range.End < 60);
        Assert.True(range.ContainsBearing(0));
        Assert.False(range.ContainsBearing(180));
    }

    [Fact]
    public void Boxes_with_equal_corners_are_equal_and_hash_alike()
    {
        // Longitude -180 is stored as 180, so the corners match. The date line flags differ on
        // purpose, as equality looks at the corners alone.
        var a = new MapBoundingBox(10, -180, 0, 10, false, false, false);
        var b = new MapBoundingBox(new MapCoordinate(10, 180), new MapCoordinate(0, 10), true, false, false);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // At latitude 90 the longitude has no meaning, so 10 and -50 name one corner. The hash
        // must ignore it too, or a HashSet would miss an equal box.
        var poleA = new MapBoundingBox(90, 10, 0, 0, false, false, false);
        var poleB = new MapBoundingBox(90, -50, 0, 0, false, false, false);
        Assert.True(poleA.Equals(poleB));
        Assert.Equal(poleA.GetHashCode(), poleB.GetHashCode());
        Assert.Contains(b, new HashSet<MapBoundingBox> { a });
    }

    [Fact]
    public void A_box_is_not_equal_to_anything_else()
    {
        var box = new MapBoundingBox(10, -10, 0, 10, false, false, false);
        Assert.False(box.Equals(null));
        Assert.False(box.Equals(new MapCoordinate(10, -10)));
        Assert.False(box.Equals(new MapBoundingBox(10, -10, 0, 11, false, false, false)));
    }

    [Fact]
    public void Corner_numbers_are_not_reordered_and_bad_numbers_are_rejected()
    {
        // The first corner is south and east of the second, and both are kept as given, so callers
        // must pass them in the right order.
        var box = new MapBoundingBox(0, 10, 10, -10, false, false, false);
        Assert.Equal(0, box.Northwest.Latitude);
        Assert.Equal(-10, box.Southeast.Longitude);
        Assert.Throws<InvalidCoordinateException>(() => new MapBoundingBox(double.NaN, 0, 0, 0, false, false, false));
    }

    [Fact]
    public void ToString_joins_the_corners()
    {
        // Each corner appears as latitude, longitude, and a spaced hyphen joins the two; whole
        // numbers carry no decimals.
        Assert.Equal("10, -10 - 0, 10.5", new MapBoundingBox(10, -10, 0, 10.5, false, false, false).ToString());
    }
}
