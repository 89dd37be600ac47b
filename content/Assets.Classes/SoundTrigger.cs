using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;

namespace Assets.Classes;

/// <summary>A sound area: a polygon whose clip plays when the player walks into it.</summary>
public class SoundTrigger : LocationTrigger
{
    /// <summary>
    /// Reads one "Location" element of the "soundtriggers" resource. Attribute names match in any letter case; the
    /// outline comes from the children named "polygon" in any case, several giving one outline in turn.
    /// </summary>
    /// <exception cref="ContentException">A point list holds something other than point elements, a number does not
    /// parse, or a coordinate is not usable.</exception>
    public SoundTrigger(XElement location)
    {
        ArgumentNullException.ThrowIfNull(location);
        foreach (var attribute in ContentDocument.ContentAttributes(location))
        {
            switch (ContentDocument.LowerName(attribute))
            {
                case "id": _locationID = attribute.Value; break;
                case "sound": sound = attribute.Value; break;
            }
        }

        foreach (var child in location.Elements())
        {
            if (ContentDocument.LowerName(child) == "polygon") createPolygon(child);
        }
    }

    /// <summary>Name of the clip, played as "Sounds/" + this value.</summary>
    public string? sound { get; }

    /// <summary>Reads a point element exactly as the hunt areas do: "lat", and "lng" or "long", in any case; missing is 0.</summary>
    /// <exception cref="ContentException">A coordinate does not parse or is not usable.</exception>
    public static MapCoordinate readCoordinate(XElement point) => ContentReading.ReadNamedPoint(point);

    private void createPolygon(XElement polygon) => AddRange(ContentReading.ReadNamedPoints(polygon));
}
