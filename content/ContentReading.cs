using System.Globalization;
using System.Xml.Linq;
using LocationTriggering;
using LocationTriggering.Utilities;

namespace Hollowmere.Classes;

/// <summary>
/// The reading steps the content readers share: numbers, points and point lists, each failing with a
/// <see cref="ContentException"/> that says where and what.
/// </summary>
internal static class ContentReading
{
    // Content numbers are written with a decimal point whatever the device's language, so they are read with the
    // invariant culture. Group separators are not accepted: in a coordinate a comma is a mistyped decimal comma,
    // and reading "53,95" as 5395 would move the point silently instead of reporting it.
    private const NumberStyles ContentNumber = NumberStyles.Float;

    /// <summary>How errors name an element of a point list.</summary>
    public const string PointKind = "point element";

    // "NaN", "Infinity" and numbers too large for their type (which parse as infinite) would reach the geometry as
    // places and distances that are nowhere: they are refused as not being numbers.

    /// <summary>Reads a finite 64-bit number from an attribute whose element is described as <paramref name="kind"/>.</summary>
    public static double ParseDouble(XAttribute attribute, string kind)
    {
        if (double.TryParse(attribute.Value, ContentNumber, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)) return value;
        throw NotANumber(attribute, kind);
    }

    /// <summary>Reads a finite 32-bit number from an attribute whose element is described as <paramref name="kind"/>.</summary>
    public static float ParseFloat(XAttribute attribute, string kind)
    {
        if (float.TryParse(attribute.Value, ContentNumber, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw NotANumber(attribute, kind);
    }

    /// <summary>"point element 'pt' inside 'polygon'": how errors name an element.</summary>
    public static string Describe(XElement element, string kind) =>
        element.Parent is null
            ? $"{kind} '{ContentDocument.WrittenName(element)}'"
            : $"{kind} '{ContentDocument.WrittenName(element)}' inside '{ContentDocument.WrittenName(element.Parent)}'";

    /// <summary>
    /// A node of a list that may only hold elements (points, AR points, occlusion blocks); anything else stops the read.
    /// </summary>
    public static XElement RequireElement(XNode node, XElement list, string kind)
    {
        if (node is XElement element) return element;
        var what = node switch
        {
            XComment => "a comment",
            XCData => "a CDATA section",
            XText => "text",
            XProcessingInstruction => "a processing instruction",
            _ => "a node that is not an element",
        };
        throw ContentException.At(node, $"'{ContentDocument.WrittenName(list)}' holds {what} where only {kind}s may stand");
    }

    /// <summary>
    /// Reads a point element named freely: "lat" is the latitude, "lng" or "long" the longitude (names in any case, the
    /// last one written counts), a missing coordinate is 0.
    /// </summary>
    public static MapCoordinate ReadNamedPoint(XElement point)
    {
        double latitude = 0, longitude = 0;
        XAttribute? latitudeText = null, longitudeText = null;
        foreach (var attribute in ContentDocument.ContentAttributes(point))
        {
            switch (ContentDocument.LowerName(attribute))
            {
                case "lat":
                    latitude = ParseDouble(attribute, PointKind);
                    latitudeText = attribute;
                    break;
                case "lng":
                case "long":
                    longitude = ParseDouble(attribute, PointKind);
                    longitudeText = attribute;
                    break;
            }
        }
        return Coordinate(point, latitude, longitude, latitudeText, longitudeText);
    }

    /// <summary>Reads every child node of a point list as a point element named freely (<see cref="ReadNamedPoint"/>), in order.</summary>
    public static List<MapCoordinate> ReadNamedPoints(XElement list) => ReadPoints(list, ReadNamedPoint);

    /// <summary>Reads every child node of a point list as a business point (<see cref="ReadOrderedPoint"/>), in order.</summary>
    public static List<MapCoordinate> ReadOrderedPoints(XElement list) => ReadPoints(list, ReadOrderedPoint);

    /// <summary>
    /// Reads a business point: its first attribute is the longitude and its second the latitude, whatever they are called.
    /// </summary>
    public static MapCoordinate ReadOrderedPoint(XElement point)
    {
        var attributes = ContentDocument.ContentAttributes(point).Take(2).ToList();
        if (attributes.Count < 2)
        {
            throw ContentException.At(point,
                $"{Describe(point, PointKind)} has {attributes.Count} attribute{(attributes.Count == 1 ? "" : "s")}; " +
                "a business point needs two, the longitude first and then the latitude");
        }
        var longitude = ParseDouble(attributes[0], PointKind);
        var latitude = ParseDouble(attributes[1], PointKind);
        return Coordinate(point, latitude, longitude, attributes[1], attributes[0]);
    }

    private static List<MapCoordinate> ReadPoints(XElement list, Func<XElement, MapCoordinate> read)
    {
        var points = new List<MapCoordinate>();
        foreach (var node in list.Nodes()) points.Add(read(RequireElement(node, list, PointKind)));
        return points;
    }

    private static MapCoordinate Coordinate(XElement point, double latitude, double longitude,
        XAttribute? latitudeText, XAttribute? longitudeText)
    {
        // The coordinates would fold an out-of-range value back onto the globe, somewhere else entirely.
        RequireRange(point, latitudeText, latitude, "latitude", 90);
        RequireRange(point, longitudeText, longitude, "longitude", 180);
        try
        {
            return new MapCoordinate(latitude, longitude);
        }
        catch (InvalidCoordinateException e)
        {
            throw ContentException.At(point,
                $"{Describe(point, PointKind)} has no usable coordinate (latitude '{latitudeText?.Value ?? "0"}', " +
                $"longitude '{longitudeText?.Value ?? "0"}'): {e.Message}", e);
        }
    }

    private static void RequireRange(XElement point, XAttribute? text, double value, string what, double limit)
    {
        if (text is null || (value >= -limit && value <= limit)) return;
        throw ContentException.At(text,
            $"{Describe(point, PointKind)} has the {what} {text.Value}, outside -{limit} to {limit}",
            new ArgumentOutOfRangeException(what, value, $"a {what} lies from -{limit} to {limit}"));
    }

    private static ContentException NotANumber(XAttribute attribute, string kind)
    {
        var element = attribute.Parent!;
        var cause = new FormatException($"'{attribute.Value}' is not a number");
        return ContentException.At(attribute,
            $"{Describe(element, kind)} has a '{attribute.Name.LocalName}' that is not a number: '{attribute.Value}'", cause);
    }
}
