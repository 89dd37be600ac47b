/*
 * Pins how a Location element becomes a HuntArea: its texts, outline, spirit (arPoint),
 * decorations and occlusions, with the defaults used when something is left out. Snippets are read
 * through ContentXml.Area, which takes the first Location found, or passed as a root element to
 * HuntArea.readCoordinate for a single point. Names are matched in any case and numbers are read
 * the same way under any device language, so several tests switch CurrentCulture and restore it in
 * a finally block. Where a name occurs twice the rule differs: polygons and decorations add up,
 * while a second arlocation or a repeated attribute replaces the first.
 */
using System.Globalization;
using Hollowmere.Classes;
using LocationTriggering;

namespace Wispwatch.Content.Tests;

public class HuntAreaReadingTests
{
    [Fact]
    public void Reads_every_attribute_and_text_of_an_area()
    {
        var area = ContentXml.Area($"""
            <Locations>
              <Location id="mill" title="The Old Mill" image="millpic" thumb="mill.thumb.png" sponsorlogo="bakery"
                        prizeimage="mug" offercode="mill10" offerimage="bakerylogo" intro="MillIntro">
                {ContentXml.Square}
                <arlocation><pt lat="53.95" lng="-1.082"/></arlocation>
                <prizetext>  Win a mug
              </prizetext>
                <offertext>10% off bread</offertext>
              </Location>
            </Locations>
            """);

        Assert.Equal("mill", area.LocationID);
        Assert.Equal("The Old Mill", area.title);
        Assert.Equal("millpic", area.image);
        Assert.Equal("mill.thumb.png", area.thumbImage);
        Assert.Equal("bakery", area.sponsorImage);
        Assert.Equal("mug", area.prizeImage);
        Assert.Equal("mill10", area.offerCode);
        Assert.Equal("bakerylogo", area.offerImage);
        Assert.Equal("MillIntro", area.intro);
        // The text is kept exactly, with its leading spaces, the line break and the indentation
        // before the end tag. The raw string drops the 12 columns in front of its closing quotes,
        // which leaves 2 spaces on the last line.
        Assert.Equal("  Win a mug\n  ", area.prizeText);
        Assert.Equal("10% off bread", area.offerText);
        Assert.Equal(TriggerType.Polygon, area.LocationType);
        // The square's four corners; the arlocation's point belongs to the spirit and is not added
        // to the outline.
        Assert.Equal(4, area.NumberOfPoints);
        Assert.False(area.completed);
        Assert.False(area.drawEntered);
        Assert.False(area.offerClaimed);
    }

    /// <summary>
    /// Missing texts are null rather than empty strings, so users of an area must check for null.
    /// The two lists are there even when empty and can be looped over directly.
    /// </summary>
    [Fact]
    public void Absent_texts_are_none_and_the_lists_exist_empty()
    {
        var area = ContentXml.Area("""<Location><arlocation><p lat="1" lng="2"/></arlocation></Location>""");

        Assert.Null(area.LocationID);
        Assert.Null(area.title);
        Assert.Null(area.thumbImage);
        Assert.Null(area.intro);
        Assert.Null(area.prizeText);
        Assert.Null(area.offerText);
        Assert.Empty(area.decorations);
        Assert.Empty(area.occlusions);
    }

    [Fact]
    public void An_area_without_arlocation_has_no_spirit()
    {
        Assert.Null(ContentXml.Area($"""<Location id="a">{ContentXml.Square}</Location>""").arPoint);
    }

    /// <summary>
    /// The second polygon is written in capitals and still counts. Its 3 points follow the first
    /// one's 2 in file order, giving one outline of 5; order matters because it decides which
    /// points are joined.
    /// </summary>
    [Fact]
    public void Two_polygons_make_one_outline_of_their_points_in_turn()
    {
        var area = ContentXml.Area("""
            <Location id="a">
              <polygon><p lat="1" lng="1"/><p lat="1" lng="2"/></polygon>
              <POLYGON><p lat="0" lng="2"/><p lat="0" lng="1"/><p lat="0.5" lng="0.5"/></POLYGON>
            </Location>
            """);

        Assert.Equal(
            [(1d, 1d), (1d, 2d), (0d, 2d), (0d, 1d), (0.5d, 0.5d)],
            area.Points.Select(p => (p.Latitude, p.Longitude)));
    }

