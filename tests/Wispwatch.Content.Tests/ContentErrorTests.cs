/*
 * Feeds faulty content to the readers and pins the error that comes back: resource name, line and
 * position, problem text and, for bad numbers and malformed XML, the exception kept inside.
 * Snippets are parsed through ContentXml or ContentDocument.Parse, and the resulting element goes
 * to the HuntArea, BusinessLocation or SoundTrigger constructor, which does the refusing.
 * Assert.Throws accepts the exact type alone, so a raw FormatException or XmlException that
 * escapes fails the test. Problem texts are mostly compared word for word, so rewording a reader's
 * message means changing the expectation here too.
 */
using System.Globalization;
using System.Xml;
using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering.Utilities;

namespace Wispwatch.Content.Tests;

public class ContentErrorTests
{
    /// <summary>
    /// Each row is XML, line, position and problem. Both numbers count from 1, and the position is
    /// that of the faulty part itself: the first letter of an attribute or element name, or the
    /// first character inside a comment or CDATA section. In the second row the Location tag fills
    /// columns 1 to 17, the polygon tag 18 to 26 and "&lt;pt " 27 to 30, so 'lat' stands at 31.
    /// Editing a snippet, even its spacing, moves these numbers.
    /// </summary>
    public static TheoryData<string, int, int, string> AreaErrors => new()
    {
        {
            """
            <Location id="a">
              <polygon>
                <pt lat="53,95x" lng="1"/>
              </polygon>
            </Location>
            """,
            3, 9, "point element 'pt' inside 'polygon' has a 'lat' that is not a number: '53,95x'"
        },
        {
            // A decimal comma is a mistake, not a thousands separator: it must not turn 53,95 into 5395.
            """<Location id="a"><polygon><pt lat="53,95" lng="1"/></polygon></Location>""",
            1, 31, "point element 'pt' inside 'polygon' has a 'lat' that is not a number: '53,95'"
        },
        {
            """<Location id="a"><polygon><pt lat="1" LNG=""/></polygon></Location>""",
            1, 39, "point element 'pt' inside 'polygon' has a 'LNG' that is not a number: ''"
        },
        {
            """
            <Location id="a">
              <polygon><pt lat="1" lng="1"/><!-- corner --></polygon>
            </Location>
            """,
            2, 37, "'polygon' holds a comment where only point elements may stand"
        },
        {
            """<Location id="a"><polygon>1,2</polygon></Location>""",
            1, 27, "'polygon' holds text where only point elements may stand"
        },
        {
            """<Location id="a"><arlocation model="Wisp"></arlocation></Location>""",
            1, 19, "AR point element 'arlocation' inside 'Location' has no point; it needs at least one"
        },
        {
            """<Location id="a"><arlocation capturerange="far"><p lat="1"/></arlocation></Location>""",
            1, 30, "AR point element 'arlocation' inside 'Location' has a 'capturerange' that is not a number: 'far'"
        },
        {
            """<Location id="a"><decorations><bat model="Bat"/></decorations></Location>""",
            1, 32, "AR point element 'bat' inside 'decorations' has no point; it needs at least one"
        },
        {
            """<Location id="a"><decorations><![CDATA[x]]></decorations></Location>""",
            1, 40, "'decorations' holds a CDATA section where only AR point elements may stand"
        },
        {
            """<Location id="a"><occlusions><block height="tall"><p lat="1"/></block></occlusions></Location>""",
            1, 37, "occlusion block 'block' inside 'occlusions' has a 'height' that is not a number: 'tall'"
        },
        {
            """<Location id="a"><occlusions><block><p lat="1"/> </block>x</occlusions></Location>""",
            1, 58, "'occlusions' holds text where only occlusion blocks may stand"
        },
    };

    [Theory]
    [MemberData(nameof(AreaErrors))]
    public void A_broken_area_stops_with_an_error_that_says_where_and_what(string xml, int line, int position, string problem)
    {
        var error = Assert.Throws<ContentException>(() => ContentXml.Area(xml));

        Assert.Equal("locations", error.Resource);
        Assert.Equal(problem, error.Problem);
        // Compared as one pair, so a failure shows the line and the position together.
        Assert.Equal((line, position), (error.Line, error.Position));
        Assert.Equal($"locations: line {line}, position {position}: {problem}", error.Message);
    }

    /// <summary>
    /// double.Parse accepts these words without complaint, so the refusal has to come from the
    /// reader. Each row has one bad coordinate, in either place, which shows that both are checked.
    /// </summary>
    [Theory]
    [InlineData("NaN", "1")]
    [InlineData("1", "Infinity")]
    [InlineData("-Infinity", "0")]
    public void A_coordinate_that_is_not_finite_stops_the_read_as_not_a_number(string latitude, string longitude)
    {
        var error = Assert.Throws<ContentException>(() =>
            ContentXml.Area($"""<Location id="a"><polygon><pt lat="{latitude}" lng="{longitude}"/></polygon></Location>"""));

        // Refused as it is read, before it could reach the coordinates.
        Assert.IsType<FormatException>(error.InnerException);
        // Works out which attribute the error must name: 'lng' if the latitude is finite,
        // otherwise 'lat'. The row "1", "Infinity" gives ('lng', 'Infinity'), and "-Infinity", "0"
        // gives ('lat', '-Infinity').
        var (name, value) = double.IsFinite(double.Parse(latitude, CultureInfo.InvariantCulture)) ? ("lng", longitude) : ("lat", latitude);
        Assert.Equal($"point element 'pt' inside 'polygon' has a '{name}' that is not a number: '{value}'", error.Problem);
    }

