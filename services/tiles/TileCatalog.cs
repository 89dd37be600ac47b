using System.Collections.Concurrent;
using Wispwatch.City;

namespace Wispwatch.Services.Tiles;

/// <summary>
/// The service's tilesets over one city model, with one cache of rendered tiles shared by all of them. A tile asked
/// for by many clients at once is drawn once; the others wait for it.
/// </summary>
public sealed class TileCatalog
{
    /// <summary>The game's map style, raster.</summary>
    public const string GameStyle = "wispwatch";

    /// <summary>The aerial-looking raster style.</summary>
    public const string Imagery = "imagery";

    /// <summary>Terrain heights, raster numbers.</summary>
    public const string Terrain = "terrain";

    /// <summary>The streets (and buildings, water, areas) as vector tiles.</summary>
    public const string Streets = "streets";

    /// <summary>The words a tileset asks clients to show with its tiles: what it shows of which city, and who made the data.</summary>
    public string AttributionOf(Tileset tileset) =>
        City.AttributionFor(tileset.Name switch { Imagery => "imagery", Terrain => "heights", _ => "map" });

    private readonly Dictionary<string, Tileset> _tilesets;
    private readonly Dictionary<string, Tileset>.AlternateLookup<ReadOnlySpan<char>> _tilesetsBySpan;
    private readonly ConcurrentDictionary<(string, TileId), Lazy<RenderedTile>> _drawing = new();
    private readonly ConcurrentDictionary<(string, int), RenderedTile> _blanks = new();

    /// <param name="city">The city drawn.</param>
    /// <param name="cacheBytes">Most bytes of rendered tiles kept.</param>
    /// <param name="renders">Bounds the tiles drawn at once; null allows one per processor core, each waiting up to
    /// <see cref="TileServiceOptions.DefaultRenderWait"/>.</param>
    /// <param name="regions">Prebuilt tiles answered as stored before any is drawn; null for none.</param>
    /// <param name="renderMissing">Whether a tile that no prebuilt region holds is drawn; when false it is not served.</param>
    /// <exception cref="TileServiceSettingsException">A file of <paramref name="regions"/> holds tiles of no tileset here, or of another format.</exception>
    public TileCatalog(CityModel city, long cacheBytes, RenderSlots? renders = null, PrebuiltRegions? regions = null, bool renderMissing = true)
    {
        City = city ?? throw new ArgumentNullException(nameof(city));
        Regions = regions ?? PrebuiltRegions.None;
        RenderMissing = renderMissing;
        Cache = new TileCache(cacheBytes);
        Renders = renders ?? new RenderSlots(Environment.ProcessorCount, TileServiceOptions.DefaultRenderWait);
        var projected = new ProjectedCity(city);
        Tilesets =
        [
            new Tileset(GameStyle, TileFormat.Png, 0, 20, "The game's map of the city: streets with names, river, parks, squares, buildings and the churchyard.",
                new GameStyleRenderer(projected)),
            new Tileset(Imagery, TileFormat.Png, 0, 19, "An aerial-looking picture of the city, without words.", new ImageryRenderer(projected)),
            new Tileset(Terrain, TileFormat.PngRaw, 0, 16,
                "Ground heights: metres = -10000 + (R * 65536 + G * 256 + B) * 0.1 at each pixel's centre.", new TerrainRenderer(city.Terrain)),
            new Tileset(Streets, TileFormat.Mvt, 0, 16,
                "The city as vector tiles: layers streets, buildings (from zoom 13), water and areas.", new VectorTileRenderer(city)),
        ];
        _tilesets = Tilesets.ToDictionary(t => t.Name, StringComparer.Ordinal);
        _tilesetsBySpan = _tilesets.GetAlternateLookup<ReadOnlySpan<char>>();
        Regions.Check(Tilesets);
    }

    public CityModel City { get; }

    /// <summary>The tilesets in a fixed order.</summary>
    public IReadOnlyList<Tileset> Tilesets { get; }

    public TileCache Cache { get; }

    /// <summary>The prebuilt tiles, answered as stored.</summary>
    public PrebuiltRegions Regions { get; }

