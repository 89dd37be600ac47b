using System.Collections;
using System.Numerics;
using Assets.Classes;
using Hollowmere.Classes;
using LocationTriggering;
using Wispwatch.Platform;

// The map screen's controller: start-up, the half-second location routine, tester mode's way in, the AR switch and
// pausing. The visible side (markers, outlines, zoom, following, lights, panels) is in LocationHandle.Presentation.cs.
public partial class LocationHandle
{
    /// <summary>Seconds between two ticks of the location routine.</summary>
    public const float TickSeconds = 0.5f;
    /// <summary>Seconds after which the map counts as loaded even without a tile.</summary>
    public const float LoadTimeOut = 10f;

    /// <summary>Captures use the AR screen (true) or the capture on the map (false); computed afresh at each wake.</summary>
    public static bool AREnabled;

    /// <summary>The map screen that is running, or null.</summary>
    public static LocationHandle? instance;

    public TiledMap? map;
    /// <summary>The map's audio source (on the map's object), which speaks the introductions.</summary>
    public AudioSource? mapAudio;
    /// <summary>Current-area panel used when AR is on.</summary>
    public SceneObject? locationDetails;
    /// <summary>The player's figure on the map; has a child "triggerSound" with an audio source.</summary>
    public SceneObject? userPosition;
    public SceneObject? mapMarker;
    public SceneObject? businessMarker;
    /// <summary>Current-area panel used when AR is off.</summary>
    public SceneObject? FallbackPanel;
    public Button? ARButton;
    public Button? locationButton;
    public SceneObject? markerPanel;
    /// <summary>The loading overlay; has a child "PoorConnection".</summary>
    public SceneObject? loadingCanvas;
    public Light? globalLight;
    public Light? spotLight;
    public CanvasScaler? canvas;
    /// <summary>The follow button's designed colour; marks a switched-on button.</summary>
    public Vector4 buttonColour;
    public SoundTrigger? playedTrigger;
    public AudioSource? triggerSound;
    public bool followUser = true;
    public bool mapLoaded;
    public bool mapZoomed;
    /// <summary>Progress of the opening zoom, 0 to 1; exactly 1 once it is finished.</summary>
    public float mapZoomPercentage;
    public float mapZoom = 15;
    public float timeOut = LoadTimeOut;
    // What the phone said of the camera when this screen last looked; only a change of it moves AR.
    private bool cameraGranted;

    protected override void Awake()
    {
        ARButton?.SceneObject.SetActive(false);
        cameraGranted = Host.Services.Permissions.IsGranted(PermissionNames.Camera);
        AREnabled = ComputeAREnabled(Host);
    }

    /// <summary>
    /// AR is on unless the player switched it off ("DisableAR" 1), the camera is not allowed, or the phone has no gyroscope.
    /// </summary>
    public static bool ComputeAREnabled(EngineHost host)
    {
        var settings = host.Settings;
        if (settings.HasKey(SettingsKeys.DisableAR) && settings.GetInt(SettingsKeys.DisableAR) == 1) return false;
        if (CameraPermission._isAuthorized != PermissionStates.AUTHORIZED) return false;
        // The shared state is re-read only once a second, and only while the home screen is up: a camera switched off
        // just before the hunt started would still count as allowed.
        if (!host.Services.Permissions.IsGranted(PermissionNames.Camera)) return false;
        return host.Services.Gyroscope.IsSupported;
    }

    /// <summary>
    /// Follows a camera permission changed on the phone's settings page while the map is up (nothing else watches it
    /// here): a camera switched off turns AR off and the area panel offers the capture on the map; switched on again,
    /// AR is worked out afresh. Cheap enough for every tick and every tap: a lookup, and work only on a change.
    /// </summary>
    internal void FollowCameraPermission()
    {
        bool granted = Host.Services.Permissions.IsGranted(PermissionNames.Camera);
        if (granted == cameraGranted) return;
        cameraGranted = granted;
        CameraPermission._isAuthorized = granted ? PermissionStates.AUTHORIZED : PermissionStates.NOT_AUTHORIZED;
        AREnabled = ComputeAREnabled(Host);
        ColourARButton();
        setPanels();
    }

