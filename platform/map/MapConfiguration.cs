/*
 * Overlays text settings onto a settings object in place, key by key, assigning each value as soon
 * as it passes its check, so keys read before a failing one stay applied. Whole numbers go through
 * Int and region corners through Corner, which put the full key into the exception. Values already
 * in the settings matter: they fill in for absent keys and bound some later ones, so UseCity and
 * ServedTilesets.Apply have to run first.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Wispwatch.Platform.Map;

/// <summary>
/// Reads the map's settings from a configuration section (the app's "Map"): <c>BaseAddress</c> (a tile service, http or
/// https), <c>UserAgent</c>, <c>Pitch</c> (degrees, 0 to 60), <c>OfflineFolder</c>, <c>RegionFolders</c> (folders separated by ';'),
/// <c>MaximumDownloadTiles</c>, <c>MemoryCacheMegabytes</c>, <c>Region:SouthWest</c> and <c>Region:NorthEast</c>
/// ("latitude, longitude"), <c>Region:MinZoom</c>, <c>Region:MaxZoom</c>, and per tileset
/// <c>Tilesets:{id}:UrlTemplate</c>, <c>:Attribution</c>, <c>:AllowsBulkDownload</c>, <c>:MinZoom</c>, <c>:MaxZoom</c>.
/// Keys left out keep the values of the settings read over (the defaults, or a city's put in with <see cref="MapSettings.UseCity"/>). Throws <see cref="FormatException"/> naming the key for a value that cannot be used.
/// </summary>
public static class MapConfiguration
{
    public static MapSettings Read(IConfiguration section) => Read(section, new MapSettings());

    /// <summary>Reads the keys of <paramref name="section"/> over <paramref name="start"/>, which it changes and returns.</summary>
    public static MapSettings Read(IConfiguration section, MapSettings start)
    {
        var s = start ?? throw new ArgumentNullException(nameof(start));
        // The pattern matches neither null nor an empty string, so an empty value counts as left
        // out.
        if (section["BaseAddress"] is { Length: > 0 } address)
        {
            // The scheme is tested as well because text such as "localhost:8080" parses as an
            // absolute address whose scheme is "localhost".
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new FormatException($"Map:BaseAddress \"{address}\" is not an http or https address");
            // Templates continue with a slash after {base}, so trailing ones are dropped here.
            s.BaseAddress = address.TrimEnd('/');
        }
        if (section["UserAgent"] is { Length: > 0 } agent) s.UserAgent = agent;
        if (section["Pitch"] is { Length: > 0 } pitch)
        {
            // NaN would slip past both range comparisons, hence the IsFinite test. The invariant
            // culture reads "22.5" alike on every system.
            if (!float.TryParse(pitch, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var degrees) || !float.IsFinite(degrees) || degrees < 0 || degrees > TileMap.MaximumPitch)
                throw new FormatException($"Map:Pitch \"{pitch}\" is not a number of degrees from 0 to {TileMap.MaximumPitch}");
            s.Pitch = degrees;
        }
        if (section["OfflineFolder"] is { Length: > 0 } folder) s.OfflineFolder = folder;
        // Replaces the whole list instead of adding to it; "a; ;b" gives the two folders a and b.
        if (section["RegionFolders"] is { Length: > 0 } folders)
            s.RegionFolders = folders.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (section["MaximumDownloadTiles"] is { Length: > 0 } max) s.MaximumDownloadTiles = Int(max, "Map:MaximumDownloadTiles", 1, int.MaxValue);
        // The long factors keep the product from overflowing: 4096 MiB is 4,294,967,296 bytes,
        // beyond an int.
        if (section["MemoryCacheMegabytes"] is { Length: > 0 } mb) s.MemoryCacheBytes = Int(mb, "Map:MemoryCacheMegabytes", 8, 4096) * 1024L * 1024L;
        var region = section.GetSection("Region");
        if (region["SouthWest"] is { Length: > 0 } sw)
        {
            var c = Corner(sw, "Map:Region:SouthWest");
            (s.GameRegion.SouthWestLatitude, s.GameRegion.SouthWestLongitude) = (c.Latitude, c.Longitude);
        }
        if (region["NorthEast"] is { Length: > 0 } ne)
        {
            var c = Corner(ne, "Map:Region:NorthEast");
            (s.GameRegion.NorthEastLatitude, s.GameRegion.NorthEastLongitude) = (c.Latitude, c.Longitude);
        }
        if (region["MinZoom"] is { Length: > 0 } minZ) s.GameRegion.MinZoom = Int(minZ, "Map:Region:MinZoom", 0, 22);
        // The lower bound is the MinZoom in force by now, configured or inherited, so this must
        // follow the line above: with the default 10, a value of 9 is rejected.
        if (region["MaxZoom"] is { Length: > 0 } maxZ) s.GameRegion.MaxZoom = Int(maxZ, "Map:Region:MaxZoom", s.GameRegion.MinZoom, 22);
        foreach (var child in section.GetSection("Tilesets").GetChildren())
        {
            // Find compares ordinally, so the key "Terrain" adds a second tileset and leaves
            // "terrain" as it was.
            var set = s.Find(child.Key);
            if (set == null)
            {
                set = new MapTileset { Id = child.Key };
                s.Tilesets.Add(set);
            }
            if (child["UrlTemplate"] is { Length: > 0 } url) set.UrlTemplate = url;
            // Unlike the other keys, an empty value is taken here, which lets a configuration
            // clear the attribution.
            if (child["Attribution"] is { } attribution) set.Attribution = attribution;
            // Letter case is ignored, but "1" or "yes" throws. StartDownload refuses any region
            // containing a tileset where this is false.
            if (child["AllowsBulkDownload"] is { Length: > 0 } bulk)
                set.AllowsBulkDownload = bool.TryParse(bulk, out var b) ? b : throw new FormatException($"Map:Tilesets:{child.Key}:AllowsBulkDownload \"{bulk}\" is not true or false");
            if (child["MinZoom"] is { Length: > 0 } tmin) set.MinZoom = Int(tmin, $"Map:Tilesets:{child.Key}:MinZoom", 0, 22);
            if (child["MaxZoom"] is { Length: > 0 } tmax) set.MaxZoom = Int(tmax, $"Map:Tilesets:{child.Key}:MaxZoom", set.MinZoom, 22);
            if (child["Kind"] is { Length: > 0 } kind)
                set.Kind = Enum.TryParse<MapTileKind>(kind, true, out var k) ? k : throw new FormatException($"Map:Tilesets:{child.Key}:Kind \"{kind}\" is not Raster, TerrainRgb or Vector");
        }
        return s;
    }

    /// <summary>
    /// Signs and surrounding spaces are accepted; "12.5", "1,000" and numbers too large for an int
    /// fail to parse and throw like out-of-range ones.
    /// </summary>
    private static int Int(string text, string key, int min, int max) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v : throw new FormatException($"{key} \"{text}\" is not a whole number from {min} to {max}");

    /// <summary>
    /// The 85 degree limit stays just inside Web Mercator's edge near 85.05, beyond which there are
    /// no tiles.
    /// </summary>
    private static LatLng Corner(string text, string key) =>
        LatLng.TryParse(text, out var c) && Math.Abs(c.Latitude) <= 85 && Math.Abs(c.Longitude) <= 180
            ? c : throw new FormatException($"{key} \"{text}\" is not \"latitude, longitude\" in degrees");
}
