using Microsoft.Extensions.Primitives;

namespace Wispwatch.Services.Tiles;

/// <summary>Reads If-None-Match headers without allocating, for answers served many thousand times a second.</summary>
public static class EntityTagMatch
{
    /// <summary>
    /// Whether any tag of the header lines (comma-separated, weak tags W/"x" matching "x" as a weak comparison asks,
    /// "*" matching everything) equals <paramref name="etag"/>, compared by ordinal. No header matches nothing.
    /// </summary>
    public static bool Matches(StringValues ifNoneMatch, string etag)
    {
        ArgumentNullException.ThrowIfNull(etag);
        for (int i = 0; i < ifNoneMatch.Count; i++)
        {
            var rest = ifNoneMatch[i].AsSpan();
            while (!rest.IsEmpty)
            {
                int comma = rest.IndexOf(',');
                var part = (comma < 0 ? rest : rest[..comma]).Trim();
                rest = comma < 0 ? default : rest[(comma + 1)..];
                if (part.StartsWith("W/", StringComparison.Ordinal))
                    part = part[2..];
                if (part is "*" || part.SequenceEqual(etag))
                    return true;
            }
        }

        return false;
    }
}
