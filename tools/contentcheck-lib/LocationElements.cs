using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// Walks the "Location" elements of a resource: each is checked by the resource's own rules and then read with the
/// game's reader, which finds anything that would stop the game that the rules do not cover.
/// </summary>
internal static class LocationElements
{
    /// <summary>
    /// Lists elements misnamed only in letter case (they are not <paramref name="what"/>s to the game), then checks and
    /// reads each "Location" element in document order; answers how many there are.
    /// </summary>
    public static int CheckEach(XDocument document, string what, FileReport report, Action<XElement> check, Action<XElement> read)
    {
        MisnamedElements.Report(document, "Location", what, report);
        int count = 0;
        foreach (var element in ContentDocument.ElementsNamed(document, "Location"))
        {
            check(element);
            report.TryReading(() => read(element));
            count++;
        }
        return count;
    }
}
