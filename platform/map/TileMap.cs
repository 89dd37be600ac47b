using System.Numerics;

namespace Wispwatch.Platform.Map;

/// <summary>
/// The map component: the base tileset's tiles as textured quads on the ground plane round the map object, at a world
/// scale fixed on screen (a tile spans <see cref="TileWorldSize"/> world units at its own zoom, so one zoom level doubles
/// every distance), with the main camera held above the map looking down. While a tile loads, the nearest loaded tile
/// above it (or the four below it) is drawn in its place, so the map has no holes once its first tiles are in.
/// Per frame it allocates nothing once the tiles on screen are in memory.
/// </summary>
public sealed class TileMap : TiledMap
{
    /// <summary>World units spanned by one tile at its own zoom level.</summary>
    public const float TileWorldSize = 25f;
    /// <summary>The camera's height above the map, world units; with a 60° vertical field of view a 540 × 960 screen shows about 53 units across.</summary>
    public const float DefaultCameraHeight = 81f;
    private const int MaxDrawnTiles = 96;
    private const int FallbackLevels = 6;

    private TileMapService _service = null!;
    private TileSource _base = null!;
    private TileSource? _terrain;
    private readonly List<TileQuad> _quads = new();
    private readonly List<(TileEntry Entry, float Lift)> _drawn = new(MaxDrawnTiles * 2);
    private double _cu, _cv;
    private float _zoom;
    private bool _initialized, _raisedInitialized;
    private bool _zoomSetSilently;
    private bool _userMoved;
    private Camera? _camera;
    private int _cameraCheckFrame = -1000;
    private Action<TileId>? _arrived;
    private readonly HashSet<TileId> _drawnIds = new();
    // Tiles this map has announced: a tile another map fetched earlier is in memory and never arrives again, so this map
    // announces it the first time it draws it; without that a map opened again over known ground never hears of a tile.
    private readonly HashSet<TileId> _announced = new();
    private readonly List<TileId> _shownFromMemory = new(MaxDrawnTiles);
    private const int MaxAnnouncedRemembered = 4096;
    private MapCameraController _controller = null!;
    private DeviceLocationProvider _provider = null!;
    private Mesh _quadMesh = null!;
    private SceneObject? _background;
    private Text? _attributionText;

    /// <summary>The camera the map steers and draws for; the screen's main camera when null.</summary>
    public Camera? MapCamera { get; set; }
    /// <summary>False leaves the camera where the screen puts it.</summary>
    public bool PlaceCamera { get; set; } = true;
    /// <summary>The camera's height above the map, world units.</summary>
    public float CameraHeight { get; set; } = DefaultCameraHeight;
    /// <summary>The camera's tilt from straight down, degrees [0, 60]; the camera then stands to the south looking north.</summary>
    public float CameraTilt { get => _tilt; set => _tilt = float.IsFinite(value) ? Math.Clamp(value, 0f, MaximumPitch) : 0f; }
    private float _tilt;

    /// <summary>The steepest lean back, degrees.</summary>
    public const float MaximumPitch = 60f;

    /// <inheritdoc />
    public override float Pitch { get => CameraTilt; set => CameraTilt = value; }
    /// <summary>Colour of the ground where no tile is in yet (RGBA 0..1).</summary>
    public Vector4 GroundColour { get; set; } = new(0.09f, 0.11f, 0.15f, 1f);
    /// <summary>The level the base tiles were last drawn at.</summary>
    public int DrawnLevel { get; private set; }
    /// <summary>Tiles drawn in the last frame (own level and stand-ins).</summary>
    public int DrawnTiles { get; private set; }
    /// <summary>Tiles of <see cref="DrawnLevel"/> that cover the screen in the last frame (drawn or still loading).</summary>
    public int DrawnTilesOfOwnLevel { get; private set; }
    /// <summary>Tiles of <see cref="DrawnLevel"/> that covered the screen in the last frame and were ready to draw.</summary>
    public int ReadyTilesOfOwnLevel { get; private set; }

    /// <inheritdoc />
    public override bool TilesLoaded => DrawnTilesOfOwnLevel > 0 && ReadyTilesOfOwnLevel == DrawnTilesOfOwnLevel;

