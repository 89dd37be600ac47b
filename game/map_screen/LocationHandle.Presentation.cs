using System.Numerics;
using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

// The visible side of the map screen: markers and outlines, the opening zoom, following the player, zoom crossings,
// the lights of the night look, and the two current-area panels.
public partial class LocationHandle
{
    /// <summary>Height of outlines above the map, in world units.</summary>
    public const float OutlineHeight = 1.5f;
    /// <summary>Height of hunt-area markers above the map, in world units.</summary>
    public const float AreaMarkerHeight = 13f;
    /// <summary>Height of business markers above the map, in world units.</summary>
    public const float BusinessMarkerHeight = 15f;
    /// <summary>Scale of the markers.</summary>
    public const float MarkerScale = 0.1f;
    /// <summary>At or below this zoom outlines are hidden and the figure too (below it).</summary>
    public const float OutlineZoom = 10f;
    /// <summary>At or below this zoom markers are hidden.</summary>
    public const float MarkerZoom = 13.9f;
    /// <summary>Seconds of the opening zoom.</summary>
    public const float OpeningZoomSeconds = 5f;
    /// <summary>Global light of the lit look.</summary>
    public const float LitGlobal = 0.7f;
    /// <summary>Light change per second.</summary>
    public const float LightRate = 0.5f;
    /// <summary>Closest distance (km) to the current area within which a business marker is hidden during a capture.</summary>
    public const double NearbyBusiness = 0.1;

    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 OutlineColour = new(1, 0, 0, 1);

    public LatLng? previousLocation;
    public Dictionary<HuntArea, LineRenderer> lines = new();
    public Dictionary<HuntArea, SceneObject> markerObjects = new();
    public Dictionary<BusinessLocation, SceneObject> businessObjects = new();
    public List<SceneObject> objects = new();
    public bool ignoreNextUpdate;
    public bool firstZoomed;
    /// <summary>
    /// Where markers and outlines are placed; after the map in the tree, so their cards follow the camera the map has
    /// just placed in the same frame. This object itself when none is given.
    /// </summary>
    public SceneObject? markerLayer;

    /// <summary>
    /// Light that reaches the map in the dark look from every side: a moonlit blue night, bright enough that the tiles'
    /// dark labels keep a contrast of 4.5:1 or more against their light halo at every zoom; the player's pool of light
    /// and the lamps add to it.
    /// </summary>
    public static readonly Vector3 NightAmbient = new(0.46f, 0.55f, 0.74f);
    /// <summary>Ambient light added at the lit look, so the lit map shows its own colours.</summary>
    public static readonly Vector3 DayAmbient = new(0.3f, 0.3f, 0.3f);

    private Material? _outlineMaterial;
    // Which business markers a capture hides (all of them, or those near its area); null while none does.
    private bool? _hiddenForCapture;
    private Camera? _camera;
    private Vector3 _ambientBefore;
    private (Vector3 Colour, (float Start, float End) Range) _fadeBefore;

    /// <summary>Distance from the camera (world units) where the map starts to sink into the night: beyond the screen's middle.</summary>
    public const float FadeStart = 110f;
    /// <summary>Distance from the camera where the map has sunk into the night: the far edge of a 45° view.</summary>
    public const float FadeEnd = 250f;
    private bool _presenting;
    private Vector3[] _outlineBuffer = new Vector3[16];

    private void StartPresentation()
    {
        if (map != null)
        {
            map.CameraController.Enabled = false;
            map.Initialized += OnMapInitialized;
        }
        loadingCanvas?.SetActive(true);
        if (locationButton?.SceneObject.GetComponent<Graphic>() is { } graphic) buttonColour = graphic.Colour;
        Host.Time.VSyncCount = 1;
        _ambientBefore = Host.Rendering.AmbientLight;
        _fadeBefore = (Host.Rendering.DistanceFadeColour, Host.Rendering.DistanceFade);
        // The far ground of the leaning map sinks into the night: no edge where the tiles end.
        Host.Rendering.DistanceFadeColour = new Vector3(MapNight.Ground.X, MapNight.Ground.Y, MapNight.Ground.Z);
        Host.Rendering.DistanceFade = (FadeStart, FadeEnd);
        _presenting = true;
        if (map is { IsInitialized: true }) OnMapInitialized();
    }

