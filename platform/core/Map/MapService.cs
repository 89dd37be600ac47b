namespace Wispwatch.Platform;

/// <summary>
/// The tiled-map platform of a host: makes maps for screens and keeps the offline store. A target installs one into
/// <see cref="EngineHost.Systems"/>; screens find it with <see cref="Of"/>.
/// <para>How a screen gets a map: <c>var map = MapService.Of(host)!.AddMap(mapObject);</c> in its layout, with a main
/// camera in the scene (the map places it above the map looking down unless told otherwise).</para>
/// </summary>
public abstract class MapService : IEngineSystem
{
    /// <summary>The map service installed in a host, or null when the target has none.</summary>
    public static MapService? Of(EngineHost host)
    {
        foreach (var s in host.Systems) if (s is MapService m) return m;
        return null;
    }

    /// <summary>
    /// Adds a map component to <paramref name="target"/> (its tiles become its children). The map starts at
    /// <paramref name="centre"/> and <paramref name="zoom"/> when given, else at the configured home of the map, and
    /// draws <paramref name="baseTileset"/> (a raster tileset's identifier) or, when null, the configured map style.
    /// </summary>
    public abstract TiledMap AddMap(SceneObject target, LatLng? centre = null, float? zoom = null, string? baseTileset = null);

    /// <summary>The offline store.</summary>
    public abstract IOfflineMapStore OfflineStore { get; }

    /// <summary>The pitch the game's map screen leans its map back by, degrees [0, 60] (see <see cref="TiledMap.Pitch"/>).</summary>
    public virtual float Pitch { get; set; }

    /// <summary>The identifiers of the configured tilesets, with their tile kinds.</summary>
    public abstract IReadOnlyList<MapTilesetInfo> Tilesets { get; }

    /// <summary>The game's own offline region as configured (name, corners, zooms, tilesets).</summary>
    public abstract OfflineRegionRequest GameRegion { get; }

    /// <summary>The tileset identifiers the download tool uses for its three kinds: elevation, imagery and vector.</summary>
    public abstract (string Elevation, string Imagery, string Vector) ToolTilesets { get; }

    /// <inheritdoc />
    public virtual void BeforeUpdate(Screen screen) { }
    /// <inheritdoc />
    public virtual void AfterLateUpdate(Screen screen) { }
    /// <inheritdoc />
    public virtual void ScreenLoaded(Screen screen) { }
}
