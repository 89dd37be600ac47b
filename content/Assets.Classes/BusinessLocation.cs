using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;

namespace Assets.Classes;

/// <summary>A sponsor business: a polygon with a title, a logo, a description and a web link, shown as a map marker.</summary>
public class BusinessLocation : LocationTrigger
{
    /// <summary>
    /// Reads one "Location" element of the "businesses" resource. Attribute names match in any letter case; the
    /// outline comes from the children named "polygon" in any case, several giving one outline in turn.
    /// </summary>
    /// <exception cref="ContentException">A point has fewer than two attributes, a number does not parse, or a
    /// coordinate is not usable.</exception>
    public BusinessLocation(XElement location)
    {
        ArgumentNullException.ThrowIfNull(location);
        foreach (var attribute in ContentDocument.ContentAttributes(location))
        {
            var value = attribute.Value;
            switch (ContentDocument.LowerName(attribute))
            {
                case "id": _locationID = value; break;
                case "thumb": thumbImage = value; break;
                case "title": title = value; break;
                case "description": description = value; break;
                case "link": link = value; break;
            }
        }

        foreach (var child in location.Elements())
        {
            if (ContentDocument.LowerName(child) != "polygon") continue;
            // A business point names its coordinates by position: the longitude first, then the latitude.
            AddRange(ContentReading.ReadOrderedPoints(child));
            LocationType = TriggerType.Polygon;
        }
    }

    /// <summary>The business's name on its marker and panel.</summary>
    public string? title { get; }

    /// <summary>The logo, loaded as "Logos/" + this value as written.</summary>
    public string? thumbImage { get; }

    /// <summary>Text shown in the business panel.</summary>
    public string? description { get; }

    /// <summary>Web address offered by the business panel; none or empty means no link.</summary>
    public string? link { get; }
}