    private void FinishPresentationStart()
    {
        if (map != null)
        {
            map.Updated += OnMapUpdated;
            map.TileFinished += OnTileFinished;
        }
        setPanels();
        UpdateLights(0f);
    }

    private void StopPresentation()
    {
        if (map != null)
        {
            map.Initialized -= OnMapInitialized;
            map.Updated -= OnMapUpdated;
            map.TileFinished -= OnTileFinished;
        }
        if (_presenting)
        {
            Host.Rendering.AmbientLight = _ambientBefore;
            (Host.Rendering.DistanceFadeColour, Host.Rendering.DistanceFade) = _fadeBefore;
        }
    }

    private void CreateOutlineMaterial()
    {
        _outlineMaterial = new Material("Outline") { Unlit = true, BaseColour = OutlineColour };
        lines = new Dictionary<HuntArea, LineRenderer>();
    }

    private void CreateMarkers()
    {
        markerPanel?.SetActive(false);
        if (businesses != null && businessMarker != null)
            foreach (var business in businesses)
            {
                var marker = MakeMarker(businessMarker, business, business.title,
                    string.IsNullOrEmpty(business.thumbImage) ? null : "Logos/" + business.thumbImage);
                businessObjects[business] = marker;
            }
        if (locations != null && mapMarker != null)
            foreach (var area in locations)
            {
                var thumb = area.thumbImage;
                var dot = thumb?.LastIndexOf('.') ?? -1;
                var marker = MakeMarker(mapMarker, area, area.title, dot > 0 ? "Thumbnails/" + thumb![..dot] : null);
                markerObjects[area] = marker;

                var outline = (markerLayer ?? SceneObject).CreateChild("Outline " + area.LocationID);
                var line = outline.AddComponent<LineRenderer>();
                line.Material = _outlineMaterial;
                line.Loop = true;
                line.CastsShadows = true;
                line.ReceivesShadows = true;
                line.StartWidth = line.EndWidth = 1f;
                line.CornerVertices = 7;
                line.UseWorldSpace = true;
                line.Colour = OutlineColour;
                line.SetPoints(new Vector3[area.NumberOfPoints]);
                lines[area] = line;
                objects.Add(outline);
            }
    }

    private SceneObject MakeMarker(SceneObject template, LocationTrigger what, string? title, string? picture)
    {
        var marker = template.Clone(markerLayer ?? SceneObject);
        marker.Name = template.Name + " " + what.LocationID;
        marker.SetActive(true);
        var badge = marker.GetComponent<MarkerBadge>();
        if (badge != null)
        {
            if (badge.title != null) badge.title.Content = title ?? "";
            if (badge.picture != null) badge.picture.Picture = picture == null ? null : Host.Loader.LoadPicture(picture);
            CanvasScaling.MatchHeightOnWideScreens(Host, badge.scaler);
            if (badge.tappable != null)
            {
                var tap = badge.tappable.AddComponent<LocationMarker>();
                tap.area = what;
                tap.markerPanel = markerPanel;
            }
        }
        return marker;
    }

    private void OnMapInitialized()
    {
        if (map == null) return;
        map.UpdateMap(CentreOnPlayer(), 7f);
    }

    private void OnTileFinished(TileId tile)
    {
        mapLoaded = true;
        if (map != null) map.TileFinished -= OnTileFinished;
    }

    private void OnMapUpdated()
    {
        if (map == null) return;
        if (mapZoomed)
        {
            mapZoomed = false;
            if (followUser) map.UpdateMap(CentreOnPlayer());
        }
        else if (ignoreNextUpdate) ignoreNextUpdate = false;
        else if (mapZoom != map.Zoom)
        {
            ignoreNextUpdate = true;
            mapZoomed = true;
        }
        else
        {
            followUser = false;
            ColourFollowButton();
        }

        var zoom = map.Zoom;
        if (zoom == mapZoom) return;

        if (userPosition != null)
        {
            if (zoom < OutlineZoom) userPosition.SetActive(false);
            else
            {
                userPosition.SetActive(true);
                userPosition.Transform.LocalScale = new Vector3(AvatarScale(zoom));
            }
        }

        if (zoom <= OutlineZoom && mapZoom > OutlineZoom) foreach (var o in objects) o.SetActive(false);
        else if (zoom > OutlineZoom && mapZoom <= OutlineZoom) foreach (var o in objects) o.SetActive(true);

        if (zoom <= MarkerZoom && mapZoom > MarkerZoom)
        {
            foreach (var m in markerObjects.Values) m.SetActive(false);
            foreach (var m in businessObjects.Values) m.SetActive(false);
        }
        else if (zoom > MarkerZoom && mapZoom <= MarkerZoom)
        {
            foreach (var (area, m) in markerObjects) m.SetActive(area != currentArea);
            foreach (var m in businessObjects.Values) m.SetActive(true);
            // Markers a capture keeps out of its way stay hidden: zooming back in must not put them over the spirit.
            if (_hiddenForCapture is { } all) hideMarkers(all);
        }
        mapZoom = zoom;
    }