    [Fact]
    public void Names_written_in_capitals_are_read_like_lower_case_ones()
    {
        var area = ContentXml.Area("""
            <Location ID="mill" Title="Mill" THUMB="m.png" OfferCode="x">
              <ArLocation TYPE="Path" Speed="2"><PT LAT="1" LNG="2"/><pt lat="1" Long="3"/></ArLocation>
              <PrizeText>prize</PrizeText>
            </Location>
            """);

        Assert.Equal("mill", area.LocationID);
        Assert.Equal("Mill", area.title);
        Assert.Equal("m.png", area.thumbImage);
        Assert.Equal("x", area.offerCode);
        Assert.Equal("prize", area.prizeText);
        Assert.Equal(TriggerType.Polyline, area.arPoint!.LocationType);
        Assert.Equal(2f, area.arPoint.movementSpeed);
        // GetPoint counts from 0, so this is the second point, whose longitude is written as
        // 'Long'.
        Assert.Equal(3d, area.arPoint.GetPoint(1)!.Longitude);
    }

    [Fact]
    public void Names_match_in_any_case_even_where_the_device_language_lower_cases_differently()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Turkish lower-cases "I" to a dotless i, so a culture-bound ToLower would turn "ID"
            // into something other than "id" and miss ID, TITLE and ARLOCATION alike.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            var area = ContentXml.Area("""<Location ID="mill" TITLE="Mill"><ARLOCATION><PT LAT="1" LNG="2"/></ARLOCATION></Location>""");
            Assert.Equal("mill", area.LocationID);
            Assert.Equal("Mill", area.title);
            Assert.NotNull(area.arPoint);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A missing coordinate is 0, so an empty point is (0, 0) and not an error. The element's own
    /// name and unknown attributes such as 'alt' do not matter. Spaces, a plus sign and an exponent
    /// are accepted: " +1.5e1 " is 15. When both 'lng' and 'long' are present, the later one wins,
    /// here 2.
    /// </summary>
    [Theory]
    [InlineData("""<p lat="12.5"/>""", 12.5, 0)]
    [InlineData("""<p lng="7"/>""", 0, 7)]
    [InlineData("""<p lat="1" long="-2.25"/>""", 1, -2.25)]
    [InlineData("""<p LAT="1" LONG="-2.25"/>""", 1, -2.25)]
    [InlineData("""<anything lat="1" lng="2" alt="99"/>""", 1, 2)]
    [InlineData("""<p lat=" +1.5e1 " lng="-0.5"/>""", 15, -0.5)]
    [InlineData("""<p lng="1" long="2" lat="3"/>""", 3, 2)]
    [InlineData("""<p/>""", 0, 0)]
    public void Reads_a_point_element(string xml, double latitude, double longitude)
    {
        var point = HuntArea.readCoordinate(ContentXml.Root(xml));
        Assert.Equal(latitude, point.Latitude);
        Assert.Equal(longitude, point.Longitude);
    }