    internal void Setup(TileMapService service, TileSource baseSource, TileSource? terrain, DeviceLocationProvider provider, LatLng centre, float zoom)
    {
        _service = service;
        _base = baseSource;
        _terrain = terrain;
        _provider = provider;
        SetCentre(centre);
        _zoom = Math.Clamp(zoom, MinimumZoom, MaximumZoom);
        _initialized = true;
    }

    internal TileSource BaseSource => _base;

    /// <inheritdoc />
    public override float Zoom => _zoom;
    /// <inheritdoc />
    public override LatLng CenterLatitudeLongitude => WebMercator.FromUnit(_cu, _cv);
    /// <inheritdoc />
    public override bool IsInitialized => _raisedInitialized;
    /// <inheritdoc />
    public override bool IsRealWorldScale { get; set; }
    /// <inheritdoc />
    public override MapCameraController CameraController => _controller;
    /// <inheritdoc />
    public override DeviceLocationProvider LocationProvider => _provider;
    /// <inheritdoc />
    public override string Attribution => _base.Tileset.Attribution;

    /// <inheritdoc />
    public override float WorldUnitsPerMetre => (float)(WorldWidth / (2 * WebMercator.HalfCircumference * CentreCos));

    private double CentreCos => WebMercator.GroundMetresPerMercatorMetre(WebMercator.FromUnit(_cu, _cv).Latitude);

    /// <summary>World units across the whole world's width at the current zoom.</summary>
    private double WorldWidth => IsRealWorldScale ? 2 * WebMercator.HalfCircumference * CentreCos : TileWorldSize * Math.Pow(2, _zoom);

    /// <inheritdoc />
    public override void UpdateMap(LatLng centre)
    {
        SetCentre(centre);
        _zoomSetSilently = false;
        RaiseUpdated();
    }

    /// <inheritdoc />
    public override void UpdateMap(LatLng centre, float zoom)
    {
        SetCentre(centre);
        _zoom = ClampZoom(zoom);
        _zoomSetSilently = false;
        RaiseUpdated();
    }

    /// <inheritdoc />
    public override void SetZoom(float zoom)
    {
        _zoom = ClampZoom(zoom);
        _zoomSetSilently = true;
    }

    /// <inheritdoc />
    public override Vector3 GeoToWorldPosition(LatLng at, bool queryHeight = true)
    {
        var (u, v) = WebMercator.ToUnit(at);
        double w = WorldWidth;
        float y = queryHeight ? (float)(HeightAt(u, v) * WorldUnitsPerMetre) : 0f;
        return Origin + new Vector3((float)((u - _cu) * w), y, (float)((_cv - v) * w));
    }

    /// <inheritdoc />
    public override LatLng WorldToGeoPosition(Vector3 world)
    {
        var local = world - Origin;
        double w = WorldWidth;
        return WebMercator.FromUnit(_cu + local.X / w, _cv - local.Z / w);
    }

    private Vector3 Origin => SceneObject.Transform.Position;

    private static float ClampZoom(float zoom) => float.IsFinite(zoom) ? Math.Clamp(zoom, MinimumZoom, MaximumZoom) : MinimumZoom;

    private void SetCentre(LatLng centre)
    {
        if (!double.IsFinite(centre.Latitude) || !double.IsFinite(centre.Longitude)) return;
        (_cu, _cv) = WebMercator.ToUnit(centre);
    }

    /// <summary>Moves the map by a world offset on the ground as the user dragged it (the point under the finger follows it).</summary>
    internal void PanByUser(Vector3 groundFrom, Vector3 groundTo)
    {
        double w = WorldWidth;
        _cu -= (groundTo.X - groundFrom.X) / w;
        _cv += (groundTo.Z - groundFrom.Z) / w;
        _cv = Math.Clamp(_cv, 0, 1);
        _userMoved = true;
    }

    /// <summary>Zooms as the user asked, keeping the place under <paramref name="ground"/> where it is on screen.</summary>
    internal void ZoomByUser(float zoom, Vector3 ground)
    {
        var local = ground - Origin;
        double w = WorldWidth;
        double u = _cu + local.X / w, v = _cv - local.Z / w;
        _zoom = ClampZoom(zoom);
        double w2 = WorldWidth;
        _cu = u - local.X / w2;
        _cv = Math.Clamp(v + local.Z / w2, 0, 1);
        _userMoved = true;
    }