    /// <summary>
    /// The figure's scale at a zoom: (zoom − 12) / 5 × 0.5, 0.5 at zoom 17. Between zoom 10 and about 12 that formula
    /// goes to zero and below, which would turn the figure inside out; it is kept at a small positive size there.
    /// </summary>
    public static float AvatarScale(float zoom) => MathF.Max(MinimumAvatarScale, (zoom - 12f) / 5f * 0.5f);

    /// <summary>The smallest scale the figure is drawn at.</summary>
    public const float MinimumAvatarScale = 0.05f;

    protected override void Update()
    {
        if (map == null) return;
        var location = CentreOnPlayer();
        PlaceAvatar(location);
        if (!mapLoaded) return;

        if (mapZoomPercentage < 1f)
        {
            mapZoomPercentage = MathF.Min(1f, mapZoomPercentage + Host.Time.DeltaTime / OpeningZoomSeconds);
            if (mapZoomPercentage > 0.2f && loadingCanvas is { ActiveSelf: true }) loadingCanvas.SetActive(false);
            map.SetZoom(mapZoomPercentage < 0.4f ? 14f : 12f + 5f * mapZoomPercentage);
            ignoreNextUpdate = true;
            map.UpdateMap(location);
        }
        else if (!firstZoomed)
        {
            firstZoomed = true;
            followUser = true;
            ColourFollowButton();
            map.CameraController.Enabled = true;
        }

        UpdateLights(Host.Time.DeltaTime);

        if (previousLocation != location)
        {
            previousLocation = location;
            if (followUser && !map.IsRealWorldScale)
            {
                ignoreNextUpdate = true;
                map.UpdateMap(location);
            }
        }

        if (MainCamera() != null) PlaceMarkersAndOutlines();
    }

    private void PlaceAvatar(LatLng location)
    {
        if (userPosition == null || !map!.IsInitialized) return;
        // On the plane the tiles are drawn on: a leaning camera would show a figure raised to the ground's height
        // floating off its place.
        userPosition.Transform.Position = map.GeoToWorldPosition(location, queryHeight: false);
    }

    private Camera? MainCamera()
    {
        if (_camera is { IsDestroyed: false, IsActiveAndEnabled: true }) return _camera;
        _camera = Screen is { } screen ? Camera.Main(screen) : null;
        return _camera;
    }

    private void PlaceMarkersAndOutlines()
    {
        var camera = _camera!.Transform.Position;
        var facing = Rotations.LookRotation(Transform.Position - camera, Vector3.UnitY);
        var scale = new Vector3(MarkerScale);
        // Index loops: the registries' own enumerators would allocate every frame.
        if (locations != null)
            for (int i = 0; i < locations.Count; i++)
            {
                var area = locations[i];
                if (lines.TryGetValue(area, out var line)) getPoints(area.Points, line);
                if (markerObjects.TryGetValue(area, out var marker) && area.Centre is { } centre)
                    Place(marker, centre, AreaMarkerHeight, facing, scale);
            }
        if (businesses != null)
            for (int i = 0; i < businesses.Count; i++)
                if (businesses[i] is var business && businessObjects.TryGetValue(business, out var marker) && business.Centre is { } centre)
                    Place(marker, centre, BusinessMarkerHeight, facing, scale);
    }

    private void Place(SceneObject marker, MapCoordinate at, float height, Quaternion facing, Vector3 scale)
    {
        var world = map!.GeoToWorldPosition(new LatLng(at.Latitude, at.Longitude));
        var t = marker.Transform;
        t.Position = new Vector3(world.X, height, world.Z);
        t.Rotation = facing;
        t.LocalScale = scale;
    }

