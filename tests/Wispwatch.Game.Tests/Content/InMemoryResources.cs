/*
 * Serves named texts as UTF-8 bytes from a dictionary; With returns the same store so that calls
 * chain, an unknown name or a kind other than Text gives null, and List is always empty.
 */
using System.Text;
using Wispwatch.Platform;

namespace Wispwatch.Game.Tests.Content;

/// <summary>Text resources held in memory, for registry tests.</summary>
internal sealed class InMemoryResources : IResourceStore
{
    private readonly Dictionary<string, byte[]> _texts = new(StringComparer.Ordinal);

    public InMemoryResources With(string name, string text, bool byteOrderMark = false)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // GetBytes never writes a byte order mark, so it is put in front here.
        _texts[name] = byteOrderMark ? [.. Encoding.UTF8.Preamble, .. bytes] : bytes;
        return this;
    }

    public byte[]? LoadBytes(string name, ResourceKind kind) =>
        kind == ResourceKind.Text && _texts.TryGetValue(name, out var bytes) ? bytes : null;

    public IReadOnlyList<string> List(string folder, ResourceKind kind) => [];
}
