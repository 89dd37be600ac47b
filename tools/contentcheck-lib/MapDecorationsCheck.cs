using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// The rules for the resource "mapdecorations": it has a "MapDecorations" element, and the decorations of the last
/// one (the ones the map shows) can be built. A missing decoration model stops the map screen's decorations.
/// </summary>
internal static class MapDecorationsCheck
{
    public static void Run(XDocument document, ResourceFolder folder, FileReport report)
    {
        MisnamedElements.Report(document, "MapDecorations", "set of map decorations", report);
        var elements = ContentDocument.ElementsNamed(document, "MapDecorations").ToList();
        if (elements.Count == 0)
        {
            report.Add(document.Root, "map-decorations-missing", "there is no 'MapDecorations' element, so the map shows no decorations");
            return;
        }

        // Only the last one is shown, but the game reads them all.
        foreach (var decoration in AreaNames.Children(elements[^1], "decorations")
                     .SelectMany(list => LocationsCheck.Elements(list, "AR point element", report)))
        {
            ARPointRules.Check(decoration, isSpirit: false, "the map", folder, report);
        }
        foreach (var element in elements) report.TryReading(() => _ = new HuntArea(element));
    }
}
