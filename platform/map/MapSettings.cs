namespace Wispwatch.Platform.Map;

/// <summary>
/// The map component's configuration: the tile service, the tilesets, the caches, the offline store and the game's region.
/// Bound from the "Map" section of the app's configuration over a city put in with <see cref="UseCity"/>; every other member
/// has a working default for the embedded tile service.
/// </summary>
public sealed class MapSettings
{
    /// <summary>The tile service's base address (http or https); filled in by the app when it hosts the service itself.</summary>
    public string BaseAddress { get; set; } = "";
    /// <summary>The User-Agent sent with every tile request, naming the program as tile services ask.</summary>
    public string UserAgent { get; set; } = "Wispwatch/1.0 (desktop edition; map component)";
    /// <summary>The tileset drawn as the map.</summary>
    public string BaseTileset { get; set; } = "wispwatch";
    /// <summary>The tileset whose heights answer coordinate conversions with terrain height ("" for none).</summary>
    public string TerrainTileset { get; set; } = "terrain";
    /// <summary>The tilesets known to the map (see <see cref="DefaultTilesets"/>).</summary>
    public List<MapTileset> Tilesets { get; set; } = DefaultTilesets();
    /// <summary>Byte cap of decoded tiles kept in memory (RGBA 4 bytes per pixel), default 96 MiB.</summary>
    public long MemoryCacheBytes { get; set; } = 96L * 1024 * 1024;
    /// <summary>Tile requests in flight at once, default 6.</summary>
    public int MaxConcurrentFetches { get; set; } = 6;
    /// <summary>Newly arrived tiles handed to the drawing per frame (each is one texture upload), default 4.</summary>
    public int UploadsPerFrame { get; set; } = 4;
    /// <summary>Where the offline store keeps its files; the user data folder's "maps" folder when empty.</summary>
    public string OfflineFolder { get; set; } = "";
    /// <summary>Extra folders whose region files (as the region builder writes them) the map reads too, e.g. an event's shipped map.</summary>
    public List<string> RegionFolders { get; set; } = new();
    /// <summary>The largest region download accepted, in tiles of all tilesets together.</summary>
    public int MaximumDownloadTiles { get; set; } = 20000;
    /// <summary>Fetch attempts per tile during a region download before it counts as failed, default 3.</summary>
    public int DownloadAttempts { get; set; } = 3;
    /// <summary>Tile requests in flight at once during a region download, default 8.</summary>
    public int DownloadConcurrency { get; set; } = 8;
    /// <summary>Where a new map starts before anything centres it, degrees (the city's centre once <see cref="UseCity"/> put one in).</summary>
    public double HomeLatitude { get; set; }
    /// <summary>Where a new map starts before anything centres it, degrees.</summary>
    public double HomeLongitude { get; set; }
    /// <summary>How far the game's map screen leans its map back, degrees [0, 60]; 0 looks straight down. Default 45.</summary>
    public float Pitch { get; set; } = 45f;
    /// <summary>The zoom a new map starts at.</summary>
    public float HomeZoom { get; set; } = 15f;
    /// <summary>The game's offline region.</summary>
    public GameRegionSettings GameRegion { get; set; } = new();
    /// <summary>The tilesets of the download tool's three switches.</summary>
    public ToolTilesetSettings ToolTilesets { get; set; } = new();

    /// <summary>The tilesets of the game's own tile service.</summary>
    public static List<MapTileset> DefaultTilesets() =>
    [
        new() { Id = "wispwatch", Kind = MapTileKind.Raster, UrlTemplate = "{base}/wispwatch/{z}/{x}/{y}.png", Format = "png", MinZoom = 0, MaxZoom = 20, Attribution = "© Wispwatch" },
        new() { Id = "imagery", Kind = MapTileKind.Raster, UrlTemplate = "{base}/imagery/{z}/{x}/{y}.png", Format = "png", MinZoom = 0, MaxZoom = 19, Attribution = "© Wispwatch" },
        new() { Id = "terrain", Kind = MapTileKind.TerrainRgb, UrlTemplate = "{base}/terrain/{z}/{x}/{y}.pngraw", Format = "png", MinZoom = 0, MaxZoom = 16, Attribution = "© Wispwatch" },
        new() { Id = "streets", Kind = MapTileKind.Vector, UrlTemplate = "{base}/streets/{z}/{x}/{y}.mvt", Format = "pbf", MinZoom = 0, MaxZoom = 16, VectorLayers = ["streets", "buildings", "water", "areas"], Attribution = "© Wispwatch" },
    ];

