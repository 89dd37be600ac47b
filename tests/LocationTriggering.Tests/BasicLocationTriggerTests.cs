/*
 * Checks how the concrete trigger is built, from a coordinate text or from ready coordinates. The
 * text constructor is given the separator between the parts of a point, the one between points, a
 * flag for longitude first, the kind, the radius and optionally a format provider. Readable texts
 * are followed through to the stored points, bad ones to the exception they raise, and the last
 * test compares the constructors that take coordinates. Only the culture test touches state
 * outside itself, and it puts that back.
 */
using System.Globalization;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace LocationTriggering.Tests;

/// <summary>The concrete trigger's constructors, including reading coordinate texts.</summary>
public class BasicLocationTriggerTests
{
    [Fact]
    public void Lines_ended_by_CR_LF_give_one_point_each_and_repeats_add_nothing()
    {
        // Splitting at LF leaves a CR on each piece, which must pass as white space, and an empty
        // rest after the last LF, which must not count as a point. The fourth line repeats the
        // second with another point between them, so 4 lines give 3 points.
        string text = "10.1,-20.3\r\n10.2,-20.3\r\n10.2,-20.2\r\n10.2,-20.3\r\n";
        var t = new BasicLocationTrigger("a", text, ',', '\n', false, TriggerType.Polygon, 0);
        Assert.Equal(3, t.NumberOfPoints);
        Assert.Equal(10.1, t.Points[0].Latitude);
        Assert.Equal(-20.3, t.Points[0].Longitude);
        Assert.Equal(-20.2, t.Points[2].Longitude);
    }

    [Fact]
    public void Longitude_first_text_separated_by_spaces()
    {
        var t = new BasicLocationTrigger("a", "-20.3,10.1 -20.3,10.2 -20.2,10.2 ", ',', ' ', true, TriggerType.Polygon, 0);
        Assert.Equal(3, t.NumberOfPoints);
        Assert.True(t.Points[0].Equals(new MapCoordinate(10.1, -20.3)));
        Assert.True(t.Points[1].Equals(new MapCoordinate(10.2, -20.3)));
        Assert.True(t.Points[2].Equals(new MapCoordinate(10.2, -20.2)));
    }

    [Fact]
    public void Text_trigger_takes_its_identifier_as_title_and_the_text_as_description()
    {
        const string text = "0,0;0,1;1,1";
        var t = new BasicLocationTrigger("park", text, ',', ';', false, TriggerType.Polygon, 0);
        Assert.Equal("park", t.Title);
        Assert.Equal(text, t.Description);
        Assert.Equal("park", t.LocationID);
    }

    [Fact]
    public void Text_is_read_with_the_invariant_culture_whatever_the_current_one()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // In de-DE the comma is the decimal mark and the point groups digits, so reading with
            // the current culture could not give 10.1.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var t = new BasicLocationTrigger("a", "10.1,-20.3;10.2,-20.3;10.2,-20.2", ',', ';', false, TriggerType.Polygon, 0);
            Assert.Equal(10.1, t.Points[0].Latitude);
            Assert.Equal(-20.3, t.Points[0].Longitude);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_format_provider_reads_texts_written_with_a_locale_decimal_mark()
    {
        // The comma belongs to the numbers here, so the parts and the points need other
        // separators.
        var t = new BasicLocationTrigger("a", "10,1;-20,3|10,2;-20,3|10,2;-20,2", ';', '|', false, TriggerType.Polygon, 0, new CultureInfo("de-DE"));
        Assert.Equal(10.1, t.Points[0].Latitude);
        Assert.Equal(-20.2, t.Points[2].Longitude);
    }

    [Fact]
    public void Spaces_exponents_and_altitudes_are_accepted()
    {
        // A third part is read as an altitude and makes no further point: the text gives (10, -25)
        // and (11, -25).
        var t = new BasicLocationTrigger("a", " 1e1 , -2.5E1 ,100\n+11,-25,3", ',', '\n', false, TriggerType.Polyline, 0.1);
        Assert.Equal(2, t.NumberOfPoints);
        Assert.Equal(10, t.Points[0].Latitude);
        Assert.Equal(-25, t.Points[0].Longitude);
        Assert.Equal(11, t.Points[1].Latitude);
    }

    /// <summary>
    /// In order: a missing longitude, a word, a blank line between points, the wrong separator, and
    /// an empty third part followed by an unfinished exponent.
    /// </summary>
    [Theory]
    [InlineData("10.1,-20.3\n10.2")]
    [InlineData("10.1,-20.3\nabc,1")]
    [InlineData("10.1,-20.3\r\n\r\n10.2,-20.3\r\n")]
    [InlineData("1;2")]
    [InlineData("1,2,\n3,4e")]
    public void Unreadable_text_is_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => new BasicLocationTrigger("a", text, ',', '\n', false, TriggerType.Polygon, 0));
    }

    [Theory]
    [InlineData("10.1,-20.3\n10.2", "\"10.2\"")]
    [InlineData("10.1,-20.3\nabc,1", "\"abc\"")]
    public void A_format_error_names_the_point_and_the_part_it_could_not_read(string text, string named)
    {
        var error = Assert.Throws<FormatException>(() => new BasicLocationTrigger("a", text, ',', '\n', false, TriggerType.Polygon, 0));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_number_that_is_not_finite_is_an_invalid_coordinate()
    {
        // "NaN" does parse as a number, so it is refused as a coordinate and not as text;
        // Assert.Throws accepts only that exact exception type.
        Assert.Throws<InvalidCoordinateException>(() => new BasicLocationTrigger("a", "NaN,1;1,1;2,2", ',', ';', false, TriggerType.Polygon, 0));
    }

    [Fact]
    public void Constructors_set_kind_radius_title_and_description()
    {
        var points = new[] { new MapCoordinate(0, 0), new MapCoordinate(0, 1), new MapCoordinate(1, 1) };
        var polygon = new BasicLocationTrigger("p", points);
        Assert.Equal(TriggerType.Polygon, polygon.LocationType);
        Assert.Equal(0, polygon.Radius);
        Assert.Equal(string.Empty, polygon.Title);
        Assert.Equal(string.Empty, polygon.Description);
        // The trigger holds the very coordinate object it was given, not an equal copy.
        Assert.Same(points[1], polygon.Points[1]);

        var line = new BasicLocationTrigger("l", points, "path", "a walk", 0.2);
        Assert.Equal(TriggerType.Polyline, line.LocationType);
        Assert.Equal(0.2, line.Radius);
        Assert.Equal("path", line.Title);

        var circle = new BasicLocationTrigger("c", points[0], "spot", "here", 3);
        Assert.Equal(TriggerType.Radial, circle.LocationType);
        Assert.Equal(3, circle.Radius);
        Assert.Equal("here", circle.Description);

        // The kind can be stated against the number of points, and the identifier and both texts
        // may be null.
        var any = new BasicLocationTrigger(null, points, null, null, TriggerType.Radial, 1);
        Assert.Null(any.LocationID);
        any.Title = "named later";
        Assert.Equal("named later", any.Title);
    }
}
