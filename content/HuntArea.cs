using System.Globalization;
using System.Xml.Linq;
using LocationTriggering;

namespace Hollowmere.Classes;

/// <summary>
/// One region of the city, a polygon, in which one spirit can be caught. Besides its outline it carries the spirit,
/// decorations, occlusion blocks, the texts and picture names the screens show, the sponsor's offer and three
/// progress flags. Areas are shared objects: a flag changed by one screen is seen by all.
/// </summary>
public class HuntArea : LocationTrigger
{
    private const string ARPointKind = "AR point element";
    private const string OcclusionKind = "occlusion block";

    /// <summary>
    /// Reads one "Location" element (or any element with the same attributes and children). Attribute and child names
    /// match in any letter case; values are taken as written. All attributes are read before any child, and children
    /// are read in document order.
    /// </summary>
    /// <exception cref="ContentException">A number does not parse, a point list holds something other than point
    /// elements, a coordinate is not usable, or an AR point element has no point.</exception>
    public HuntArea(XElement location)
    {
        ArgumentNullException.ThrowIfNull(location);
        foreach (var attribute in ContentDocument.ContentAttributes(location))
        {
            var value = attribute.Value;
            switch (ContentDocument.LowerName(attribute))
            {
                case "id": _locationID = value; break;
                case "title": title = value; break;
                case "image": image = value; break;
                case "thumb": thumbImage = value; break;
                case "sponsorlogo": sponsorImage = value; break;
                case "prizeimage": prizeImage = value; break;
                case "offercode": offerCode = value; break;
                case "offerimage": offerImage = value; break;
                case "intro": intro = value; break;
            }
        }

        foreach (var child in location.Elements())
        {
            switch (ContentDocument.LowerName(child))
            {
                case "arlocation": arPoint = createARPoint(child); break;
                case "polygon": createPolygon(child); break;
                case "decorations": loadDecorations(child); break;
                case "occlusions": loadOcclusions(child); break;
                case "prizetext": prizeText = child.Value; break;
                case "offertext": offerText = child.Value; break;
            }
        }
    }

    /// <summary>Name of the area's picture.</summary>
    public string? image { get; }

    /// <summary>File name of the thumbnail with its extension; pictures are "Thumbnails/" + the name up to its last ".".</summary>
    public string? thumbImage { get; }

    /// <summary>Name of the sponsor's logo.</summary>
    public string? sponsorImage { get; }

    /// <summary>Name of the prize picture.</summary>
    public string? prizeImage { get; }

    /// <summary>The sponsor offer's code, in lower case.</summary>
    public string? offerCode { get; }

    /// <summary>Logo shown with the offer, loaded as "Logos/" + this name.</summary>
    public string? offerImage { get; }

    /// <summary>The area's name on markers and panels.</summary>
    public string? title { get; }

    /// <summary>The area's spirit; none when the content gives no "arlocation".</summary>
    public ARPoint? arPoint { get; private set; }

    /// <summary>The spirit of this area has been caught.</summary>
    public bool completed { get; set; }

    /// <summary>The prize draw has been entered for this area.</summary>
    public bool drawEntered { get; set; }

    /// <summary>The sponsor's offer has been claimed.</summary>
    public bool offerClaimed { get; set; }

    /// <summary>Decorative objects of the area, in file order; never none.</summary>
    public List<ARPoint> decorations { get; } = new();

    /// <summary>Name of the spoken introduction clip ("Sounds/" + it); none or empty means no introduction.</summary>
    public string? intro { get; }

    /// <summary>Text describing the prize.</summary>
    public string? prizeText { get; private set; }

    /// <summary>Text describing the sponsor's offer.</summary>
    public string? offerText { get; private set; }

    /// <summary>Occlusion blocks of the area; never none.</summary>
    public LocationTriggerCollection<Occlusion> occlusions { get; } = new();

    /// <summary>
    /// Reads a point element of any name: "lat" is the latitude, "lng" or "long" the longitude (names in any case);
    /// a coordinate that is missing is 0.
    /// </summary>
    /// <exception cref="ContentException">A coordinate does not parse or is not usable.</exception>
    public static MapCoordinate readCoordinate(XElement point) => ContentReading.ReadNamedPoint(point);

    private ARPoint createARPoint(XElement element)
    {
        string type = "static", model = "", sound = "ghost", ghoulType = "ghost";
        float elevation = 0, captureRange = 50, visibleRange = 50, direction = 90, speed = 1, facing = -1,
            fallbackRadius = 20, scale = 1;
        foreach (var attribute in ContentDocument.ContentAttributes(element))
        {
            switch (ContentDocument.LowerName(attribute))
            {
                case "type": type = attribute.Value; break;
                case "model": model = attribute.Value; break;
                case "sound": sound = attribute.Value; break;
                case "ghoultype": ghoulType = attribute.Value; break;
                case "elevation": elevation = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "capturerange": captureRange = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "visiblerange": visibleRange = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "direction": direction = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "speed": speed = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "facing": facing = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "fallbackradius": fallbackRadius = ContentReading.ParseFloat(attribute, ARPointKind); break;
                case "scale": scale = ContentReading.ParseFloat(attribute, ARPointKind); break;
            }
        }

        var points = ContentReading.ReadNamedPoints(element);
        if (points.Count == 0)
        {
            throw ContentException.At(element, $"{ContentReading.Describe(element, ARPointKind)} has no point; it needs at least one");
        }

        return type.ToLowerInvariant() switch
        {
            "polygon" => new ARPoint(LocationID, model, TriggerType.Polygon, points, elevation, captureRange, visibleRange,
                direction, speed, sound, ghoulType, facing, fallbackRadius, scale),
            "path" => new ARPoint(LocationID, model, TriggerType.Polyline, points, elevation, captureRange, visibleRange,
                direction, speed, sound, ghoulType, facing, fallbackRadius, scale),
            _ => new ARPoint(points[0], model, LocationID, elevation, captureRange, visibleRange, sound, ghoulType, facing,
                fallbackRadius, scale),
        };
    }

    private void createPolygon(XElement polygon) => AddRange(ContentReading.ReadNamedPoints(polygon));

    private void loadDecorations(XElement list)
    {
        foreach (var node in list.Nodes())
        {
            decorations.Add(createARPoint(ContentReading.RequireElement(node, list, ARPointKind)));
        }
    }

    private void loadOcclusions(XElement list)
    {
        int number = 0;
        foreach (var node in list.Nodes())
        {
            var block = ContentReading.RequireElement(node, list, OcclusionKind);
            float height = 10;
            foreach (var attribute in ContentDocument.ContentAttributes(block))
            {
                if (ContentDocument.LowerName(attribute) == "height") height = ContentReading.ParseFloat(attribute, OcclusionKind);
            }
            var points = ContentReading.ReadNamedPoints(block);
            occlusions.Add(new Occlusion(number.ToString(CultureInfo.InvariantCulture), points, height));
            number++;
        }
    }
}
