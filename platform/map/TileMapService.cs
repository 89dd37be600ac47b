namespace Wispwatch.Platform.Map;

/// <summary>
/// The tiled-map platform of one host: one tile source per tileset shared by the host's maps, the offline store, and the
/// pump that hands the store's notifications to the main thread. Install it with <see cref="Install"/>.
/// </summary>
public sealed class TileMapService : MapService, IDisposable
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, TileSource> _sources = new(StringComparer.Ordinal);
    private readonly MbTilesOfflineStore _store;

    private TileMapService(EngineHost host, MapSettings settings, string offlineFolder)
    {
        _host = host;
        Settings = settings;
        _store = new MbTilesOfflineStore(settings, host.Services.Http, offlineFolder, host.Log);
        if (settings.Find(settings.BaseTileset) == null) throw new ArgumentException($"the map's base tileset \"{settings.BaseTileset}\" is not among its tilesets");
        if (string.IsNullOrEmpty(settings.BaseAddress) && settings.Tilesets.Any(t => t.UrlTemplate.Contains("{base}", StringComparison.Ordinal)))
            host.Log.Warning("Map: no tile service address is configured; only tiles of the offline store can be shown");
    }

    /// <summary>
    /// Installs the map platform into <paramref name="host"/> (once: a second call answers the installed one). The offline
    /// store lives in <see cref="MapSettings.OfflineFolder"/>, or in <paramref name="dataFolder"/>/maps when that is empty.
    /// </summary>
    public static TileMapService Install(EngineHost host, MapSettings settings, string dataFolder)
    {
        if (Of(host) is TileMapService existing) return existing;
        var folder = string.IsNullOrEmpty(settings.OfflineFolder) ? Path.Combine(dataFolder, "maps") : settings.OfflineFolder;
        var service = new TileMapService(host, settings, folder);
        host.Systems.Add(service);
        return service;
    }

    /// <summary>The configuration.</summary>
    public MapSettings Settings { get; }

    /// <summary>The offline store with its file-level operations.</summary>
    public MbTilesOfflineStore Store => _store;

    /// <inheritdoc />
    public override IOfflineMapStore OfflineStore => _store;

    /// <inheritdoc />
    public override IReadOnlyList<MapTilesetInfo> Tilesets => Settings.Tilesets.Select(t => new MapTilesetInfo(t.Id, t.Kind, t.Attribution, t.MinZoom, t.MaxZoom)).ToList();

    /// <inheritdoc />
    public override OfflineRegionRequest GameRegion => Settings.GameRegion.ToRequest();

    /// <inheritdoc />
    public override (string Elevation, string Imagery, string Vector) ToolTilesets =>
        (Settings.ToolTilesets.Elevation, Settings.ToolTilesets.Imagery, Settings.ToolTilesets.Vector);

    /// <inheritdoc />
    public override float Pitch { get => Settings.Pitch; set => Settings.Pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, TileMap.MaximumPitch) : 0f; }

    /// <inheritdoc />
    public override TiledMap AddMap(SceneObject target, LatLng? centre = null, float? zoom = null, string? baseTileset = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var map = target.AddComponent<TileMap>();
        var terrain = string.IsNullOrEmpty(Settings.TerrainTileset) || Settings.Find(Settings.TerrainTileset) == null ? null : Source(Settings.TerrainTileset);
        map.Setup(this, Source(baseTileset ?? Settings.BaseTileset), terrain,
            new DeviceLocationProvider(_host.Services.Location, _host.Services.Compass),
            centre ?? new LatLng(Settings.HomeLatitude, Settings.HomeLongitude), zoom ?? Settings.HomeZoom);
        return map;
    }

    /// <summary>The shared tile source of a tileset.</summary>
    internal TileSource Source(string tilesetId)
    {
        if (_sources.TryGetValue(tilesetId, out var s)) return s;
        var set = Settings.Find(tilesetId) ?? throw new ArgumentException($"no tileset \"{tilesetId}\" is configured", nameof(tilesetId));
        s = new TileSource(set, Settings, _host.Services.Http, _store, _host.Log);
        _sources[tilesetId] = s;
        return s;
    }

    /// <inheritdoc />
    public override void BeforeUpdate(Screen screen)
    {
        _store.Pump();
        bool online = _host.Services.Http.IsOnline;
        if (online == _online) return;
        _online = online;
        _host.Log.Log(online ? "Map: the network is back; tiles are fetched again"
            : "Map: the network is off; the map shows only tiles of the offline store");
    }

    // Starts as online, so a start without a network says so once and a start with one says nothing.
    private bool _online = true;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var s in _sources.Values) s.Dispose();
        _sources.Clear();
        _store.Dispose();
    }
}