    /// <summary>Where the ray through a screen point meets the map plane; false when it misses (the sky of a tilted camera).</summary>
    internal bool TryGroundPoint(Vector2 screen, out Vector3 ground)
    {
        ground = default;
        var cam = CurrentCamera();
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        float planeY = Origin.Y;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (planeY - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return false;
        ground = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _quadMesh = QuadMesh();
        _controller = SceneObject.GetComponent<TouchMapCameraController>() ?? SceneObject.AddComponent<TouchMapCameraController>();
        _arrived = id => { if (_drawnIds.Contains(id)) Announce(id, always: true); };
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _background = SceneObject.CreateChild("MapGround");
        _background.AddComponent<MeshHolder>().Mesh = _quadMesh;
        var bg = _background.AddComponent<MeshRenderer>();
        bg.Material = new Material("MapGround") { BaseColour = GroundColour };
        bg.CastsShadows = false;
        _background.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        _background.Transform.LocalScale = new Vector3(20000f, 1f, 20000f);
        BuildAttribution();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_raisedInitialized && _initialized)
        {
            _raisedInitialized = true;
            RaiseInitialized();
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_zoomSetSilently || _userMoved)
        {
            _zoomSetSilently = false;
            _userMoved = false;
            RaiseUpdated();
        }
        Advance((int)Host.Time.FrameCount);
    }

    /// <summary>The map's own work of one frame: steer the camera, choose the tiles, take arrivals in, place the quads.</summary>
    internal void Advance(int frame)
    {
        _base.BeginFrame(frame);
        _terrain?.BeginFrame(frame);
        var cam = CurrentCamera();
        if (cam != null && PlaceCamera) SteerCamera(cam);
        if (cam != null) ChooseTiles(cam);
        // Raised after choosing, so a handler that moves the map does not change the tiles being chosen.
        for (int i = 0; i < _shownFromMemory.Count; i++) Announce(_shownFromMemory[i], always: false);
        _shownFromMemory.Clear();
        // Tiles are taken in after choosing, so an arrival is known to be on screen when it is announced.
        _base.Drain(Math.Max(1, _service.Settings.UploadsPerFrame), _arrived);
        _terrain?.Drain(8, null);
        if (cam != null)
        {
            PlaceQuads();
            PlaceAttribution(cam);
        }
    }

    private (float X, float Y, float Width, float Height) _attributionFor;

    /// <summary>Keeps the attribution in the bottom right corner of the map's own part of the screen.</summary>
    private void PlaceAttribution(Camera cam)
    {
        if (_attributionText == null) return;
        var r = cam.PixelRect;
        if (r == _attributionFor) return;
        _attributionFor = r;
        var rect = _attributionText.RectTransform;
        float scale = rect.CanvasScaleFactor > 0 ? rect.CanvasScaleFactor : 1f;
        rect.AnchoredPosition = new Vector2((r.X + r.Width) / scale - 6, r.Y / scale + 4);
    }

    private Camera? CurrentCamera()
    {
        if (MapCamera != null) return MapCamera;
        if (_camera is { IsDestroyed: false } c && c.IsActiveAndEnabled) return c;
        if (Screen == null) return null;
        // Looking the camera up walks the screen and allocates: only when the one found before is gone, at most twice a second.
        int frame = (int)Host.Time.FrameCount;
        if (frame - _cameraCheckFrame < 30) return null;
        _cameraCheckFrame = frame;
        _camera = Camera.Main(Screen);
        return _camera;
    }

