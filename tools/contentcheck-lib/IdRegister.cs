using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>Remembers the ids seen in one file, to list an id used twice with the line of its first use.</summary>
internal sealed class IdRegister
{
    private readonly Dictionary<string, int> _firstLine = new(StringComparer.Ordinal);

    /// <summary>
    /// Records the id of <paramref name="element"/> and answers the line where the same id was first used, or null
    /// when it is new (or there is no id).
    /// </summary>
    public int? Register(XElement element)
    {
        var id = ContentDocument.LastAttribute(element, "id")?.Value;
        if (string.IsNullOrEmpty(id)) return null;
        if (_firstLine.TryGetValue(id, out var line)) return line;
        _firstLine[id] = ContentDocument.PlaceOf(element).Line;
        return null;
    }

    /// <summary>
    /// Lists an element (named <paramref name="label"/>, one <paramref name="kind"/> among others) that has no id under
    /// the rule "<paramref name="rule"/>-id", and one whose id an earlier element used under
    /// "<paramref name="rule"/>-duplicate-id"; a new id is recorded.
    /// </summary>
    public void Require(XElement element, string label, string kind, string rule, FileReport report)
    {
        if (string.IsNullOrEmpty(AreaNames.Value(element, "id")))
        {
            report.Add(element, $"{rule}-id", $"{label} has no 'id'");
        }
        else if (Register(element) is { } firstLine)
        {
            report.Add(ContentDocument.LastAttribute(element, "id"), $"{rule}-duplicate-id",
                $"{label} has the same id as the {kind} at line {firstLine}");
        }
    }
}
