using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>Elements whose name differs from the one the game reads only in letter case, which the game skips silently.</summary>
internal static class MisnamedElements
{
    public static void Report(XDocument document, string exactName, string what, FileReport report)
    {
        var lower = exactName.ToLowerInvariant();
        foreach (var element in document.Descendants())
        {
            var written = ContentDocument.WrittenName(element);
            if (written != exactName && written.ToLowerInvariant() == lower)
            {
                report.Add(element, "element-name", $"the element '{written}' is not read; only '{exactName}' (in exactly that case) is a {what}");
            }
        }
    }
}
