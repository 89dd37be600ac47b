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
}
