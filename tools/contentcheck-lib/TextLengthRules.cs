using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// Titles and texts too long to show: a title sits on a marker, a card and a list row in a line or two, a text in a
/// panel of a phone's screen. The game shows such a text cut short; the organiser should shorten it.
/// </summary>
internal static class TextLengthRules
{
    /// <summary>The longest title shown whole on markers, cards and rows, in characters.</summary>
    public const int MaxTitleLength = 80;

    /// <summary>The longest text (prize, offer, description) shown whole in a panel, in characters.</summary>
    public const int MaxTextLength = 1000;

    /// <summary>Flags the element's attribute of that lower-cased name when it is longer than <paramref name="limit"/>.</summary>
    public static void CheckAttribute(XElement element, string lowerName, int limit, string rule, string what, string label, FileReport report)
    {
        if (ContentDocument.LastAttribute(element, lowerName) is { } attribute && attribute.Value.Length > limit)
            report.Add(attribute, rule, Message(label, what, attribute.Value.Length, limit));
    }

    /// <summary>Flags each child element of that lower-cased name whose text is longer than <paramref name="limit"/>.</summary>
    public static void CheckChildren(XElement element, string lowerName, int limit, string rule, string what, string label, FileReport report)
    {
        foreach (var child in AreaNames.Children(element, lowerName))
            if (child.Value.Length > limit)
                report.Add(child, rule, Message(label, what, child.Value.Length, limit));
    }

    private static string Message(string label, string what, int length, int limit) =>
        $"the {what} of {label} is {length:N0} characters long; at most {limit:N0} can be shown, so the game cuts it short";
}
