/*
 * Reads small XML fragments through BusinessLocation and SoundTrigger and checks the values that
 * come out. ContentXml turns each fragment into an element, and the object built from it exposes
 * its attributes and its outline as Points. The two readers differ in how they take a point: a
 * business goes by attribute position, a sound area by attribute name.
 */
using Assets.Classes;
using LocationTriggering;

namespace Wispwatch.Content.Tests;

public class BusinessAndSoundReadingTests
{
    [Fact]
    public void A_business_reads_its_attributes_and_outline()
    {
        // Names match in any case, the points of both polygon elements join into one outline in
        // document order, and the point under another element is left out.
        var business = new BusinessLocation(ContentXml.First("""
            <Businesses>
              <Location ID="bakery" thumb="BakeryLogo" TITLE="Crumb &amp; Co" description="Bread since 1890" link="https://crumb.example">
                <Polygon><p lng="-1.084" lat="53.952"/><p lng="-1.080" lat="53.952"/></Polygon>
                <polygon><p lng="-1.080" lat="53.948"/></polygon>
                <other><p lng="9" lat="9"/></other>
              </Location>
            </Businesses>
            """, resource: "businesses"));

        Assert.Equal("bakery", business.LocationID);
        Assert.Equal("BakeryLogo", business.thumbImage);
        Assert.Equal("Crumb & Co", business.title);
        Assert.Equal("Bread since 1890", business.description);
        Assert.Equal("https://crumb.example", business.link);
        Assert.Equal(TriggerType.Polygon, business.LocationType);
        Assert.Equal([(53.952, -1.084), (53.952, -1.080), (53.948, -1.080)], business.Points.Select(p => (p.Latitude, p.Longitude)));
    }

    /// <summary>
    /// The first attribute is the longitude and the second the latitude. In the last row lat comes
    /// first, so its 53.9 ends up as the longitude; a further attribute such as z is ignored.
    /// </summary>
    [Theory]
    [InlineData("""<p lng="-1.5" lat="53.9"/>""", 53.9, -1.5)]
    [InlineData("""<p x="-1.5" y="53.9" z="12"/>""", 53.9, -1.5)]
    [InlineData("""<p lat="53.9" lng="-1.5"/>""", -1.5, 53.9)]
    public void A_business_point_is_longitude_then_latitude_whatever_the_names(string point, double latitude, double longitude)
    {
        var business = new BusinessLocation(ContentXml.First($"""<Location><polygon>{point}</polygon></Location>""", resource: "businesses"));
        Assert.Equal((latitude, longitude), (business.GetPoint(0)!.Latitude, business.GetPoint(0)!.Longitude));
    }

    /// <summary>
    /// Null and an empty string are kept apart, so code that reads link can tell a missing
    /// attribute from a blank one.
    /// </summary>
    [Fact]
    public void A_business_without_link_has_none_and_an_empty_link_stays_empty()
    {
        Assert.Null(new BusinessLocation(ContentXml.First("""<Location id="a"/>""", resource: "businesses")).link);
        Assert.Equal("", new BusinessLocation(ContentXml.First("""<Location id="a" link=""/>""", resource: "businesses")).link);
    }

    [Fact]
    public void A_sound_area_reads_its_id_sound_and_outline()
    {
        // Here lat stands before the longitude and still reads correctly, because the name
        // decides; LONG is accepted as well as lng.
        var trigger = new SoundTrigger(ContentXml.First("""
            <SoundTriggers>
              <Location Id="bells" SOUND="Bells">
                <polygon><p LAT="53.952" LONG="-1.084"/><p lat="53.952" lng="-1.080"/></polygon>
                <POLYGON><p lat="53.948" Lng="-1.080"/></POLYGON>
              </Location>
            </SoundTriggers>
            """, resource: "soundtriggers"));

        Assert.Equal("bells", trigger.LocationID);
        Assert.Equal("Bells", trigger.sound);
        Assert.Equal(TriggerType.Polygon, trigger.LocationType);
        Assert.Equal([(53.952, -1.084), (53.952, -1.080), (53.948, -1.080)], trigger.Points.Select(p => (p.Latitude, p.Longitude)));
    }

    [Fact]
    public void A_sound_area_point_missing_a_coordinate_has_it_at_zero()
    {
        var point = SoundTrigger.readCoordinate(ContentXml.Root("""<p lat="4"/>""", "soundtriggers"));
        Assert.Equal((4d, 0d), (point.Latitude, point.Longitude));
    }
}