    /// <summary>Whether tiles that no prebuilt region holds are drawn (otherwise they are not served).</summary>
    public bool RenderMissing { get; }

    /// <summary>The slots renders take; a tile from the cache, a prebuilt region or a blank one takes none.</summary>
    public RenderSlots Renders { get; }

    /// <summary>The tileset of a name (exact, case-sensitive); null when there is none.</summary>
    public Tileset? Find(string name) => _tilesets.GetValueOrDefault(name);

    /// <summary>The tileset of a name (exact, case-sensitive) read from a span of a request path; null when there is none.</summary>
    public Tileset? Find(ReadOnlySpan<char> name) => _tilesetsBySpan.TryGetValue(name, out var tileset) ? tileset : null;

    /// <summary>
    /// The tile when it is at hand without reading a file or drawing: in the cache, or one of the blank tiles where no
    /// prebuilt region could hold another. The zoom must be inside the tileset's range (as <see cref="Find(Tileset, TileId)"/> checks).
    /// </summary>
    public bool TryGetReady(Tileset tileset, TileId tile, out RenderedTile ready)
    {
        if (Cache.TryGet(tileset.Name, tile, out ready))
            return true;
        if (!RenderMissing || Regions.Covers(tileset.Name) || tileset.Renderer.HasContent(tile))
            return false;
        ready = Blank(tileset, tile);
        return true;
    }

    /// <summary>
    /// The tile, from the cache, from a prebuilt region as stored, or drawn now. A tile with nothing of the city in it
    /// is one of the tileset's blank tiles, each made once and not counted against the cache.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The zoom is outside the tileset's range.</exception>
    /// <exception cref="TileServiceBusyException">The tile had to be drawn and no render slot came free in time.</exception>
    /// <exception cref="KeyNotFoundException">No prebuilt region holds the tile and <see cref="RenderMissing"/> is off.</exception>
    public RenderedTile Get(Tileset tileset, TileId tile) =>
        Find(tileset, tile) ?? throw new KeyNotFoundException($"no prebuilt region holds {tileset.Name} {tile}");

    /// <summary>As <see cref="Get"/>, but null for a tile that no prebuilt region holds while <see cref="RenderMissing"/> is off.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The zoom is outside the tileset's range.</exception>
    /// <exception cref="TileServiceBusyException">The tile had to be drawn and no render slot came free in time.</exception>
    public RenderedTile? Find(Tileset tileset, TileId tile)
    {
        ArgumentNullException.ThrowIfNull(tileset);
        if (tile.Z < tileset.MinZoom || tile.Z > tileset.MaxZoom)
            throw new ArgumentOutOfRangeException(nameof(tile), $"{tileset.Name} has zooms {tileset.MinZoom}–{tileset.MaxZoom}");
        if (Cache.TryGet(tileset.Name, tile, out var cached))
            return cached;
        if (Regions.Find(tileset.Name, tile) is { } stored)
        {
            var prebuilt = new RenderedTile(stored);
            Cache.Add(tileset.Name, tile, prebuilt);
            return prebuilt;
        }

        if (!RenderMissing)
            return null;
        if (!tileset.Renderer.HasContent(tile))
            return Blank(tileset, tile);

        var key = (tileset.Name, tile);
        var lazy = _drawing.GetOrAdd(key, _ => new Lazy<RenderedTile>(
            () =>
            {
                using var slot = Renders.Take();
                return new RenderedTile(tileset.Renderer.Render(tile));
            }, LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            var rendered = lazy.Value;
            Cache.Add(tileset.Name, tile, rendered);
            return rendered;
        }
        finally
        {
            _drawing.TryRemove(new KeyValuePair<(string, TileId), Lazy<RenderedTile>>(key, lazy));
        }
    }

    private RenderedTile Blank(Tileset tileset, TileId tile) =>
        _blanks.GetOrAdd((tileset.Name, tileset.Renderer.BlankVariant(tile)),
            static (_, place) => new RenderedTile(place.Renderer.BlankFor(place.Tile)), (tileset.Renderer, Tile: tile));
}
