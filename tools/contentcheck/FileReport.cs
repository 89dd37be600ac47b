using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>Collects the breaks found in one file of the resources folder.</summary>
internal sealed class FileReport(string file)
{
    private readonly List<ContentBreak> _breaks = new();

    /// <summary>The breaks in document order (by line, then position; whole-file breaks first).</summary>
    public IEnumerable<ContentBreak> Breaks => _breaks.OrderBy(b => b.Line).ThenBy(b => b.Position);

    /// <summary>The file, relative to the resources folder.</summary>
    public string File { get; } = file;

    /// <summary>A break at a node or attribute of the file's XML (null: the whole file).</summary>
    public void Add(XObject? at, string rule, string message)
    {
        var (line, position) = at is null ? (0, 0) : ContentDocument.PlaceOf(at);
        _breaks.Add(new ContentBreak(File, line, position, rule, message));
    }

    /// <summary>A reading error of the game's own content readers.</summary>
    public void Add(ContentException error, string rule) =>
        _breaks.Add(new ContentBreak(File, error.Line, error.Position, rule, error.Problem));
}
