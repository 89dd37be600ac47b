using System.Globalization;
using System.Text;

namespace Wispwatch.City;

/// <summary>
/// The tags of a feature as GDAL's OpenStreetMap driver writes them into GeoJSON: the common keys as properties of their
/// own, every other tag packed into "other_tags" as <c>"key"=&gt;"value","key2"=&gt;"value2"</c>.
/// </summary>
internal sealed class OsmTags
{
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);

    private OsmTags() { }

    /// <summary>The keys a line or an area is known by, in the order its kind is looked for when it is reported.</summary>
    public static readonly string[] KindKeys =
    [
        "highway", "building", "waterway", "natural", "water", "landuse", "leisure", "amenity", "place", "railway", "barrier",
        "boundary", "man_made", "aeroway", "tourism", "shop", "historic", "sport", "power", "type",
    ];

    /// <summary>The tags of a feature's properties; <paramref name="property"/> reads one property as text (null when absent).</summary>
    public static OsmTags From(Func<string, string?> property, IEnumerable<string> propertyNames)
    {
        var tags = new OsmTags();
        foreach (var key in propertyNames)
        {
            if (key is "other_tags" or "osm_id" or "osm_way_id" or "z_order") continue;
            if (property(key) is { Length: > 0 } value) tags._tags[key] = value;
        }
        if (property("other_tags") is { Length: > 0 } packed)
            foreach (var (key, value) in Unpack(packed))
                tags._tags.TryAdd(key, value);
        return tags;
    }

    /// <summary>The tag's value, or null.</summary>
    public string? this[string key] => _tags.TryGetValue(key, out var v) ? v : null;

    /// <summary>Whether the tag is there with a value other than "no".</summary>
    public bool Has(string key) => this[key] is { } v && v != "no";

    /// <summary>The first tag that names what the feature is, as "key=value"; "untagged" when none does.</summary>
    public string KindLabel()
    {
        foreach (var key in KindKeys)
            if (this[key] is { } v) return key + "=" + v;
        return "untagged";
    }

    /// <summary>A length in metres from a tag such as "12", "12 m", "12.5m" or "40 ft"; null when absent or unreadable.</summary>
    public double? Metres(string key)
    {
        if (this[key] is not { } text) return null;
        text = text.Trim();
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        if (end == 0 || !double.TryParse(text.AsSpan(0, end), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return null;
        var unit = text[end..].Trim();
        double metres = unit switch
        {
            "" or "m" => number,
            "ft" or "'" => number * 0.3048,
            _ => double.NaN,
        };
        return metres > 0 ? metres : null;
    }

    /// <summary>A plain number from a tag such as "3" or "2.5"; null when absent or unreadable.</summary>
    public double? Number(string key) =>
        this[key] is { } text && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : null;

    /// <summary>Reads <c>"k"=&gt;"v","k2"=&gt;"v2"</c>; a backslash escapes a quote or a backslash inside a key or value.</summary>
    internal static IEnumerable<(string Key, string Value)> Unpack(string packed)
    {
        int i = 0;
        while (i < packed.Length)
        {
            var key = Quoted(packed, ref i);
            if (key == null) yield break;
            while (i < packed.Length && packed[i] != '>') i++;
            i++;
            var value = Quoted(packed, ref i);
            if (value == null) yield break;
            yield return (key, value);
        }
    }

    private static string? Quoted(string s, ref int i)
    {
        while (i < s.Length && s[i] != '"') i++;
        if (i >= s.Length) return null;
        i++;
        var text = new StringBuilder();
        while (i < s.Length && s[i] != '"')
        {
            if (s[i] == '\\' && i + 1 < s.Length) i++;
            text.Append(s[i++]);
        }
        if (i >= s.Length) return null;
        i++;
        return text.ToString();
    }
}