    protected override void Start()
    {
        CanvasScaling.MatchHeightOnWideScreens(Host, canvas);
        instance = this;
        testmode = false;
        var settings = Host.Settings;
        Host.Time.TargetFrameRate = settings.HasKey(SettingsKeys.PowerMap) && settings.GetInt(SettingsKeys.PowerMap) == 1 ? 30 : 60;
        followUser = true;
        // The player watches the map while walking and hardly touches it: the screen must not go to sleep.
        Host.Services.Device.SleepTimeout = ScreenSleep.NeverSleep;
        Host.Services.Gyroscope.Enabled = false;

        StartPresentation();

        triggerSound = userPosition?.FindChild("triggerSound")?.GetComponent<AudioSource>();
        string loading = "";
        try
        {
            loading = BusinessesResource;
            if (businesses == null) loadBusineses(Host.Resources);
            loading = LocationsResource;
            if (locations == null) loadAreas(Host);
            loading = SoundTriggersResource;
            if (soundTriggers == null) loadSoundTrigggers(Host.Resources);
            // Read afresh at every start by the decorations themselves; a broken file is told here like the others.
            loading = MapDecorationsReader.ResourceName;
            MapDecorations.ReadResource(Host);
        }
        catch (ContentException e)
        {
            // A broken content file stops the hunt: the player reads why on the screen (and can go home) instead of
            // waiting for a map that never comes, and the next start reads the file again rather than a part of it.
            Host.Log.Error($"the map screen cannot start: {e.Message}");
            ShowContentProblem(e);
            if (loading == BusinessesResource) businesses = null;
            else if (loading == SoundTriggersResource) soundTriggers = null;
            else if (loading == LocationsResource) locations = null;
            return;
        }

        timeOut = LoadTimeOut;
        objects = new List<SceneObject>();
        markerObjects = new Dictionary<HuntArea, SceneObject>();
        businessObjects = new Dictionary<BusinessLocation, SceneObject>();

        // Started now rather than at the first tick after the map has loaded, so that the opening zoom lands on the player.
        StartLocationService();
        DrawnFromStore();
        StartRoutine(updateLocation());

        CreateOutlineMaterial();
        CreateMarkers();

        if (!settings.HasKey(SettingsKeys.IntroPlayed))
        {
            settings.SetInt(SettingsKeys.IntroPlayed, 1);
            PlayIntroduction();
        }

        FinishPresentationStart();
    }

    private void ShowContentProblem(ContentException problem)
    {
        loadingCanvas?.SetActive(true);
        if (loadingCanvas?.FindChild("LoadingText")?.GetComponent<Text>() is { } text)
            text.Content = "The hunt could not be read, so the map cannot open.\n" + problem.Message;
    }

    private void PlayIntroduction()
    {
        var voice = mapAudio;
        if (voice == null) return;
        voice.Clip = Host.Loader.LoadSound("Sounds/IntroVoice");
        voice.Loop = false;
        voice.Play();
    }

    private IEnumerator updateLocation()
    {
        var wait = new WaitForSeconds(TickSeconds);
        while (true)
        {
            yield return wait;
            tick();
        }
    }

