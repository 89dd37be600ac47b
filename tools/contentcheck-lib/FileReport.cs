using System.Xml.Linq;
using Hollowmere.Classes;

namespace Wispwatch.Tools.ContentCheck;

/// <summary>
/// Collects the breaks found in one file of the resources folder. The checker looks at every part of a file itself and
/// then lets the game's readers read it too; a reader stops at its first fault, which the checker has then usually
/// listed already, so a reading error at a place already listed as stopping the game is not listed twice.
/// </summary>
internal sealed class FileReport(string file)
{
    private readonly List<ContentBreak> _breaks = new();
    private readonly HashSet<(int Line, int Position)> _stoppingPlaces = new();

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

    /// <summary>A note (see <see cref="ContentBreak.IsNote"/>) at a node or attribute of the file's XML.</summary>
    public void AddNote(XObject at, string rule, string message)
    {
        var (line, position) = ContentDocument.PlaceOf(at);
        _breaks.Add(new ContentBreak(File, line, position, rule, message) { IsNote = true });
    }

    /// <summary>A break that would stop the game's reader at <paramref name="at"/>.</summary>
    public void AddStopping(XObject at, string rule, string message)
    {
        Add(at, rule, message);
        _stoppingPlaces.Add(ContentDocument.PlaceOf(at));
    }

    /// <summary>
    /// A reading error of the game's own content readers, unless a break that stops the reader at the same place is
    /// listed already.
    /// </summary>
    public void Add(ContentException error, string rule)
    {
        if (!_stoppingPlaces.Add((error.Line, error.Position))) return;
        _breaks.Add(new ContentBreak(File, error.Line, error.Position, rule, error.Problem));
    }

    /// <summary>Runs one of the game's own readers; the reading error it stops with, if any, is listed as "unreadable".</summary>
    public void TryReading(Action read)
    {
        try
        {
            read();
        }
        catch (ContentException e)
        {
            Add(e, "unreadable");
        }
    }
}
