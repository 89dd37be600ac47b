/*
 * Each frame turns markers, sliders and toggles into one set of values (corners, zoom range, tile
 * kinds), from which both the tile estimate and the download request are built. Start finds the
 * map service and its store and subscribes to the store's events; OnDestroy unsubscribes. The
 * download itself runs in the store, which LoadMap also uses, so a download shown here may have
 * been started elsewhere. Buttons and store events change a running flag that the next Update
 * carries over to the progress panel and the download button. Without a store the tool still runs,
 * with an empty list and an estimate of 0.
 */
using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The testers' download tool: frames a region on the live map between two corner markers, picks the zoom range and
/// the tile kinds, starts or cancels the region's download, shows its progress, and lists the stored regions with a
/// delete button each. Texts are rebuilt only when what they show changes.
/// </summary>
public class OfflineMapDemoController : Component
{
    /// <summary>
    /// Any of these references may be null: the step that needs it is then skipped, except that a
    /// missing MapName counts as an empty name and stops the download.
    /// </summary>
    public TiledMap? Map;
    public RectTransform? MinLatLngGo;
    public RectTransform? MaxLatLngGo;
    public SceneObject? OfflineMapListContainer;
    public SceneObject? OfflineMapListPrefab;
    public Text? MinLatLngText;
    public Text? MaxLatLngText;
    public Text? TileCountText;
    public InputField? ReportField;
    public InputField? MapName;
    public Slider? MinZoomSlider;
    public Slider? MaxZoomSlider;
    public Toggle? ElevationToggle;
    public Toggle? ImageryToggle;
    public Toggle? VectorToggle;
    public Button? DownloadButton;
    public Button? CancelButton;
    public SceneObject? ProgressPanel;
    public Slider? ProgressBar;

    /// <summary>
    /// Follows the store as well as this tool: Start copies the store's state, and DownloadFinished
    /// clears the flag whichever download ended.
    /// </summary>
    private bool _isDownloading;
    private Camera? _camera;
    private Plane _plane;
    private LatLng _minLatLng;
    private LatLng _maxLatLng;
    private int _minZoom;
    private int _maxZoom;

    private IOfflineMapStore? _store;
    private MapService? _maps;
    /// <summary>
    /// Starts at -1 so that the first estimate is written even when it is 0.
    /// </summary>
    private int _shownEstimate = -1;
    private LatLng _shownMin, _shownMax;
    private bool _cornersShown;
    /// <summary>
    /// The deepest zoom of each kind; 22 stands in until Start has read the tilesets, and stays if
    /// there is no map service.
    /// </summary>
    private (int Elevation, int Imagery, int Vector) _deepest = (22, 22, 22);
    private int _shownDeepest = -1;
    /// <summary>
    /// KindsMask gives 0 to 7, so the -1 in the last place can't match and the first Update works
    /// the estimate out.
    /// </summary>
    private (LatLng, LatLng, int, int, int) _estimateFor = (default, default, -1, -1, -1);
    private Action<float>? _onProgress;
    private Action<OfflineDownloadFinished>? _onFinished;

    /// <summary>The rectangle's corners as last read from the markers.</summary>
    public (LatLng Min, LatLng Max) Corners => (_minLatLng, _maxLatLng);
    /// <summary>The zoom range in force.</summary>
    public (int Min, int Max) ZoomRange => (_minZoom, _maxZoom);
    /// <summary>True while a download started here runs.</summary>
    public bool IsDownloading => _isDownloading;

    protected override void Start()
    {
        _camera = Screen == null ? null : Camera.Main(Screen);
        _plane = new Plane(Vector3.UnitY, 0f);
        _maps = MapService.Of(Host);
        _store = _maps?.OfflineStore;
        if (_maps != null)
        {
            var sets = _maps.Tilesets;
            // A tileset id that is not listed falls back to 22; the pattern rejects an empty
            // result of the search before MaxZoom is read.
            int Deepest(string id) => sets.FirstOrDefault(t => t.Id == id) is { Id: not null } t ? t.MaxZoom : 22;
            var kinds = _maps.ToolTilesets;
            _deepest = (Deepest(kinds.Elevation), Deepest(kinds.Imagery), Deepest(kinds.Vector));
        }
        DownloadButton?.OnClick.AddListener(DownloadMap);
        CancelButton?.OnClick.AddListener(CancelDownload);
        if (_store != null)
        {
            _onProgress = DownloadProgressChanged;
            _onFinished = DownloadFinished;
            _store.DownloadProgressChanged += _onProgress;
            _store.DownloadFinished += _onFinished;
            // A download that runs on (started before this screen opened) shows its bar too.
            _isDownloading = _store.IsDownloading;
        }
        UpdateMapList();
    }

