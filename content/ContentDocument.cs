using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Hollowmere.Classes;

/// <summary>
/// Parses content resources into XML documents that remember their resource's name and the line and position of
/// every node, so that the readers can say exactly where a resource is wrong.
/// </summary>
public static partial class ContentDocument
{
    /// <summary>The name used in errors for elements that do not come from a parsed resource.</summary>
    public const string UnnamedResource = "content";

    /// <summary>
    /// Deepest nesting of elements accepted (the root is at depth 0). The game's content is a handful of levels deep;
    /// a resource nested deeper is refused before it is read, as walking such a tree would take the reader far too long.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Parses the text of the resource <paramref name="resourceName"/>. Whitespace between elements is dropped, so a
    /// point list may be laid out freely; comments, text and other nodes are kept.
    /// </summary>
    /// <exception cref="ContentException">The text is missing (null), is not well-formed XML, or nests elements deeper
    /// than <see cref="MaxDepth"/>.</exception>
    public static XDocument Parse(string resourceName, string? text)
    {
        if (text is null) throw new ContentException(resourceName, 0, 0, "the resource is missing");
        XDocument document;
        try
        {
            RequireShallow(resourceName, text);
            document = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            var reason = TrailingPlace().Replace(e.Message, "");
            throw new ContentException(resourceName, e.LineNumber, e.LinePosition, $"the text is not well-formed XML: {reason}", e);
        }
        document.AddAnnotation(new ResourceName(resourceName));
        return document;
    }

    /// <summary>
    /// Every element whose name, exactly as written (prefix included, letter case significant), is
    /// <paramref name="exactName"/>, at any depth, in document order.
    /// </summary>
    public static IEnumerable<XElement> ElementsNamed(XDocument document, string exactName) =>
        document.Descendants().Where(e => WrittenName(e) == exactName);

    /// <summary>The element's name as written in the text, with its prefix if it has one.</summary>
    public static string WrittenName(XElement element)
    {
        // An element in no namespace has no prefix; looking one up walks every ancestor.
        if (element.Name.Namespace == XNamespace.None) return element.Name.LocalName;
        var prefix = element.GetPrefixOfNamespace(element.Name.Namespace);
        return string.IsNullOrEmpty(prefix) ? element.Name.LocalName : $"{prefix}:{element.Name.LocalName}";
    }

    /// <summary>
    /// The element's name lower-cased for comparison. Lower-casing ignores the device's language, so that "ID" is
    /// "id" everywhere (a Turkish setting would otherwise make it "ıd").
    /// </summary>
    public static string LowerName(XElement element) => WrittenName(element).ToLowerInvariant();

    /// <summary>The attribute's name lower-cased for comparison, as <see cref="LowerName(XElement)"/>.</summary>
    public static string LowerName(XAttribute attribute)
    {
        if (attribute.Name.Namespace == XNamespace.None) return attribute.Name.LocalName.ToLowerInvariant();
        var prefix = attribute.Parent?.GetPrefixOfNamespace(attribute.Name.Namespace);
        var written = string.IsNullOrEmpty(prefix) ? attribute.Name.LocalName : $"{prefix}:{attribute.Name.LocalName}";
        return written.ToLowerInvariant();
    }

    /// <summary>The element's attributes in document order, without namespace declarations.</summary>
    public static IEnumerable<XAttribute> ContentAttributes(XElement element) =>
        element.Attributes().Where(a => !a.IsNamespaceDeclaration);

    /// <summary>
    /// The value of the last attribute whose lower-cased name is <paramref name="lowerName"/>, or null when there is none.
    /// </summary>
    public static XAttribute? LastAttribute(XElement element, string lowerName) =>
        ContentAttributes(element).LastOrDefault(a => LowerName(a) == lowerName);

    /// <summary>The resource an XML node was read from, or <see cref="UnnamedResource"/>.</summary>
    public static string ResourceOf(XObject node) => node.Document?.Annotation<ResourceName>()?.Name ?? UnnamedResource;

    /// <summary>The line and position of a node or attribute, or (0, 0) when not known.</summary>
    public static (int Line, int Position) PlaceOf(XObject node)
    {
        var info = (IXmlLineInfo)node;
        return info.HasLineInfo() ? (info.LineNumber, info.LinePosition) : (0, 0);
    }

    // Reads the text once with the same reader settings as the document parse, only to measure its depth.
    private static void RequireShallow(string resourceName, string text)
    {
        var settings = new XmlReaderSettings
        {
            IgnoreWhitespace = true,
            DtdProcessing = DtdProcessing.Parse,
            MaxCharactersFromEntities = 10_000_000,
            XmlResolver = null,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Depth <= MaxDepth) continue;
            var info = (IXmlLineInfo)reader;
            throw new ContentException(resourceName, info.LineNumber, info.LinePosition,
                $"the elements are nested more than {MaxDepth} deep; the content is never nested that deep");
        }
    }

    [GeneratedRegex(@"\s*Line \d+, position \d+\.\s*$")]
    private static partial Regex TrailingPlace();

    private sealed record ResourceName(string Name);
}