    private void SteerCamera(Camera cam)
    {
        float tilt = Math.Clamp(CameraTilt, 0f, 60f) * MathF.PI / 180f;
        var pos = Origin + new Vector3(0, CameraHeight * MathF.Cos(tilt), -CameraHeight * MathF.Sin(tilt));
        var rot = Rotations.LookRotation(Origin - pos, Vector3.UnitZ);
        var t = cam.Transform;
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-8f) t.Position = pos;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, rot)) < 0.999999f) t.Rotation = rot;
    }

    private void ChooseTiles(Camera cam)
    {
        _drawn.Clear();
        _drawnIds.Clear();
        // The ground seen: where the rays through the viewport's corners meet the map plane (clipped for a tilted camera).
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        var (rx, ry, rw, rh) = cam.PixelRect;
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(rx + ((i & 1) == 0 ? 0 : rw), ry + ((i & 2) == 0 ? 0 : rh));
            Vector3 g;
            if (!TryGroundPoint(p, out g))
            {
                var ray = cam.ScreenPointToRay(p);
                var flat = new Vector3(ray.Direction.X, 0, ray.Direction.Z);
                g = Origin + (flat.LengthSquared() > 1e-9f ? Vector3.Normalize(flat) : Vector3.UnitZ) * CameraHeight * 4f;
            }
            minX = MathF.Min(minX, g.X); maxX = MathF.Max(maxX, g.X);
            minZ = MathF.Min(minZ, g.Z); maxZ = MathF.Max(maxZ, g.Z);
        }
        var o = Origin;
        double w = WorldWidth;
        double u0 = _cu + (minX - o.X) / w, u1 = _cu + (maxX - o.X) / w;
        double v0 = _cv - (maxZ - o.Z) / w, v1 = _cv - (minZ - o.Z) / w;

        var set = _base.Tileset;
        float pxPerUnit = rh / (2f * CameraHeight * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        double detail = Math.Log2(Math.Max(1e-6, TileWorldSize * pxPerUnit / WebMercator.TileSize));
        int level = (int)Math.Floor(_zoom + detail + 1e-4);
        if (IsRealWorldScale) level = (int)Math.Floor(Math.Log2(rh / (WebMercator.TileSize * (v1 - v0))));
        level = Math.Clamp(level, set.MinZoom, set.MaxZoom);
        int n, x0, x1, y0, y1;
        while (true)
        {
            n = 1 << level;
            x0 = Math.Clamp((int)Math.Floor(u0 * n), 0, n - 1); x1 = Math.Clamp((int)Math.Floor(u1 * n), 0, n - 1);
            y0 = Math.Clamp((int)Math.Floor(v0 * n), 0, n - 1); y1 = Math.Clamp((int)Math.Floor(v1 * n), 0, n - 1);
            if ((x1 - x0 + 1) * (y1 - y0 + 1) <= MaxDrawnTiles / 2 || level <= set.MinZoom) break;
            level--;
        }
        DrawnLevel = level;
        DrawnTilesOfOwnLevel = (x1 - x0 + 1) * (y1 - y0 + 1);
        int ready = 0;
        if (_tilt < 1f || IsRealWorldScale)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (DrawTile(new TileId(level, x, y), set)) ready++;
        }
        else ready = ChooseTowardsHorizon(cam, set, u0, u1, v0, v1);
        DrawnTiles = _drawn.Count;
        ReadyTilesOfOwnLevel = ready;
    }

    /// <summary>
    /// The tiles of a leaning camera: the ground near the camera at the level a plan view would draw, and farther
    /// away, where a tile looks smaller, ever coarser levels, so the whole view is covered up to the horizon with few
    /// tiles. Each tile of a coarse level is split while it would look larger on screen than its own pixels; tiles the
    /// camera does not see are left out.
    /// </summary>
    /// <returns>The tiles of the finest level drawn from their own pictures.</returns>
    private int ChooseTowardsHorizon(Camera cam, MapTileset set, double u0, double u1, double v0, double v1)
    {
        var (_, _, _, rh) = cam.PixelRect;
        // Pixels per world unit at one unit from the camera.
        float focal = rh / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        int finest = Math.Clamp((int)Math.Floor(_zoom + Math.Log2(Math.Max(1e-6, TileWorldSize * focal / CameraHeight / WebMercator.TileSize)) + 1e-4), set.MinZoom, set.MaxZoom);
        DrawnLevel = finest;
        int coarse = Math.Max(set.MinZoom, finest - HorizonLevels);
        int n = 1 << coarse;
        int x0 = Math.Clamp((int)Math.Floor(u0 * n), 0, n - 1), x1 = Math.Clamp((int)Math.Floor(u1 * n), 0, n - 1);
        int y0 = Math.Clamp((int)Math.Floor(v0 * n), 0, n - 1), y1 = Math.Clamp((int)Math.Floor(v1 * n), 0, n - 1);
        var eye = cam.Transform.Position;
        int own = 0, ready = 0;
        _pending.Clear();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _pending.Push(new TileId(coarse, x, y));
        while (_pending.Count > 0 && _drawn.Count < MaxDrawnTiles)
        {
            var id = _pending.Pop();
            if (!Seen(id, cam)) continue;
            if (id.Z < finest && LooksLarger(id, eye, focal) && _pending.Count + 4 < PendingCapacity)
            {
                int cz = id.Z + 1, cx = id.X * 2, cy = id.Y * 2;
                for (int i = 0; i < 4; i++) _pending.Push(new TileId(cz, cx + (i & 1), cy + (i >> 1)));
                continue;
            }
            bool drawn = DrawTile(id, set);
            if (id.Z == finest) { own++; if (drawn) ready++; }
        }
        DrawnTilesOfOwnLevel = own;
        return ready;
    }

    private const int HorizonLevels = 6;
    private const int PendingCapacity = 512;
    private readonly Stack<TileId> _pending = new(PendingCapacity);

    /// <summary>True when the tile's square on the map plane is within the camera's view.</summary>
    private bool Seen(TileId id, Camera cam)
    {
        var (centre, half) = TileSquare(id);
        return cam.CanSee(new Bounds(centre, new Vector3(half, 0.1f, half)));
    }

    /// <summary>True when the tile, seen from <paramref name="eye"/>, would span more screen pixels than it has.</summary>
    private bool LooksLarger(TileId id, Vector3 eye, float focal)
    {
        var (centre, half) = TileSquare(id);
        // The nearest point of the square: a tile under the camera is near however large it is.
        var near = new Vector3(Math.Clamp(eye.X, centre.X - half, centre.X + half), centre.Y, Math.Clamp(eye.Z, centre.Z - half, centre.Z + half));
        float distance = MathF.Max(1e-3f, Vector3.Distance(eye, near));
        return 2f * half * focal / distance > WebMercator.TileSize * 1.5f;
    }

    /// <summary>The world centre and half width of a tile's square on the map plane.</summary>
    private (Vector3 Centre, float Half) TileSquare(TileId id)
    {
        double w = WorldWidth, n = 1 << id.Z;
        float x = (float)(((id.X + 0.5) / n - _cu) * w), z = (float)((_cv - (id.Y + 0.5) / n) * w);
        return (Origin + new Vector3(x, 0, z), (float)(w / n / 2));
    }

    /// <summary>
    /// Asks for a tile and draws it, or while it loads the nearest loaded tiles below or above it; true when the tile's
    /// own picture was drawn.
    /// </summary>
    private bool DrawTile(TileId id, MapTileset set)
    {
        _base.Want(id);
        _drawnIds.Add(id);
        if (_base.TryGetReady(id, out var e))
        {
            Add(e, 0f);
            if (!_announced.Contains(id)) _shownFromMemory.Add(id);
            return true;
        }
        if (id.Z < set.MaxZoom && TryChildren(id)) return false;
        var p = id;
        for (int k = 1; k <= FallbackLevels && p.Z > set.MinZoom; k++)
        {
            p = p.Parent;
            if (_base.TryGetReady(p, out var pe)) { AddOnce(pe, -0.05f * k); break; }
        }
        return false;
    }

    /// <summary>Raises tile finished for a tile on screen: always for one that has just arrived, once per map for one already in memory.</summary>
    private void Announce(TileId id, bool always)
    {
        // Forgetting only means a tile may be announced once more, which listeners take as a tile finished again.
        if (_announced.Count >= MaxAnnouncedRemembered) _announced.Clear();
        if (_announced.Add(id) || always) RaiseTileFinished(id);
    }

    private bool TryChildren(TileId id)
    {
        int cz = id.Z + 1, cx = id.X * 2, cy = id.Y * 2;
        for (int i = 0; i < 4; i++)
            if (!_base.TryGetReady(new TileId(cz, cx + (i & 1), cy + (i >> 1)), out _)) return false;
        for (int i = 0; i < 4; i++)
        {
            _base.TryGetReady(new TileId(cz, cx + (i & 1), cy + (i >> 1)), out var c);
            Add(c, -0.02f);
        }
        return true;
    }

    private void Add(TileEntry e, float lift)
    {
        if (_drawn.Count < _drawn.Capacity) _drawn.Add((e, lift));
    }

    private void AddOnce(TileEntry e, float lift)
    {
        for (int i = 0; i < _drawn.Count; i++) if (ReferenceEquals(_drawn[i].Entry, e)) return;
        Add(e, lift);
    }

    private void PlaceQuads()
    {
        while (_quads.Count < _drawn.Count) _quads.Add(NewQuad());
        double w = WorldWidth;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (i >= _drawn.Count)
            {
                if (q.Active) { q.Object.SetActive(false); q.Active = false; }
                continue;
            }
            var (e, lift) = _drawn[i];
            var id = e.Id;
            double n = 1 << id.Z;
            double size = w / n;
            float x = (float)(((id.X + 0.5) / n - _cu) * w);
            float z = (float)((_cv - (id.Y + 0.5) / n) * w);
            var t = q.Object.Transform;
            var pos = new Vector3(x, lift, z);
            var scale = new Vector3((float)size, 1f, (float)size);
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalScale != scale) t.LocalScale = scale;
            if (!ReferenceEquals(q.Material.Texture, e.Texture)) q.Material.Texture = e.Texture;
            if (!q.Active) { q.Object.SetActive(true); q.Active = true; }
        }
    }

    private TileQuad NewQuad()
    {
        var o = SceneObject.CreateChild("MapTile");
        o.AddComponent<MeshHolder>().Mesh = _quadMesh;
        var r = o.AddComponent<MeshRenderer>();
        // Lit, so that the screen's lights darken and light the map.
        var m = new Material("MapTile") { DoubleSided = true };
        r.Material = m;
        r.CastsShadows = false;
        return new TileQuad { Object = o, Renderer = r, Material = m, Active = true };
    }

    private double HeightAt(double u, double v)
    {
        if (_terrain == null) return 0;
        var set = _terrain.Tileset;
        int level = Math.Clamp((int)Math.Floor(_zoom), set.MinZoom, Math.Min(set.MaxZoom, 14));
        for (int z = level; z >= set.MinZoom; z--)
        {
            int n = 1 << z;
            double px = u * n, py = v * n;
            int tx = Math.Clamp((int)Math.Floor(px), 0, n - 1), ty = Math.Clamp((int)Math.Floor(py), 0, n - 1);
            var id = new TileId(z, tx, ty);
            if (z == level) _terrain.Want(id);
            if (_terrain.TryGetReady(id, out var e) && e.Heights is { } h)
                return Sample(h, e.HeightSize, (px - tx) * e.HeightSize - 0.5, (py - ty) * e.HeightSize - 0.5);
        }
        return 0;
    }

    private static double Sample(float[] h, int size, double fx, double fy)
    {
        fx = Math.Clamp(fx, 0, size - 1);
        fy = Math.Clamp(fy, 0, size - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
        double ax = fx - x0, ay = fy - y0;
        double top = h[y0 * size + x0] * (1 - ax) + h[y0 * size + x1] * ax;
        double bottom = h[y1 * size + x0] * (1 - ax) + h[y1 * size + x1] * ax;
        return top * (1 - ay) + bottom * ay;
    }

    private void BuildAttribution()
    {
        if (string.IsNullOrEmpty(Attribution)) return;
        var canvas = Widgets.Canvas(SceneObject, "MapAttribution", 540, 960, 0f, -100);
        var text = Widgets.Text(canvas.SceneObject, "AttributionText", Attribution, 13, TextAnchor.LowerRight, 520, 24);
        var rect = text.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(1, 0);
        text.Colour = new Vector4(1f, 1f, 1f, 0.6f);
        text.RaycastTarget = false;
        _attributionText = text;
    }

    private static Mesh QuadMesh()
    {
        // Rows of a picture run from the north: the north edge takes v = 0.
        var mesh = new Mesh(
            [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)],
            [0, 1, 2, 0, 2, 3], "MapTileQuad");
        // Half a pixel in from the picture's edges: a filtered sample at the very edge would blend in the opposite edge
        // (textures repeat), which draws a pale seam between tiles.
        const float a = 0.5f / WebMercator.TileSize, b = 1f - a;
        mesh.Uvs = [new(a, b), new(b, b), new(b, a), new(a, a)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return mesh;
    }
}
