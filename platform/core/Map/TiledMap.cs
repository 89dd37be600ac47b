using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The tiled street map of a screen: XYZ tiles drawn on the scene's ground plane (y = 0) round the map object's position,
/// which stands for <see cref="CenterLatitudeLongitude"/>; +x is east, +z north, +y up. The map keeps its world scale
/// fixed on screen: zooming in makes the tiles (and the distances between world positions) larger, so objects placed at
/// <see cref="GeoToWorldPosition"/> every frame follow the streets while their own sizes stay as the screen sets them.
/// <para>At zoom 17 one world unit is about 7 metres of ground at the demo city's latitude and the screen of a
/// 540-pixel-wide phone shows about 53 units across; see <see cref="WorldUnitsPerMetre"/> for the exact figure at any zoom.</para>
/// <para>Events are raised on the main thread. <see cref="Updated"/> follows every <see cref="UpdateMap(LatLng)"/> and
/// <see cref="UpdateMap(LatLng, float)"/> call (also one that changes nothing), once per frame in which the user moved or
/// zoomed the map, and at the end of a frame in which <see cref="SetZoom"/> was called without an <c>UpdateMap</c> after it.</para>
/// </summary>
public abstract class TiledMap : Component
{
    /// <summary>The smallest zoom the map accepts (the whole world in one tile).</summary>
    public const float MinimumZoom = 0f;
    /// <summary>The largest zoom the map accepts.</summary>
    public const float MaximumZoom = 22f;

    /// <summary>The current zoom level, fractional, in [<see cref="MinimumZoom"/>, <see cref="MaximumZoom"/>].</summary>
    public abstract float Zoom { get; }

    /// <summary>The coordinate shown at the map object's position (the middle of the screen with an untilted camera).</summary>
    public abstract LatLng CenterLatitudeLongitude { get; }

    /// <summary>True once the map has a centre and a zoom and has raised <see cref="Initialized"/>.</summary>
    public abstract bool IsInitialized { get; }

    /// <summary>
    /// True when the map is shown at real-world scale (one world unit a metre, the map moving under a fixed scene). The game
    /// keeps it off: it then re-centres on the player itself.
    /// </summary>
    public abstract bool IsRealWorldScale { get; set; }

    /// <summary>
    /// How far the map's camera leans back from looking straight down, degrees, 0 (a plan) to 60; it then stands to the
    /// south of the centre looking north, and the map reaches towards the horizon. Values outside are clamped.
    /// </summary>
    public virtual float Pitch { get; set; }

    /// <summary>Centres the map on <paramref name="centre"/>, keeping the zoom; raises <see cref="Updated"/>.</summary>
    public abstract void UpdateMap(LatLng centre);

    /// <summary>Centres the map on <paramref name="centre"/> at <paramref name="zoom"/> (clamped to the accepted range); raises <see cref="Updated"/>.</summary>
    public abstract void UpdateMap(LatLng centre, float zoom);

    /// <summary>Sets the zoom (clamped to the accepted range); conversions use it at once. See the class notes for the event.</summary>
    public abstract void SetZoom(float zoom);

    /// <summary>
    /// The world position of a coordinate at the current centre and zoom. With <paramref name="queryHeight"/> the height (y)
    /// is the ground's elevation there from the terrain tiles, in world units at this zoom (0 where no terrain is known yet);
    /// without it y is 0, the map plane.
    /// </summary>
    public abstract Vector3 GeoToWorldPosition(LatLng at, bool queryHeight = true);

    /// <summary>The coordinate under a world position (its y is ignored: the point is taken straight down onto the map plane).</summary>
    public abstract LatLng WorldToGeoPosition(Vector3 world);

    /// <summary>World units per metre of ground at the map's centre at the current zoom.</summary>
    public abstract float WorldUnitsPerMetre { get; }

    /// <summary>The camera-movement controller: drag to pan, wheel and pinch to zoom about the pointer, double tap to zoom in. Disable it to freeze the map for the user.</summary>
    public abstract MapCameraController CameraController { get; }

    /// <summary>The device position and heading as the map knows them (the phone's location service and compass).</summary>
    public abstract DeviceLocationProvider LocationProvider { get; }

    /// <summary>The attribution of the tilesets shown, as the map writes it in its corner ("" when none).</summary>
    public abstract string Attribution { get; }

    /// <summary>
    /// True when every tile the map needs for what it shows now, at the level it draws, has arrived and is drawn (none is
    /// still loading or stood in for by a coarser one). A map that draws no tiles of its own says true.
    /// </summary>
    public virtual bool TilesLoaded => true;

    /// <summary>Raised once, after the map's first centre and zoom are set (by the first <c>UpdateMap</c>, or at start from its settings).</summary>
    public event Action? Initialized;
    /// <summary>Raised after the map moved or zoomed, by the user or by code (see the class notes).</summary>
    public event Action? Updated;
    /// <summary>
    /// Raised each time a tile of the map's base layer has arrived and is drawn, and once per map for a tile it first draws
    /// from memory (fetched before for an earlier map), so a map opened again over known ground reports its tiles too.
    /// </summary>
    public event Action<TileId>? TileFinished;

    /// <summary>Raises <see cref="Initialized"/>.</summary>
    protected void RaiseInitialized() => Initialized?.Invoke();
    /// <summary>Raises <see cref="Updated"/>.</summary>
    protected void RaiseUpdated() => Updated?.Invoke();
    /// <summary>Raises <see cref="TileFinished"/>.</summary>
    protected void RaiseTileFinished(TileId tile) => TileFinished?.Invoke(tile);
}
