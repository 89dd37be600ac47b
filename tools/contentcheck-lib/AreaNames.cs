using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>How messages name the element a break is in: by its id when it has one, otherwise by its line.</summary>
internal static class AreaNames
{
    public static string Label(XElement element, string kind)
    {
        var id = ContentDocument.LastAttribute(element, "id")?.Value;
        if (!string.IsNullOrEmpty(id)) return $"{kind} '{id}'";
        var (line, _) = ContentDocument.PlaceOf(element);
        return line > 0 ? $"the {kind} at line {line}" : $"a {kind}";
    }

    /// <summary>The value of the last attribute of that lower-cased name, or null.</summary>
    public static string? Value(XElement element, string lowerName) => ContentDocument.LastAttribute(element, lowerName)?.Value;

    /// <summary>The child elements of that lower-cased name, in order.</summary>
    public static IEnumerable<XElement> Children(XElement element, string lowerName) =>
        element.Elements().Where(child => ContentDocument.LowerName(child) == lowerName);
}
