/*
 * Feeds small inline XML texts to MapDecorationsReader.Read and checks which element it picks,
 * what it builds and how an error is worded. The last test calls the ContentDocument helpers
 * directly, to pin down name matching by itself. No test reads a file or shares state, so each can
 * run alone.
 */
using Hollowmere.Classes;

namespace Wispwatch.Content.Tests;

public class MapDecorationsReaderTests
{
    [Fact]
    public void The_last_MapDecorations_element_carries_the_decorations()
    {
        // Both decoys hold a decoration of their own, so taking the first match, or ignoring case,
        // would bring First or Ignored into the list.
        var area = MapDecorationsReader.Read("""
            <Root>
              <MapDecorations><decorations><x model="First"><p lat="1" lng="1"/></x></decorations></MapDecorations>
              <MapDecorations id="map">
                <decorations>
                  <x model="Cart" type="path" speed="3"><p lat="1" lng="1"/><p lat="1.001" lng="1"/></x>
                  <x model="Signpost" ghoultype="sign"><p lat="2" lng="2"/></x>
                </decorations>
              </MapDecorations>
              <mapdecorations><decorations><x model="Ignored"><p lat="1" lng="1"/></x></decorations></mapdecorations>
            </Root>
            """);

        Assert.NotNull(area);
        Assert.Equal(["Cart", "Signpost"], area.decorations.Select(d => d.model));
        Assert.Equal(3f, area.decorations[0].movementSpeed);
    }

    [Fact]
    public void Without_a_MapDecorations_element_there_is_nothing_to_show()
    {
        Assert.Null(MapDecorationsReader.Read("<Root><Location id=\"a\"/></Root>"));
    }

    [Fact]
    public void An_error_names_the_resource()
    {
        var error = Assert.Throws<ContentException>(() =>
            MapDecorationsReader.Read("<MapDecorations><decorations><x model=\"Cart\"/></decorations></MapDecorations>"));
        // The two opening tags take 16 and 13 characters, so the bracket of x is at 30 and its
        // name at 31.
        Assert.StartsWith("mapdecorations: line 1, position 31: ", error.Message);
    }

    [Fact]
    public void Only_elements_named_exactly_are_selected_at_any_depth()
    {
        var document = ContentDocument.Parse("locations", """
            <a><Location id="1"/><b><Location id="2"><Location id="3"/></Location></b><location id="x"/><LOCATION id="y"/></a>
            """);

        // Location 3 is nested in Location 2 and still counts, after its parent in document order.
        Assert.Equal(["1", "2", "3"], ContentDocument.ElementsNamed(document, "Location").Select(e => e.Attribute("id")!.Value));
    }
}
