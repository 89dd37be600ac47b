namespace Hollowmere.Classes;

/// <summary>
/// Reads the "mapdecorations" resource: every "MapDecorations" element is read like a hunt area, and only the
/// decorations of the last one are shown on the map.
/// </summary>
public static class MapDecorationsReader
{
    /// <summary>The resource's name.</summary>
    public const string ResourceName = "mapdecorations";

    /// <summary>
    /// Reads the resource text and answers the area that carries the map decorations (the last "MapDecorations"
    /// element), or null when the text has none.
    /// </summary>
    /// <exception cref="ContentException">The text is missing or malformed, or an element cannot be read.</exception>
    public static HuntArea? Read(string? text)
    {
        var document = ContentDocument.Parse(ResourceName, text);
        HuntArea? last = null;
        foreach (var element in ContentDocument.ElementsNamed(document, "MapDecorations")) last = new HuntArea(element);
        return last;
    }
}
