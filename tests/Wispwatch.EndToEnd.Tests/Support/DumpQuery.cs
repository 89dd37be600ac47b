using System.Text.Json;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Finds objects of a state dump's tree by name.</summary>
public static class DumpQuery
{
    public static string? TextOf(JsonElement root, string name) =>
        Find(root, name) is { } o && o.TryGetProperty("text", out var t) ? t.GetString() : null;

    public static JsonElement? Find(JsonElement root, string name) => Find(root, name, "objects");

    /// <summary>An object of the simulator panel's tree.</summary>
    public static JsonElement? FindInPanel(JsonElement root, string name) => Find(root, name, "panel");

    /// <summary>The element's rectangle (x, y, width, height) in pixels with the origin at the bottom left.</summary>
    /// <summary>Every non-empty text of an element and the elements below it, in tree order.</summary>
    public static IEnumerable<string> TextsUnder(JsonElement o)
    {
        if (o.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } text) yield return text;
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var inner in TextsUnder(child)) yield return inner;
    }

    public static double[] RectOf(JsonElement element) => element.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    private static JsonElement? Find(JsonElement root, string name, string tree)
    {
        foreach (var o in root.GetProperty(tree).EnumerateArray())
            if (Find(o, name, out var found)) return found;
        return null;
    }

    private static bool Find(JsonElement o, string name, out JsonElement found)
    {
        if (o.GetProperty("name").GetString() == name) { found = o; return true; }
        if (o.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
                if (Find(c, name, out found)) return true;
        found = default;
        return false;
    }
}
