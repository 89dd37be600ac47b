/*
 * Builds four XML texts from an event: hunt areas, sponsors' buildings, sound triggers and map
 * decorations. Each public method is independent and returns a whole document as a string. They
 * share ArPoint for spirits and decorations, Points for outlines and Attr for escaped attributes,
 * and the city plan supplies the frame that turns local metres into degrees. Businesses also looks
 * up footprints in the plan, so the city's shops must be named before it runs.
 */
using System.Security;
using System.Text;
using Wispwatch.Tools.AssetGen.City;
using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen.Content;

/// <summary>
/// Writes the content resources. Point lists and AR point lists are written on one line
/// with nothing between their elements: the readers take every child node of such a list
/// as an element, so indentation there would be read as a bad point.
/// </summary>
internal sealed class ContentXml(CityPlan city)
{
    public string Locations(QuillmoorEvent ev)
    {
        // The declaration promises UTF-8, so whoever saves this string must encode it that way.
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Locations event=\"Wispwatch\" city=\"Quillmoor\">\n");
        foreach (var area in ev.Areas)
        {
            // One id serves as the area's id, its image name and, with .png added, its thumbnail;
            // the sponsor likewise names both the logo and the offer image. Changing either value
            // therefore redirects several references at once.
            text.Append("  <Location")
                .Append(Attr("id", area.Id)).Append(Attr("title", area.Title)).Append(Attr("image", area.Id))
                .Append(Attr("thumb", area.Id + ".png")).Append(Attr("sponsorlogo", area.Sponsor))
                .Append(Attr("prizeimage", "Prizes/" + area.Prize)).Append(Attr("offercode", area.OfferCode))
                .Append(Attr("offerimage", area.Sponsor)).Append(Attr("intro", area.IntroClip)).Append(">\n");
            text.Append("    <polygon>").Append(Points(area.Outline)).Append("</polygon>\n");
            text.Append("    ").Append(ArPoint("arlocation", area.Spirit)).Append('\n');
            // The decorations are joined with an empty separator to keep the list free of
            // whitespace; an area without decorations still gets the element, with nothing inside.
            text.Append("    <decorations>").AppendJoin("", area.Decorations.Select(d => ArPoint("decoration", d))).Append("</decorations>\n");
            text.Append("    <occlusions>");
            foreach (var block in area.Occlusions)
                text.Append("<block").Append(Attr("height", Num.Short(block.Height))).Append('>').Append(Points(block.Footprint)).Append("</block>");
            text.Append("</occlusions>\n");
            // Element text does not pass through Attr, so it is escaped here; a bare ampersand or
            // angle bracket would make the document malformed.
            text.Append("    <prizetext>").Append(SecurityElement.Escape(area.PrizeText)).Append("</prizetext>\n");
            text.Append("    <offertext>").Append(SecurityElement.Escape(area.OfferText)).Append("</offertext>\n");
            text.Append("  </Location>\n");
        }
        return text.Append("</Locations>\n").ToString();
    }

    public string Businesses(QuillmoorEvent ev)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Businesses>\n");
        foreach (var business in ev.Businesses)
        {
            // Matches the exact building name, whether a landmark's or one given to a shop, and
            // throws if there is none.
            var building = city.Landmark(business.BuildingName);
            text.Append("  <Location").Append(Attr("id", business.Id)).Append(Attr("title", business.BuildingName))
                .Append(Attr("thumb", business.Id)).Append(Attr("description", business.Description));
            if (business.Link is not null) text.Append(Attr("link", business.Link));
            text.Append(">\n    <polygon>");
            // Business points are read by position: the first attribute is the longitude.
            foreach (var p in building.Footprint)
            {
                var (lat, lng) = city.Frame.ToLatLng(p);
                // Written out here because Points puts latitude first, which would swap the two
                // values for a reader that goes by position.
                text.Append("<pt lng=\"").Append(Num.Coord(lng)).Append("\" lat=\"").Append(Num.Coord(lat)).Append("\"/>");
            }
            text.Append("</polygon>\n  </Location>\n");
        }
        return text.Append("</Businesses>\n").ToString();
    }

    public string SoundTriggers(QuillmoorEvent ev)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SoundTriggers>\n");
        // The line breaks sit outside the polygon element, so its point list stays unbroken.
        foreach (var area in ev.SoundAreas)
            text.Append("  <Location").Append(Attr("id", area.Id)).Append(Attr("sound", area.Sound)).Append(">\n    <polygon>")
                .Append(Points(area.Outline)).Append("</polygon>\n  </Location>\n");
        return text.Append("</SoundTriggers>\n").ToString();
    }

    public string MapDecorations(QuillmoorEvent ev)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<MapDecorationsFile>\n");
        text.Append("  <MapDecorations id=\"mapdecorations\" title=\"Quillmoor by night\">\n");
        text.Append("    <polygon>").Append(Points(ev.MapDecorationsOutline)).Append("</polygon>\n");
        text.Append("    <decorations>").AppendJoin("", ev.MapDecorations.Select(d => ArPoint("decoration", d))).Append("</decorations>\n");
        text.Append("  </MapDecorations>\n");
        return text.Append("</MapDecorationsFile>\n").ToString();
    }

    /// <summary>
    /// Adds no whitespace of its own, because decorations are placed side by side in a list;
    /// callers add indentation where it is allowed.
    /// </summary>
    private string ArPoint(string element, ArPointPlan p)
    {
        var text = new StringBuilder("<").Append(element)
            .Append(Attr("type", p.Kind)).Append(Attr("model", p.Model)).Append(Attr("sound", p.Sound)).Append(Attr("ghoultype", p.GhoulType))
            .Append(Attr("elevation", Num.Short(p.Elevation))).Append(Attr("capturerange", Num.Short(p.CaptureRange)))
            .Append(Attr("visiblerange", Num.Short(p.VisibleRange))).Append(Attr("direction", "90"))
            .Append(Attr("speed", Num.Short(p.Kind == "static" ? 0 : p.Speed))).Append(Attr("facing", Num.Short(p.Facing)))
            .Append(Attr("fallbackradius", Num.Short(p.FallbackRadius))).Append(Attr("scale", Num.Short(p.Scale))).Append('>');
        return text.Append(Points(p.Points)).Append("</").Append(element).Append('>').ToString();
    }

    private string Points(IEnumerable<P2> points) => string.Concat(points.Select(p =>
    {
        var (lat, lng) = city.Frame.ToLatLng(p);
        return "<pt lat=\"" + Num.Coord(lat) + "\" lng=\"" + Num.Coord(lng) + "\"/>";
    }));

    /// <summary>
    /// The leading space lets calls be chained straight after an element name. Escaping covers
    /// quotes and ampersands, so a title such as Ferryman's Fish &amp; Chips stays valid inside the
    /// quotes.
    /// </summary>
    private static string Attr(string name, string value) => " " + name + "=\"" + SecurityElement.Escape(value) + "\"";
}
