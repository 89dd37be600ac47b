using System.Xml.Linq;
using Hollowmere.Classes;
using LocationTriggering;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// Finds where on the map a break of the content rules belongs: at the point it names when it names one, otherwise
/// at the middle of the nearest enclosing element that has points (an outline, a path, an area). A break of a whole
/// file, or of an element without readable points anywhere above it, has no place.
/// </summary>
internal sealed class BreakPlaces(EventContent content)
{
    private readonly Dictionary<string, Dictionary<(int, int), XElement>> _elementsAt = new(StringComparer.Ordinal);

    /// <summary>The element of the content that <paramref name="contentBreak"/> was found at, or null for a whole file.</summary>
    public XElement? ElementOf(ContentBreak contentBreak)
    {
        if (contentBreak.Line <= 0 || content.DocumentOf(contentBreak.File) is not { } document) return null;
        if (!_elementsAt.TryGetValue(contentBreak.File, out var index))
            _elementsAt[contentBreak.File] = index = Index(document);
        return index.GetValueOrDefault((contentBreak.Line, contentBreak.Position));
    }

    /// <summary>The place of <paramref name="contentBreak"/> on the map, or null when it has none.</summary>
    public MapCoordinate? Of(ContentBreak contentBreak)
    {
        for (var at = ElementOf(contentBreak); at is not null; at = at.Parent)
            if (Middle(at) is { } place) return place;
        return null;
    }

    // Elements by their own place and by the places of their attributes, as the checker reports them.
    private static Dictionary<(int, int), XElement> Index(XDocument document)
    {
        var index = new Dictionary<(int, int), XElement>();
        foreach (var element in document.Descendants())
        {
            index.TryAdd(ContentDocument.PlaceOf(element), element);
            foreach (var attribute in element.Attributes()) index.TryAdd(ContentDocument.PlaceOf(attribute), element);
        }
        return index;
    }

    // A point element is its own place; anything else the middle of the readable points below it.
    private static MapCoordinate? Middle(XElement element)
    {
        if (Point(element) is { } point) return point;
        var points = element.Descendants().Select(Point).OfType<MapCoordinate>().ToList();
        if (points.Count == 0) return null;
        return new MapCoordinate(points.Average(p => p.Latitude), points.Average(p => p.Longitude));
    }

    private static MapCoordinate? Point(XElement element)
    {
        double? latitude = null, longitude = null;
        foreach (var attribute in ContentDocument.ContentAttributes(element))
        {
            switch (ContentDocument.LowerName(attribute))
            {
                case "lat": latitude = Number(attribute); break;
                case "lng" or "long": longitude = Number(attribute); break;
            }
        }
        if (latitude is not { } lat || longitude is not { } lng || Math.Abs(lat) > 90 || Math.Abs(lng) > 180) return null;
        return new MapCoordinate(lat, lng);
    }

    private static double? Number(XAttribute attribute)
    {
        try
        {
            return ContentReading.ParseDouble(attribute, ContentReading.PointKind);
        }
        catch (ContentException)
        {
            return null;
        }
    }
}
