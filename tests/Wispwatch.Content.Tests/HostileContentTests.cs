/*
 * Feeds the content readers values that parse as XML but must not reach the game, and checks that
 * each is refused with a ContentException naming the problem. Number and coordinate tests wrap a
 * fragment in a Location element and build a HuntArea, BusinessLocation or SoundTrigger from it
 * through the ContentXml helpers. Depth and prefix tests call ContentDocument directly, since
 * those rules belong to parsing and name lookup. Values exactly on a limit are tested too, so that
 * the limits are not drawn too tight.
 */
using System.Text;
using Assets.Classes;
using Hollowmere.Classes;

namespace Wispwatch.Content.Tests;

/// <summary>Content written to break the game: numbers that are no numbers, places off the globe, trees too deep.</summary>
public class HostileContentTests
{
    /// <summary>
    /// .NET parses "NaN" and "Infinity" without complaint and turns a number too large for its type
    /// into infinity, so a successful parse is not enough. 1e39 and -1e40 would fit a double but
    /// not a float, whose largest value is about 3.4e38, while lng needs 1e309 to pass the end of
    /// double.
    /// </summary>
    [Theory]
    [InlineData("""<arlocation capturerange="NaN"><p lat="1"/></arlocation>""", "capturerange", "NaN")]
    [InlineData("""<arlocation visiblerange="Infinity"><p lat="1"/></arlocation>""", "visiblerange", "Infinity")]
    [InlineData("""<arlocation speed="-Infinity"><p lat="1"/></arlocation>""", "speed", "-Infinity")]
    [InlineData("""<arlocation scale="1e39"><p lat="1"/></arlocation>""", "scale", "1e39")]
    [InlineData("""<arlocation elevation="nan"><p lat="1"/></arlocation>""", "elevation", "nan")]
    [InlineData("""<arlocation facing="-1e40"><p lat="1"/></arlocation>""", "facing", "-1e40")]
    [InlineData("""<arlocation fallbackradius="∞"><p lat="1"/></arlocation>""", "fallbackradius", "∞")]
    [InlineData("""<occlusions><b height="Infinity"><p lat="1"/></b></occlusions>""", "height", "Infinity")]
    [InlineData("""<polygon><p lat="NaN" lng="1"/></polygon>""", "lat", "NaN")]
    [InlineData("""<polygon><p lat="1" lng="1e309"/></polygon>""", "lng", "1e309")]
    public void A_number_that_is_not_finite_is_refused_as_not_a_number(string child, string attribute, string value)
    {
        var error = Assert.Throws<ContentException>(() => ContentXml.Area($"""<Location id="a">{child}</Location>"""));

        // Only the end is compared, because the start of the message names the element, which
        // differs from case to case.
        Assert.EndsWith($"has a '{attribute}' that is not a number: '{value}'", error.Problem);
        Assert.IsType<FormatException>(error.InnerException);
    }

    /// <summary>
    /// 1e308 is still a finite double, so it passes the number check and has to be caught by the
    /// range. The last case writes the longitude as "long", which is read like "lng", and the
    /// message repeats the value as it was written.
    /// </summary>
    [Theory]
    [InlineData("""<p lat="1e308" lng="1"/>""", "latitude 1e308, outside -90 to 90")]
    [InlineData("""<p lat="-90.5" lng="1"/>""", "latitude -90.5, outside -90 to 90")]
    [InlineData("""<p lat="1" long="180.01"/>""", "longitude 180.01, outside -180 to 180")]
    public void A_coordinate_out_of_range_is_refused_with_its_place(string point, string says)
    {
        var error = Assert.Throws<ContentException>(() => ContentXml.Area($"""<Location id="a"><polygon>{point}</polygon></Location>"""));

        Assert.Equal($"point element 'p' inside 'polygon' has the {says}", error.Problem);
        Assert.Equal(1, error.Line);
    }

    /// <summary>
    /// The limits are inclusive: the poles and the 180 degree meridian are valid points.
    /// </summary>
    [Theory]
    [InlineData("90", "180")]
    [InlineData("-90", "-180")]
    public void The_ends_of_the_ranges_are_places(string lat, string lng)
    {
        var area = ContentXml.Area($"""<Location id="a"><polygon><p lat="{lat}" lng="{lng}"/></polygon></Location>""");
        Assert.Single(area.Points);
    }

    /// <summary>
    /// Businesses and sound areas are built by other classes than hunt areas, so the same two
    /// refusals, out of range and not finite, are checked through their constructors.
    /// </summary>
    [Fact]
    public void Business_and_sound_area_points_out_of_range_are_refused_too()
    {
        var business = Assert.Throws<ContentException>(() => new BusinessLocation(ContentXml.First(
            """<B><Location id="b"><polygon><p lng="200" lat="1"/></polygon></Location></B>""", resource: "businesses")));
        var sound = Assert.Throws<ContentException>(() => new SoundTrigger(ContentXml.First(
            """<S><Location id="s"><polygon><p lat="Infinity" lng="1"/></polygon></Location></S>""", resource: "soundtriggers")));

        Assert.Contains("longitude 200, outside -180 to 180", business.Problem);
        Assert.Contains("has a 'lat' that is not a number: 'Infinity'", sound.Problem);
    }

    /// <summary>
    /// Puts a Location inside the given number of g elements, all on one line, so the column of any
    /// g can be computed. The Location itself sits one level below the innermost g.
    /// </summary>
    private static string Nested(int depth)
    {
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++) text.Append("<g>");
        text.Append("""<Location id="deep"/>""");
        for (int i = 0; i < depth; i++) text.Append("</g>");
        return text.ToString();
    }

    [Fact]
    public void A_resource_nested_deeper_than_the_cap_is_refused_by_name_and_place()
    {
        // The refusal has to come while the text is being read: code that recursed through 100,000
        // levels could overflow the stack, which ends a .NET process and cannot be caught.
        var error = Assert.Throws<ContentException>(() => ContentDocument.Parse("locations", Nested(100_000)));

        Assert.Equal($"the elements are nested more than {ContentDocument.MaxDepth} deep; the content is never nested that deep", error.Problem);
        // Each "<g>" takes 3 characters and the position points at the name after the bracket.
        // With a cap of 2, three g elements would pass, and the fourth, starting at column 10,
        // would be reported at 3 * 3 + 2 = 11.
        Assert.Equal((1, 3 * (ContentDocument.MaxDepth + 1) + 2), (error.Line, error.Position));
    }

    [Fact]
    public void Content_as_deep_as_the_cap_is_read()
    {
        // The root counts as depth 0, so the Location inside MaxDepth g elements is at exactly the
        // cap and must be accepted.
        var document = ContentDocument.Parse("locations", Nested(ContentDocument.MaxDepth));

        Assert.Equal("deep", ContentDocument.ElementsNamed(document, "Location").Single().Attribute("id")!.Value);
    }

    [Fact]
    public void Prefixed_names_are_still_written_with_their_prefix()
    {
        var document = ContentDocument.Parse("locations", """<r xmlns:h="urn:h"><h:Location id="x"/><Location id="y"/></r>""");

        // Lookup goes by the name as written, prefix included, so asking for "Location" must not
        // return h:Location although the local names are equal.
        Assert.Equal(["y"], ContentDocument.ElementsNamed(document, "Location").Select(e => e.Attribute("id")!.Value));
        Assert.Single(ContentDocument.ElementsNamed(document, "h:Location"));
    }
}
