using System.Text.Json;
using Wispwatch.Platform;
using Wispwatch.Platform.Map;

namespace Wispwatch.Tools.RegionBuilder;

/// <summary>
/// Takes each tileset's zoom range from the tile service's TileJSON document (<c>{base}/{id}.json</c>), so that the
/// builder asks only for levels the service has; a tileset whose document cannot be read keeps its configured range.
/// </summary>
internal static class TileJsonZooms
{
    /// <summary>Sets <see cref="MapTileset.MinZoom"/> and <see cref="MapTileset.MaxZoom"/> of the given tilesets; returns a line per tileset read.</summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(MapSettings settings, IEnumerable<string> tilesets, IHttpService http, CancellationToken cancellation)
    {
        var lines = new List<string>();
        foreach (var id in tilesets.Distinct())
        {
            if (settings.Find(id) is not { } set || !set.UrlTemplate.StartsWith("{base}/", StringComparison.Ordinal)) continue;
            var url = $"{settings.BaseAddress.TrimEnd('/')}/{id}.json";
            var reply = await http.FetchAsync(new HttpFetchRequest(url, settings.UserAgent), cancellation).ConfigureAwait(false);
            if (!reply.IsSuccess || Zooms(reply.Body) is not { } z)
            {
                lines.Add($"{id}: no TileJSON at {url} ({reply.Error ?? "no minzoom and maxzoom in it"}); zooms {set.MinZoom}–{set.MaxZoom} as configured");
                continue;
            }
            (set.MinZoom, set.MaxZoom) = z;
        }
        return lines;
    }

    private static (int Min, int Max)? Zooms(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("minzoom", out var min) && min.TryGetInt32(out int lo) &&
                root.TryGetProperty("maxzoom", out var max) && max.TryGetInt32(out int hi) &&
                lo is >= 0 and <= 22 && hi >= lo && hi <= 22)
                return (lo, hi);
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