    protected override void OnDestroy()
    {
        // The store outlives the screen.
        if (_store == null) return;
        if (_onProgress != null) _store.DownloadProgressChanged -= _onProgress;
        if (_onFinished != null) _store.DownloadFinished -= _onFinished;
    }

    protected override void Update()
    {
        if (Map != null && _camera != null)
        {
            // When a marker's ray misses the ground the previous corner stays in force, so the
            // rectangle never jumps to the default position.
            if (MinLatLngGo != null && Corner(MinLatLngGo, out var min)) _minLatLng = min;
            if (MaxLatLngGo != null && Corner(MaxLatLngGo, out var max)) _maxLatLng = max;
            if (!_cornersShown || _minLatLng != _shownMin || _maxLatLng != _shownMax)
            {
                _cornersShown = true;
                _shownMin = _minLatLng;
                _shownMax = _maxLatLng;
                if (MinLatLngText != null) MinLatLngText.Content = _minLatLng.ToString();
                if (MaxLatLngText != null) MaxLatLngText.Content = _maxLatLng.ToString();
            }
        }

        // No slider goes deeper than the deepest of the kinds switched on has tiles; the tool says so when it holds one back.
        int deepest = DeepestOn();
        // The minimum is capped first because Math.Clamp throws when its lower bound exceeds its
        // upper one. With a deepest zoom of 16, sliders at 18 and 20 both end at 16; sliders at 12
        // and 9 both end at 12, as the maximum is pushed up to the minimum.
        if (MinZoomSlider != null) _minZoom = Math.Min((int)MinZoomSlider.Value, deepest);
        if (MaxZoomSlider != null) _maxZoom = Math.Clamp((int)MaxZoomSlider.Value, _minZoom, deepest);
        if (MinZoomSlider != null && MinZoomSlider.Value != _minZoom) { MinZoomSlider.Value = _minZoom; SayDeepest(deepest); }
        if (MaxZoomSlider != null && MaxZoomSlider.Value != _maxZoom)
        {
            // Must be read before the slider is overwritten. A maximum that was only raised to the
            // minimum is not reported, since depth was not the cause.
            if ((int)MaxZoomSlider.Value > deepest) SayDeepest(deepest);
            MaxZoomSlider.Value = _maxZoom;
        }

        // Each kind counts the levels it has (the same as the slider range times the kinds when none is cut); worked out
        // again only when the rectangle, the zooms or the kinds change.
        var estimateFor = (_minLatLng, _maxLatLng, _minZoom, _maxZoom, KindsMask());
        if (estimateFor != _estimateFor)
        {
            _estimateFor = estimateFor;
            // With no kind switched on the store is not asked and the estimate is 0. The count
            // doesn't depend on a name, so an empty one is passed.
            int estimate = _store == null || estimateFor.Item5 == 0 ? 0 : _store.CountRegionTiles(Request("", ChosenTilesets()));
            if (estimate != _shownEstimate)
            {
                _shownEstimate = estimate;
                if (TileCountText != null) TileCountText.Content = string.Format("Total of {0} tiles", estimate);
            }
        }

        if (ProgressPanel != null && ProgressPanel.ActiveSelf != _isDownloading) ProgressPanel.SetActive(_isDownloading);
        if (DownloadButton != null) DownloadButton.Interactable = !_isDownloading;
    }

