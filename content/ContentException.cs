using System.Xml;
using System.Xml.Linq;

namespace Hollowmere.Classes;

/// <summary>
/// A content resource could not be read. The message names the resource, the line and position in its XML
/// (when known), the element and what was wrong, so that an organiser can find and fix the place.
/// The original error (an XML, number or coordinate error) is kept as the inner exception.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error for a place in a resource; a line of 0 means the place is not known.</summary>
    public ContentException(string resource, int line, int position, string problem, Exception? innerException = null)
        : base(Format(resource, line, position, problem), innerException)
    {
        Resource = resource;
        Line = line;
        Position = position;
        Problem = problem;
    }

    /// <summary>The resource's name, for example "locations".</summary>
    public string Resource { get; }

    /// <summary>The line (from 1) of the offending place in the XML text, or 0 when not known.</summary>
    public int Line { get; }

    /// <summary>The position (from 1) in that line, or 0 when not known.</summary>
    public int Position { get; }

    /// <summary>What was wrong, without the resource and place.</summary>
    public string Problem { get; }

    /// <summary>The error for a node or attribute of a parsed content document.</summary>
    internal static ContentException At(XObject place, string problem, Exception? innerException = null)
    {
        var info = (IXmlLineInfo)place;
        return info.HasLineInfo()
            ? new ContentException(ContentDocument.ResourceOf(place), info.LineNumber, info.LinePosition, problem, innerException)
            : new ContentException(ContentDocument.ResourceOf(place), 0, 0, problem, innerException);
    }

    private static string Format(string resource, int line, int position, string problem) =>
        line > 0 ? $"{resource}: line {line}, position {position}: {problem}" : $"{resource}: {problem}";
}