    /// <summary>The outline of <paramref name="points"/>: their map positions (terrain looked up) at outline height.</summary>
    private void getPoints(IReadOnlyList<MapCoordinate> points, LineRenderer line)
    {
        for (int i = 0; i < points.Count && i < line.PositionCount; i++)
        {
            var p = map!.GeoToWorldPosition(new LatLng(points[i].Latitude, points[i].Longitude));
            line.SetPoint(i, new Vector3(p.X, OutlineHeight, p.Z));
        }
    }

    /// <summary>
    /// Moves the lights towards the lit look (map panned away, or the spirit caught on the map) or the dark look, at
    /// 0.5 per second each.
    /// </summary>
    private void UpdateLights(float seconds)
    {
        bool lit = !followUser || (!AREnabled && currentArea?.arPoint?.status == ARPointStatus.Captured);
        float step = seconds * LightRate;
        if (globalLight != null) globalLight.Intensity = Towards.Move(globalLight.Intensity, lit ? LitGlobal : 0f, step);
        if (spotLight != null) spotLight.Intensity = Towards.Move(spotLight.Intensity, lit ? 0f : 1f, step);
        var daylight = globalLight == null ? (lit ? 1f : 0f) : globalLight.Intensity / LitGlobal;
        Host.Rendering.AmbientLight = NightAmbient + DayAmbient * daylight;
    }

    /// <summary>The follow button: stops following, or re-centres on the player and follows again.</summary>
    public void toggleFollowing()
    {
        if (followUser) followUser = false;
        else
        {
            ignoreNextUpdate = true;
            map?.UpdateMap(CentreOnPlayer());
            followUser = true;
        }
        ColourFollowButton();
    }

    private void ColourFollowButton()
    {
        if (locationButton?.SceneObject.GetComponent<Graphic>() is { } g) g.Colour = followUser ? buttonColour : White;
    }

    private void ColourARButton()
    {
        if (ARButton?.SceneObject.GetComponent<Graphic>() is { } g) g.Colour = AREnabled ? buttonColour : White;
    }

    /// <summary>Shows the current-area panel that fits the area and the AR switch, with its title and description.</summary>
    public void setPanels()
    {
        var area = currentArea;
        if (area == null)
        {
            locationDetails?.SetActive(false);
            FallbackPanel?.SetActive(false);
            return;
        }
        string description;
        SceneObject? titled;
        if (area.completed)
        {
            locationDetails?.SetActive(true);
            FallbackPanel?.SetActive(false);
            titled = locationDetails;
            description = "You have completed this area.";
        }
        else if (AREnabled)
        {
            locationDetails?.SetActive(true);
            FallbackPanel?.SetActive(false);
            titled = locationDetails;
            description = "There is an ancient spirit nearby.";
        }
        else
        {
            locationDetails?.SetActive(false);
            FallbackPanel?.SetActive(true);
            titled = FallbackPanel;
            description = "There is a spirit in this area walk around and try to find it.";
        }
        SetText(titled, "LocationText", area.title ?? "");
        SetText(locationDetails, "DescriptionText", description);
        SetText(locationDetails, "TapText", area.completed ? AreaPanels.AgainHint : AreaPanels.LookHint);
        SetText(FallbackPanel, "DescriptionText", description);
    }

    private static void SetText(SceneObject? panel, string child, string content)
    {
        if (panel?.FindChild(child)?.GetComponent<Text>() is { } text) text.Content = content;
    }

    /// <summary>
    /// Hides business markers for a capture: all of them, or only those inside the current area or less than 100 m
    /// from it. Other markers keep their state.
    /// </summary>
    public void hideMarkers(bool all)
    {
        _hiddenForCapture = all || _hiddenForCapture == true;
        foreach (var (business, marker) in businessObjects)
        {
            if (all) { marker.SetActive(false); continue; }
            var area = currentArea;
            if (area == null || business.Centre is not { } centre) continue;
            if (area.ContainsPoint(centre) || area.ClosestDistanceTo(centre, DistanceUnit.Kilometres) < NearbyBusiness) marker.SetActive(false);
        }
    }

    /// <summary>Shows every business marker again.</summary>
    public void unhideMarkers()
    {
        _hiddenForCapture = null;
        foreach (var marker in businessObjects.Values) marker.SetActive(true);
    }
}