    [Fact]
    public void A_number_error_keeps_the_format_error_inside()
    {
        var error = Assert.Throws<ContentException>(() => ContentXml.Area("""<Location><polygon><p lat="x"/></polygon></Location>"""));
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void Text_that_is_not_well_formed_is_reported_with_its_place()
    {
        // The end tag on the third line does not match the open Location. Its name starts after
        // "</", hence position 3.
        var error = Assert.Throws<ContentException>(() => ContentDocument.Parse("locations", "<Locations>\n  <Location id=\"a\">\n</Locations>"));

        Assert.Equal(3, error.Line);
        Assert.IsType<XmlException>(error.InnerException);
        Assert.StartsWith("locations: line 3, position 3: the text is not well-formed XML: ", error.Message);
        Assert.DoesNotContain("Line 3, position", error.Message);
    }

    [Fact]
    public void A_missing_resource_is_reported_by_name()
    {
        // A null text stands for a resource that could not be loaded. There is no place to point
        // at, so the message has the name and no line or position.
        var error = Assert.Throws<ContentException>(() => ContentDocument.Parse("soundtriggers", null));
        Assert.Equal("soundtriggers: the resource is missing", error.Message);
    }

    [Fact]
    public void An_element_that_is_not_from_a_parsed_resource_is_still_described()
    {
        // Plain XElement.Parse records neither line information nor a resource name. The error
        // then falls back to "content" as the name and leaves the place out, but still describes
        // the fault.
        var element = System.Xml.Linq.XElement.Parse("""<Location><polygon><p lat="x"/></polygon></Location>""");
        var error = Assert.Throws<ContentException>(() => new HuntArea(element));
        Assert.Equal("content: point element 'p' inside 'polygon' has a 'lat' that is not a number: 'x'", error.Message);
    }

    /// <summary>
    /// Business points are read by the order of their attributes, longitude first, so a point with
    /// fewer than two cannot be read at all. Contrast a hunt area, where a missing coordinate
    /// counts as 0. The last row shows that a bad number is still reported under the attribute's
    /// written name.
    /// </summary>
    [Theory]
    [InlineData("""<Location id="b"><polygon><p x="1"/></polygon></Location>""", "point element 'p' inside 'polygon' has 1 attribute; a business point needs two, the longitude first and then the latitude")]
    [InlineData("""<Location id="b"><polygon><p/></polygon></Location>""", "point element 'p' inside 'polygon' has 0 attributes; a business point needs two, the longitude first and then the latitude")]
    [InlineData("""<Location id="b"><polygon><!-- x --></polygon></Location>""", "'polygon' holds a comment where only point elements may stand")]
    [InlineData("""<Location id="b"><polygon><p lng="-1.08" lat="fifty"/></polygon></Location>""", "point element 'p' inside 'polygon' has a 'lat' that is not a number: 'fifty'")]
    public void A_broken_business_stops_with_an_error(string xml, string problem)
    {
        var error = Assert.Throws<ContentException>(() => new BusinessLocation(ContentXml.First(xml, resource: "businesses")));
        Assert.Equal("businesses", error.Resource);
        Assert.Equal(problem, error.Problem);
    }

    /// <summary>
    /// Sound areas name their point attributes, and 'long' serves as well as 'lng'; the error
    /// repeats the spelling found in the content. The first row has a valid point before the stray
    /// text, so one good point does not excuse what follows it.
    /// </summary>
    [Theory]
    [InlineData("""<Location id="s"><polygon><p lat="1"/>text</polygon></Location>""", "'polygon' holds text where only point elements may stand")]
    [InlineData("""<Location id="s"><polygon><p lat="1" long="east"/></polygon></Location>""", "point element 'p' inside 'polygon' has a 'long' that is not a number: 'east'")]
    public void A_broken_sound_area_stops_with_an_error(string xml, string problem)
    {
        var error = Assert.Throws<ContentException>(() => new SoundTrigger(ContentXml.First(xml, resource: "soundtriggers")));
        Assert.Equal("soundtriggers", error.Resource);
        Assert.Equal(problem, error.Problem);
    }

    [Fact]
    public void Number_errors_do_not_depend_on_the_device_language()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // In German a comma is the decimal sign, so a parse that followed the current culture
            // would take "53,95" as 53.95 and throw nothing.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Throws<ContentException>(() => ContentXml.Area("""<Location><polygon><p lat="53,95"/></polygon></Location>"""));
        }
        finally
        {
            // Restored even when the assertion fails, so that the German culture does not leak
            // into whatever runs next on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }
}
