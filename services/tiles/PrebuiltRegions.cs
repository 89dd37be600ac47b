namespace Wispwatch.Services.Tiles;

/// <summary>
/// The MBTiles files of prebuilt regions (as the region builder writes them: a folder per region, a file per tileset)
/// whose tiles the service answers as stored instead of drawing them. A tile held by several files comes from the one
/// of the folder named first. Safe for many threads.
/// </summary>
public sealed class PrebuiltRegions : IDisposable
{
    private readonly Dictionary<string, RegionFile[]> _byTileset;
    private readonly RegionFile[] _files;

    private PrebuiltRegions(RegionFile[] files)
    {
        _files = files;
        _byTileset = files.GroupBy(f => f.Tileset, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>No prebuilt region: every tile is drawn.</summary>
    public static PrebuiltRegions None { get; } = new([]);

    /// <summary>The files opened, in the order they are asked.</summary>
    public IReadOnlyList<string> Files => _files.Select(f => f.Path).ToList();

    /// <summary>Tilesets with at least one file.</summary>
    public IReadOnlyCollection<string> Tilesets => _byTileset.Keys;

    /// <summary>
    /// Opens the <c>*.mbtiles</c> files of each folder and of the folders right inside it (so both a region's folder
    /// and the builder's output folder holding several regions can be named).
    /// </summary>
    /// <param name="folders">The folders, in the order their tiles win.</param>
    /// <exception cref="TileServiceSettingsException">A folder is missing or holds no tile files, or a file is not a tile
    /// database; the message names it.</exception>
    public static PrebuiltRegions Open(IEnumerable<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var files = new List<RegionFile>();
        try
        {
            foreach (var folder in folders)
            {
                if (!Directory.Exists(folder))
                    throw new TileServiceSettingsException($"Regions: there is no folder \"{folder}\".");
                var paths = Directory.EnumerateFiles(folder, "*.mbtiles")
                    .Concat(Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal).SelectMany(d => Directory.EnumerateFiles(d, "*.mbtiles").Order(StringComparer.Ordinal)))
                    .ToList();
                if (paths.Count == 0)
                    throw new TileServiceSettingsException($"Regions: \"{folder}\" holds no .mbtiles files (nor do the folders in it).");
                foreach (var path in paths)
                    files.Add(RegionFile.Open(path));
            }
        }
        catch
        {
            foreach (var f in files)
                f.Dispose();
            throw;
        }

        return new PrebuiltRegions(files.ToArray());
    }

    /// <summary>Checks that every file belongs to one of <paramref name="tilesets"/> and holds tiles of its format.</summary>
    /// <exception cref="TileServiceSettingsException">A file does not; the message names it.</exception>
    internal void Check(IReadOnlyList<Tileset> tilesets)
    {
        foreach (var file in _files)
        {
            var tileset = tilesets.FirstOrDefault(t => t.Name == file.Tileset)
                ?? throw new TileServiceSettingsException(
                    $"Regions: \"{file.Path}\" holds tiles of \"{file.Tileset}\", which is none of {string.Join(", ", tilesets.Select(t => t.Name))}.");
            var expected = tileset.Format == TileFormat.Mvt ? "pbf" : "png";
            if (file.Format.Length > 0 && !string.Equals(file.Format, expected, StringComparison.OrdinalIgnoreCase))
                throw new TileServiceSettingsException($"Regions: \"{file.Path}\" holds {file.Format} tiles, but {tileset.Name} serves {expected}.");
        }
    }

    /// <summary>Whether any file holds tiles of <paramref name="tileset"/>.</summary>
    public bool Covers(string tileset) => _byTileset.ContainsKey(tileset);

    /// <summary>The tile's bytes as stored, or null when no file holds it.</summary>
    public byte[]? Find(string tileset, TileId tile)
    {
        if (!_byTileset.TryGetValue(tileset, out var files))
            return null;
        foreach (var file in files)
            if (file.Read(tile) is { } bytes)
                return bytes;
        return null;
    }

    public void Dispose()
    {
        foreach (var f in _files)
            f.Dispose();
    }
}
