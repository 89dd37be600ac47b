using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// Reads point lists with the game's own reading steps, but point by point, so that every point the game could not
/// read is listed and not only the first; a coordinate outside the ranges of latitude and longitude, which the game
/// refuses, is listed as such.
/// </summary>
internal static class PointLists
{
    private const string PointKind = ContentReading.PointKind;

    /// <summary>A list of points named "lat" and "lng" or "long" (hunt areas, AR points, occlusions, sound areas).</summary>
    public static PointList Named(XElement list, FileReport report) => Read(list, report, ContentReading.ReadNamedPoint, NamedTexts);

    /// <summary>A list of business points: the longitude first, then the latitude, whatever the names.</summary>
    public static PointList Ordered(XElement list, FileReport report) => Read(list, report, ContentReading.ReadOrderedPoint, OrderedTexts);

    /// <summary>
    /// The outline of an area: the points of all its children named "polygon", in turn, each list read with
    /// <paramref name="read"/>. An outline without three distinct points is listed under <paramref name="rule"/> at the
    /// first "polygon" (or at the area when there is none).
    /// </summary>
    public static PointList Outline(XElement area, string label, string rule, Func<XElement, FileReport, PointList> read,
        FileReport report)
    {
        var outline = new PointList();
        foreach (var polygon in AreaNames.Children(area, "polygon")) outline.Append(read(polygon, report));
        if (outline.OutlineProblem(label) is { } problem)
        {
            report.Add(AreaNames.Children(area, "polygon").FirstOrDefault() ?? area, rule, problem);
        }
        return outline;
    }

    private static PointList Read(XElement list, FileReport report, Func<XElement, MapCoordinate> read,
        Func<XElement, (XAttribute? Latitude, XAttribute? Longitude)> texts)
    {
        var result = new PointList();
        foreach (var node in list.Nodes())
        {
            XElement? element = null;
            try
            {
                element = ContentReading.RequireElement(node, list, PointKind);
                result.Add(element, read(element));
            }
            catch (ContentException e) when (e.InnerException is ArgumentOutOfRangeException && element is not null)
            {
                // The game refuses a coordinate out of range; the checker says which of the two it is, each of them.
                var (latitude, longitude) = texts(element);
                CheckRange(latitude, "latitude", 90, report);
                CheckRange(longitude, "longitude", 180, report);
                result.CountUnreadable();
            }
            catch (ContentException e)
            {
                report.Add(e, "unreadable");
                result.CountUnreadable();
            }
        }
        return result;
    }

    // As the game reads them: the last "lat" and the last "lng" or "long" count.
    private static (XAttribute?, XAttribute?) NamedTexts(XElement point)
    {
        XAttribute? latitude = null, longitude = null;
        foreach (var attribute in ContentDocument.ContentAttributes(point))
        {
            switch (ContentDocument.LowerName(attribute))
            {
                case "lat": latitude = attribute; break;
                case "lng" or "long": longitude = attribute; break;
            }
        }
        return (latitude, longitude);
    }

    private static (XAttribute?, XAttribute?) OrderedTexts(XElement point)
    {
        var attributes = ContentDocument.ContentAttributes(point).Take(2).ToList();
        return (attributes[1], attributes[0]);
    }

    private static void CheckRange(XAttribute? text, string what, double limit, FileReport report)
    {
        if (text is null) return;
        double value;
        try
        {
            value = ContentReading.ParseDouble(text, PointKind);
        }
        catch (ContentException)
        {
            return; // listed as unreadable on its own
        }
        if (value >= -limit && value <= limit) return;
        report.AddStopping(text, "coordinate-range",
            $"{ContentReading.Describe(text.Parent!, PointKind)} has the {what} {text.Value}, outside -{limit} to {limit}; " +
            "the game stops reading there");
    }
}