    /// <summary>
    /// Puts the city in: a new map opens at its <paramref name="centre"/>, the game's offline region takes its
    /// <paramref name="name"/>, corners and levels (0 to 22, <paramref name="minZoom"/> at most <paramref name="maxZoom"/>),
    /// and the game's own tilesets show <paramref name="attribution"/> of "map", "imagery" or "heights".
    /// </summary>
    /// <exception cref="ArgumentException">The name is blank or the levels are not 0 ≤ min ≤ max ≤ 22.</exception>
    public void UseCity(string name, LatLng centre, LatLng southWest, LatLng northEast, int minZoom, int maxZoom, Func<string, string> attribution)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(attribution);
        if (minZoom < 0 || maxZoom > 22 || maxZoom < minZoom) throw new ArgumentException($"zoom levels {minZoom} to {maxZoom} are not 0 ≤ min ≤ max ≤ 22");
        (HomeLatitude, HomeLongitude) = (centre.Latitude, centre.Longitude);
        GameRegion.Name = name;
        (GameRegion.SouthWestLatitude, GameRegion.SouthWestLongitude) = (southWest.Latitude, southWest.Longitude);
        (GameRegion.NorthEastLatitude, GameRegion.NorthEastLongitude) = (northEast.Latitude, northEast.Longitude);
        (GameRegion.MinZoom, GameRegion.MaxZoom) = (minZoom, maxZoom);
        foreach (var set in Tilesets)
        {
            var what = set.Id switch { "wispwatch" or "streets" => "map", "imagery" => "imagery", "terrain" => "heights", _ => null };
            if (what != null) set.Attribution = attribution(what);
        }
    }

    /// <summary>The tileset of an identifier, or null.</summary>
    public MapTileset? Find(string id) => Tilesets.Find(t => string.Equals(t.Id, id, StringComparison.Ordinal));
}

/// <summary>The game's own offline region: its name, corners, levels and tilesets.</summary>
public sealed class GameRegionSettings
{
    /// <summary>The region's name: the city's (empty until a city is put in).</summary>
    public string Name { get; set; } = "";
    /// <summary>South-west corner latitude (degrees).</summary>
    public double SouthWestLatitude { get; set; }
    /// <summary>South-west corner longitude (degrees).</summary>
    public double SouthWestLongitude { get; set; }
    /// <summary>North-east corner latitude (degrees).</summary>
    public double NorthEastLatitude { get; set; }
    /// <summary>North-east corner longitude (degrees).</summary>
    public double NorthEastLongitude { get; set; }
    /// <summary>Lowest level.</summary>
    public int MinZoom { get; set; } = 10;
    /// <summary>Highest level.</summary>
    public int MaxZoom { get; set; } = 16;
    /// <summary>The tilesets stored: elevation, the game's style and the streets.</summary>
    public List<string> Tilesets { get; set; } = ["terrain", "wispwatch", "streets"];

    /// <summary>The region as a download request.</summary>
    public OfflineRegionRequest ToRequest() => new(Name, new LatLng(SouthWestLatitude, SouthWestLongitude),
        new LatLng(NorthEastLatitude, NorthEastLongitude), MinZoom, MaxZoom, Tilesets.ToArray());
}

/// <summary>The tilesets behind the download tool's switches.</summary>
public sealed class ToolTilesetSettings
{
    /// <summary>Elevation switch.</summary>
    public string Elevation { get; set; } = "terrain";
    /// <summary>Imagery switch.</summary>
    public string Imagery { get; set; } = "imagery";
    /// <summary>Vector switch.</summary>
    public string Vector { get; set; } = "streets";
}