    /// <summary>
    /// Casts a ray through the centre of the marker's screen rectangle and converts the point where
    /// it meets the plane at height 0. Returns false when there is no such point. Map and the
    /// camera must not be null, which Update checks before calling.
    /// </summary>
    private bool Corner(RectTransform marker, out LatLng at)
    {
        at = default;
        var r = marker.ScreenRect;
        var ray = _camera!.ScreenPointToRay(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        if (!ray.Intersect(_plane, out float distance)) return false;
        at = Map!.WorldToGeoPosition(ray.GetPoint(distance));
        return true;
    }

    /// <summary>
    /// The largest depth among the kinds switched on, not the smallest: with elevation at 15 and
    /// imagery at 19 the sliders may reach 19. With none on it returns 22.
    /// </summary>
    private int DeepestOn()
    {
        int deepest = -1;
        if (ElevationToggle?.IsOn == true) deepest = Math.Max(deepest, _deepest.Elevation);
        if (ImageryToggle?.IsOn == true) deepest = Math.Max(deepest, _deepest.Imagery);
        if (VectorToggle?.IsOn == true) deepest = Math.Max(deepest, _deepest.Vector);
        return deepest < 0 ? 22 : deepest;
    }

    private void SayDeepest(int deepest)
    {
        // Update can hold a slider back on many frames in a row; remembering the last depth told
        // keeps the message from overwriting the report field each time.
        if (deepest == _shownDeepest) return;
        _shownDeepest = deepest;
        Report(string.Format("The chosen tile kinds have no zooms above {0}.", deepest));
    }

    private List<string> ChosenTilesets()
    {
        var tilesets = new List<string>(3);
        if (_maps == null) return tilesets;
        var kinds = _maps.ToolTilesets;
        if (ElevationToggle?.IsOn == true) tilesets.Add(kinds.Elevation);
        if (ImageryToggle?.IsOn == true) tilesets.Add(kinds.Imagery);
        if (VectorToggle?.IsOn == true) tilesets.Add(kinds.Vector);
        return tilesets;
    }

    /// <summary>
    /// Takes corners and zooms as the last Update left them, so the download covers the same
    /// rectangle and levels as the estimate.
    /// </summary>
    private OfflineRegionRequest Request(string name, List<string> tilesets) => new(name, _minLatLng, _maxLatLng, _minZoom, _maxZoom, tilesets);

    /// <summary>
    /// One bit per kind, so every combination differs: elevation and vector give 1 + 4 = 5. It must
    /// cover the same toggles as ChosenTilesets, or a switched kind would leave a stale estimate.
    /// </summary>
    private int KindsMask() => (ElevationToggle?.IsOn == true ? 1 : 0) | (ImageryToggle?.IsOn == true ? 2 : 0) | (VectorToggle?.IsOn == true ? 4 : 0);


    public void UpdateMapList()
    {
        if (OfflineMapListContainer == null) return;
        // Walks a copy because destroying rows may change the child list. Everything in the
        // container goes, so it should hold nothing but rows.
        foreach (var row in OfflineMapListContainer.Children.ToList()) row.Destroy();
        if (_store == null || OfflineMapListPrefab == null) return;
        foreach (var region in _store.ListRegions())
        {
            var row = OfflineMapListPrefab.Clone(OfflineMapListContainer);
            // Scenario commands name elements without spaces.
            row.Name = "Region-" + region.Name.Replace(' ', '_');
            row.SetActive(true);
            var text = row.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) text.Content = string.Format("{0} ({1} tiles)", region.Name, region.TileCount);
            var delete = row.GetComponentInChildren<Button>(includeInactive: true);
            if (delete != null)
            {
                string name = region.Name;
                delete.OnClick.AddListener(() =>
                {
                    // The rebuild that follows destroys the row whose button is running this
                    // handler, so nothing after it should use the row.
                    _store.DeleteRegion(name);
                    UpdateMapList();
                });
            }
        }
    }

    public void DownloadMap()
    {
        if (string.IsNullOrEmpty(MapName?.Text))
        {
            Report("Invalid map name.");
            return;
        }
        if (_store == null || _maps == null)
        {
            Report("This build has no offline map store.");
            return;
        }
        // The flag is raised only once the store accepts the request; a refusal shows the store's
        // message and leaves the flag as it was.
        var result = _store.StartDownload(Request(MapName!.Text, ChosenTilesets()));
        if (result.Failed)
        {
            Report(result.Message);
            return;
        }
        _isDownloading = true;
        Report(string.Format("Started downloading {0} tiles under name {1}.", _store.CurrentDownloadInitialTileCount, _store.CurrentDownloadName));
    }

    public void CancelDownload()
    {
        // Read before the stop because the message still needs it. The name is that of whatever
        // the store is downloading, so this also cancels the game's own region if LoadMap started
        // it.
        var name = _store?.CurrentDownloadName;
        if (name == null)
        {
            // Nothing runs: say so instead of failing on a name that is not there.
            _isDownloading = false;
            Report("No download is running.");
            return;
        }
        _store!.StopDownload();
        _isDownloading = false;
        Report(string.Format("{0} download cancelled", name));
        UpdateMapList();
    }

    public void DownloadProgressChanged(float value)
    {
        if (ProgressBar != null) ProgressBar.Value = value;
    }

    public void DownloadFinished(OfflineDownloadFinished finished)
    {
        _isDownloading = false;
        // A cancelled download has said so already when it was cancelled.
        if (!finished.Cancelled)
            Report(string.Format("Finished download of offline map '{0}'.\r\nSuccesful tiles:{1}\r\nFailed tiles: {2}\r\nLogs: {3}",
                finished.RegionName, finished.DownloadedTiles, finished.FailedTiles, string.Join(Environment.NewLine, finished.LogLines)));
        // Runs after a cancelled or partly failed download too, so the rows match what the store
        // now lists.
        UpdateMapList();
    }

    private void Report(string message)
    {
        // One field holds one message: each report replaces the one before.
        if (ReportField != null) ReportField.Text = message;
    }
}
