using System.Text;

namespace Wispwatch.Tools.AssetGen.Output;

/// <summary>
/// The generated files, by path relative to the repository's assets folder. Files marked
/// as speech come from an outside synthesiser whose exact bytes may vary between versions,
/// so the check compares them only by presence.
/// </summary>
internal sealed class AssetSet
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _speech = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public bool IsSpeech(string path) => _speech.Contains(path);

    public void Add(string path, byte[] bytes)
    {
        if (!_files.TryAdd(path, bytes))
            throw new InvalidOperationException($"The file '{path}' is generated twice.");
    }

    public void AddText(string path, string text) => Add(path, new UTF8Encoding(false).GetBytes(text.ReplaceLineEndings("\n")));

    public void AddSpeech(string path, byte[] bytes)
    {
        Add(path, bytes);
        _speech.Add(path);
    }
}
