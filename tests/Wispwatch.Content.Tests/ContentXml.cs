using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Content.Tests;

/// <summary>Small fixtures: a piece of XML parsed as a content resource, with line information.</summary>
internal static class ContentXml
{
    /// <summary>The first element named exactly <paramref name="name"/> of <paramref name="xml"/>, read as resource <paramref name="resource"/>.</summary>
    public static XElement First(string xml, string name = "Location", string resource = "locations") =>
        ContentDocument.ElementsNamed(ContentDocument.Parse(resource, xml), name).First();

    /// <summary>The root element of <paramref name="xml"/>, read as resource <paramref name="resource"/>.</summary>
    public static XElement Root(string xml, string resource = "locations") => ContentDocument.Parse(resource, xml).Root!;

    /// <summary>A hunt area read from one "Location" element.</summary>
    public static HuntArea Area(string xml) => new(First(xml));

    /// <summary>A square outline around (53.95, -1.08), a few hundred metres across.</summary>
    public const string Square = """
        <polygon><pt lat="53.952" lng="-1.084"/><pt lat="53.952" lng="-1.080"/><pt lat="53.948" lng="-1.080"/><pt lat="53.948" lng="-1.084"/></polygon>
        """;
}