    /// <summary>
    /// In German the point is a thousands separator, so a culture-bound parse would read 53.95 as
    /// 5395 without an error. In French it is not part of a number at all, and the parse would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-GB")]
    public void Numbers_are_read_with_a_decimal_point_whatever_the_device_language(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var point = HuntArea.readCoordinate(ContentXml.Root("""<p lat="53.95" lng="-1.0825"/>"""));
            Assert.Equal(53.95, point.Latitude);
            Assert.Equal(-1.0825, point.Longitude);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_spirit_without_attributes_is_a_static_point_with_the_defaults()
    {
        var area = ContentXml.Area("""<Location id="mill"><arlocation><p lat="1" lng="2"/><p lat="3" lng="4"/></arlocation></Location>""");
        var spirit = area.arPoint!;

        Assert.Equal(TriggerType.Radial, spirit.LocationType);
        // The arlocation has two points, but without a type the spirit is static and keeps the
        // first alone, (1, 2).
        Assert.Equal(1, spirit.NumberOfPoints);
        // The spirit's id is the area's id with "AR" added.
        Assert.Equal("millAR", spirit.LocationID);
        Assert.Equal(3, spirit.Radius);
        Assert.Equal("", spirit.model);
        Assert.Equal("ghost", spirit.sound);
        Assert.Equal("ghost", spirit.ghoulType);
        Assert.Equal(0f, spirit.elevation);
        Assert.Equal(50f, spirit.captureRange);
        Assert.Equal(50f, spirit.visibleRange);
        Assert.Equal(0f, spirit.direction);
        Assert.Equal(0f, spirit.movementSpeed);
        // The default of -1 lies outside the compass range of 0 to 360, so it can be told apart
        // from a facing of 0 that was really written.
        Assert.Equal(-1f, spirit.facing);
        Assert.Equal(20d, spirit.fallbackRadius);
        Assert.Equal(1f, spirit.scale);
        Assert.Equal(ARPointStatus.Static, spirit.status);
        Assert.Equal((1d, 2d), (spirit.currentPosition.Latitude, spirit.currentPosition.Longitude));
        // A static spirit has nowhere to go: its position and its end point are the same object,
        // not two equal ones.
        Assert.Same(spirit.currentPosition, spirit.endPoint);
    }

    /// <summary>
    /// Each value differs from its default in the test above, so an attribute that was not read
    /// would show.
    /// </summary>
    [Fact]
    public void A_moving_spirit_takes_every_attribute()
    {
        var area = ContentXml.Area("""
            <Location id="mill">
              <arlocation type="polygon" model="Wisp" sound="none" ghoultype="wisp" elevation="2.5" capturerange="30"
                          visiblerange="80" direction="45" speed="1.5" facing="270" fallbackradius="12" scale="0.5">
                <p lat="1" lng="1"/><p lat="1" lng="1.001"/><p lat="1.001" lng="1.001"/>
              </arlocation>
            </Location>
            """);
        var spirit = area.arPoint!;

        Assert.Equal(TriggerType.Polygon, spirit.LocationType);
        Assert.Equal(3, spirit.NumberOfPoints);
        Assert.Equal("Wisp", spirit.model);
        Assert.Equal("none", spirit.sound);
        Assert.Equal("wisp", spirit.ghoulType);
        Assert.Equal(2.5f, spirit.elevation);
        Assert.Equal(30f, spirit.captureRange);
        Assert.Equal(80f, spirit.visibleRange);
        Assert.Equal(45f, spirit.direction);
        Assert.Equal(1.5f, spirit.movementSpeed);
        Assert.Equal(270f, spirit.facing);
        Assert.Equal(12d, spirit.fallbackRadius);
        Assert.Equal(0.5f, spirit.scale);
        Assert.Equal(ARPointStatus.Moving, spirit.status);
        // A moving spirit starts at its first point and heads for the second. These are the very
        // objects in its point list, not copies, so code that changed currentPosition in place
        // would alter the path as well.
        Assert.Same(spirit.GetPoint(0), spirit.currentPosition);
        Assert.Same(spirit.GetPoint(1), spirit.endPoint);
    }

    /// <summary>
    /// The type is compared in any case but not trimmed, so " path" with a leading space is not a
    /// path. Anything unknown or empty quietly becomes a static spirit, so a misspelt type raises
    /// no error here.
    /// </summary>
    [Theory]
    [InlineData("PATH", TriggerType.Polyline)]
    [InlineData("path", TriggerType.Polyline)]
    [InlineData("Polygon", TriggerType.Polygon)]
    [InlineData("static", TriggerType.Radial)]
    [InlineData("", TriggerType.Radial)]
    [InlineData("circle", TriggerType.Radial)]
    [InlineData(" path", TriggerType.Radial)]
    public void The_spirit_kind_follows_its_type(string type, TriggerType expected)
    {
        var area = ContentXml.Area($"""<Location id="a"><arlocation type="{type}"><p lat="1" lng="1"/><p lat="1" lng="1.001"/></arlocation></Location>""");

        Assert.Equal(expected, area.arPoint!.LocationType);
        // Whatever the type, the spirit begins at its first point.
        Assert.Equal((1d, 1d), (area.arPoint.currentPosition.Latitude, area.arPoint.currentPosition.Longitude));
    }

    /// <summary>
    /// Nothing is merged: an area has one spirit, and the last arlocation in the file supplies it.
    /// </summary>
    [Fact]
    public void A_later_arlocation_replaces_an_earlier_one()
    {
        var area = ContentXml.Area("""<Location id="a"><arlocation><p lat="1" lng="1"/></arlocation><arlocation model="second"><p lat="2" lng="2"/></arlocation></Location>""");
        Assert.Equal("second", area.arPoint!.model);
    }

    /// <summary>
    /// The child's element name carries no meaning: sign, bat and x are all read as AR points. Both
    /// decorations elements fill one list, and each entry gets the same "millAR" id as the spirit
    /// would, so the id does not tell them apart.
    /// </summary>
    [Fact]
    public void Decorations_are_read_in_file_order_with_the_area_id()
    {
        var area = ContentXml.Area("""
            <Location id="mill">
              <decorations>
                <sign model="Lantern" ghoultype="sign" facing="90"><p lat="1" lng="1"/></sign>
                <bat type="path" model="Bat"><p lat="1" lng="1"/><p lat="1.001" lng="1"/></bat>
              </decorations>
              <decorations><x model="Crow"><p lat="2" lng="2"/></x></decorations>
            </Location>
            """);

        Assert.Equal(["Lantern", "Bat", "Crow"], area.decorations.Select(d => d.model));
        Assert.All(area.decorations, d => Assert.Equal("millAR", d.LocationID));
        Assert.Equal("sign", area.decorations[0].ghoulType);
        Assert.Equal(TriggerType.Polyline, area.decorations[1].LocationType);
    }

    /// <summary>
    /// A block's id is its place in the list, written as text, so inserting a block renumbers those
    /// after it. XML allows both 'height' and 'Height' on one element because its names are
    /// case-sensitive; the reader treats them as one name and the later value, 7, wins.
    /// </summary>
    [Fact]
    public void Occlusion_blocks_are_numbered_from_zero_and_are_ten_high_unless_told()
    {
        var area = ContentXml.Area("""
            <Location id="a">
              <occlusions>
                <block><p lat="0" lng="0"/><p lat="0" lng="1"/><p lat="1" lng="1"/></block>
                <block HEIGHT="25.5"><p lat="0" lng="0"/><p lat="0" lng="1"/><p lat="1" lng="1"/></block>
                <block height="3" Height="7"><p lat="0" lng="0"/><p lat="0" lng="1"/><p lat="1" lng="1"/></block>
              </occlusions>
            </Location>
            """);

        Assert.Equal(["0", "1", "2"], area.occlusions.Select(o => o.LocationID));
        Assert.Equal([10f, 25.5f, 7f], area.occlusions.Select(o => o.height));
        Assert.All(area.occlusions, o => Assert.Equal(TriggerType.Polygon, o.LocationType));
        Assert.All(area.occlusions, o => Assert.Equal(0, o.Radius));
    }

    /// <summary>
    /// Directly inside a Location, stray comments, text and unknown elements are passed over.
    /// Inside a polygon, decorations or occlusions the same things stop the read with an error, so
    /// this tolerance holds at this level and not below it.
    /// </summary>
    [Fact]
    public void Other_attributes_children_and_nodes_of_an_area_are_ignored()
    {
        var area = ContentXml.Area($"""
            <Location id="a" colour="red">
              <!-- a note for organisers -->
              some text
              <notes><anything/></notes>
              {ContentXml.Square}
            </Location>
            """);

        Assert.Equal(4, area.NumberOfPoints);
    }
}