    /// <summary>One tick of the location routine: count down the map's loading, or find the area and sound area the player is in.</summary>
    internal void tick()
    {
        FollowCameraPermission();
        if (!mapLoaded)
        {
            if (DrawnFromStore()) return;
            timeOut -= TickSeconds;
            if (timeOut <= 5 && timeOut > 4.5f) loadingCanvas?.FindChild("PoorConnection")?.SetActive(true);
            if (timeOut <= 0) mapLoaded = true;
            return;
        }

        StartLocationService();

        testPosition = ReadPosition(testPosition);
        var here = testPosition;
        if (locations != null)
        {
            // Only the first area counts; asked twice a second, a list of them all would be garbage.
            var found = locations.FirstLocationAtPoint(here);
            if (found != null && (currentArea == null || currentArea != found))
            {
                if (currentArea != null) ShowMarker(currentArea, true);
                currentArea = found;
                ShowMarker(currentArea, false);
                setPanels();
            }
            else if (found == null && currentArea != null)
            {
                ShowMarker(currentArea, true);
                currentArea = null;
                setPanels();
            }
        }

        if (soundTriggers != null)
        {
            var sound = soundTriggers.FirstLocationAtPoint(here);
            if (sound == null) playedTrigger = null;
            else if (sound != playedTrigger)
            {
                playedTrigger = sound;
                if (triggerSound != null)
                {
                    triggerSound.Stop();
                    triggerSound.Clip = string.IsNullOrEmpty(playedTrigger.sound) ? null : Host.Loader.LoadSound("Sounds/" + playedTrigger.sound);
                    triggerSound.Play();
                }
            }
        }
    }

    /// <summary>Starts the phone's location service (and the figure's compass turning) when it is not running or starting.</summary>
    private void StartLocationService()
    {
        var service = Host.Services.Location;
        if (service.Status is not (LocationServiceStatus.Stopped or LocationServiceStatus.Failed)) return;
        userPosition?.GetComponent<HeadingFollower>()?.Restart();
        service.Start(30f, 0.1f);
    }

    /// <summary>The player's position from the map's location provider; <paramref name="last"/> again when it has not moved.</summary>
    private MapCoordinate ReadPosition(MapCoordinate? last)
    {
        var at = CurrentLocation();
        if (last != null && last.Latitude == at.Latitude && last.Longitude == at.Longitude) return last;
        return new MapCoordinate(at.Latitude, at.Longitude);
    }

    /// <summary>The device position as the map's location provider reports it (the phone's own reading without a map).</summary>
    internal LatLng CurrentLocation()
    {
        if (map != null) return map.LocationProvider.CurrentLocation.LatitudeLongitude;
        var reading = Host.Services.Location.LastData;
        return new LatLng(reading.Latitude, reading.Longitude);
    }

    /// <summary>
    /// Where the map centres on the player: the device position, or, before the phone has given its first reading, the
    /// place the map shows (its home, the town), rather than the ocean at 0°, 0°.
    /// </summary>
    /// <summary>
    /// When the device holds the game's region round the player, the map counts as loaded at once and the loading overlay
    /// goes: the opening zoom's levels are drawn from the store, so waiting for the far view (which the store does not
    /// keep) or for the network would only keep the player behind a notice of a poor connection that is not the case.
    /// </summary>
    private bool DrawnFromStore()
    {
        var at = CurrentLocation();
        if (at == default || !LoadMap.HoldsViewAt(Host, at)) return false;
        mapLoaded = true;
        loadingCanvas?.SetActive(false);
        Host.Log.Log("the map is drawn from the offline store");
        return true;
    }

    internal LatLng CentreOnPlayer()
    {
        var at = CurrentLocation();
        if (at == default && map != null) return map.CenterLatitudeLongitude;
        return at;
    }

    private void ShowMarker(HuntArea area, bool shown)
    {
        if (markerObjects.TryGetValue(area, out var marker)) marker.SetActive(shown);
    }

    /// <summary>The AR switch: turns AR on or off for the captures.</summary>
    public void OnARButtonClicked()
    {
        AREnabled = !AREnabled;
        ColourARButton();
        setPanels();
    }

    /// <summary>Back to the home screen.</summary>
    public void goBack() => Host.LoadScreen("HomeScreen");

    protected override void OnApplicationPause(bool paused)
    {
        Host.Services.Location.Stop();
        // The area's marker comes back with it: a player who resumes elsewhere would otherwise never see it again.
        if (currentArea != null) ShowMarker(currentArea, true);
        currentArea = null;
        // Coming back from the app's settings page is where the camera is most often switched off.
        FollowCameraPermission();
        setPanels();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // Other screens let the phone sleep as it is set to.
        Host.Services.Device.SleepTimeout = ScreenSleep.SystemSetting;
        StopPresentation();
    }
}
