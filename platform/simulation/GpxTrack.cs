using System.Globalization;
using System.Xml.Linq;

namespace Wispwatch.Platform;

/// <summary>A walk to play back: the points of a GPX file's tracks (or routes) in order.</summary>
public sealed class GpxTrack
{
    private GpxTrack(IReadOnlyList<(double Lat, double Lng)> points) => Points = points;

    /// <summary>The points, degrees.</summary>
    public IReadOnlyList<(double Lat, double Lng)> Points { get; }

    /// <summary>Reads GPX text: every "trkpt" (or, when there is none, "rtept") with its "lat" and "lon" attributes.</summary>
    /// <exception cref="FormatException">The text is not GPX, has no points, or a point's coordinates are not numbers in range.</exception>
    public static GpxTrack Parse(string gpx)
    {
        XDocument doc;
        try { doc = XDocument.Parse(gpx, LoadOptions.SetLineInfo); }
        catch (System.Xml.XmlException e) { throw new FormatException($"GPX is not well-formed XML: {e.Message}", e); }
        var pts = doc.Descendants().Where(e => e.Name.LocalName == "trkpt").ToList();
        if (pts.Count == 0) pts = doc.Descendants().Where(e => e.Name.LocalName == "rtept").ToList();
        if (pts.Count == 0) throw new FormatException("GPX has no track or route points");
        var list = new List<(double, double)>(pts.Count);
        foreach (var p in pts)
        {
            var line = ((System.Xml.IXmlLineInfo)p).LineNumber;
            if (!double.TryParse((string?)p.Attribute("lat"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) || lat is < -90 or > 90 ||
                !double.TryParse((string?)p.Attribute("lon"), NumberStyles.Float, CultureInfo.InvariantCulture, out var lon) || lon is < -180 or > 180)
                throw new FormatException($"GPX line {line}: point needs numeric 'lat' in [-90, 90] and 'lon' in [-180, 180]");
            list.Add((lat, lon));
        }
        return new GpxTrack(list);
    }
}
