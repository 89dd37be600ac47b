using System.Collections;
using System.Numerics;
using LocationTriggering;
using Wispwatch.Platform;

/// <summary>
/// The AR view's camera rig, on the screen's main camera: shows the back camera's picture behind the scene, matches the
/// scene camera's field of view to the phone camera's optics, turns the scene camera with the phone's attitude every
/// frame, and keeps the player's latitude and longitude (from the location service, or the tester's position) for every
/// geo-anchored object. The scene camera stays at body height above the origin and only turns.
/// </summary>
public class LocativeGPS : Component
{
    /// <summary>The rig of the AR screen that started last.</summary>
    public static LocativeGPS? Instance;

    /// <summary>The fixed world rotation of the container the rig hangs under: 90° about x, then −90° about y.</summary>
    public static readonly Quaternion ContainerRotation = new(0.5f, -0.5f, 0.5f, 0.5f);

    /// <summary>Lines kept in the debug console.</summary>
    private const int ConsoleLines = 8;

    public bool stopped;
    /// <summary>Height of the camera above the ground, metres.</summary>
    public float BodyHeight = 1.7f;
    /// <summary>Player's latitude, degrees.</summary>
    public double latitude;
    /// <summary>Player's longitude, degrees.</summary>
    public double longitude;
    public gpsModes gpsMode = gpsModes.Builtin;
    public bool ShowLARCameraOnBackground = true;
    public bool ShowDebugConsole;
    public bool ReceiveShadows = true;
    public SceneObject? shadowFloor;
    public SceneObject? cameraContainer;
    public IGyroscope? gyro;
    /// <summary>Correction applied after the attitude: half a turn about the local z axis.</summary>
    public Quaternion rotation = Quaternion.Identity;
    public ICameraPicture? cam;
    public RawImage? background;
    public RectTransform? backgroundPanel;
    public AspectRatioFitter? fit;
    public bool arReady;
    public bool GPS;
    public Text? DebugGPS;
    public Text? DebugConsole;
    public bool camAlgined;
    public int identicalPositionCount;
    public bool startingGPS = true;

    /// <summary>The camera device whose picture is shown, or null.</summary>
    public CameraDevice? cameraDevice;

    private Camera? _camera;
    private readonly Queue<string> _consoleLines = new();

    private ILocationService Location => Host.Services.Location;

    protected override void Start()
    {
        Instance = this;
        var services = Host.Services;
        services.Device.CompensateSensors = true;
        _camera = SceneObject.GetComponent<Camera>();

        DebugGPS = SceneObject.Find("LAR_BackgroundCamera/UI_Background/DebugGPS")?.GetComponent<Text>();
        DebugConsole = SceneObject.Find("LAR_BackgroundCamera/UI_Background/DebugConsole")?.GetComponent<Text>();
        var panel = SceneObject.Find("LAR_BackgroundCamera/UI_Background/BackgroundPanel");
        backgroundPanel = panel?.GetComponent<RectTransform>();
        var backgroundObject = SceneObject.Find("LAR_BackgroundCamera/UI_Background/BackgroundPanel/Background");
        background = backgroundObject?.GetComponent<RawImage>();
        fit = backgroundObject?.GetComponent<AspectRatioFitter>();
        shadowFloor = SceneObject.Find("ShadowFloor");
        if (!ShowDebugConsole)
        {
            DebugGPS?.SceneObject.SetActive(false);
            DebugConsole?.SceneObject.SetActive(false);
        }

        if (shadowFloor != null)
        {
            shadowFloor.SetParent(SceneObject.Parent, keepWorld: true);
            if (shadowFloor.GetComponent<Renderer>() is { } floorRenderer) floorRenderer.Enabled = true;
            if (shadowFloor.GetComponent<Collider>() is { } floorCollider) floorCollider.Enabled = false;
        }

        if (!services.Device.IsMobilePlatform)
        {
            if (ShowLARCameraOnBackground && _camera != null) _camera.ClearMode = CameraClearMode.Sky;
            if (!ReceiveShadows) shadowFloor?.SetActive(false);
            return;
        }
        Write("Finished assignments");

        cameraContainer = new SceneObject("Camera Container");
        cameraContainer.SetParent(SceneObject.Parent);
        // In the rig's place in the tree, so the camera has turned before the objects that look through it update.
        cameraContainer.SiblingIndex = SceneObject.SiblingIndex;
        cameraContainer.Transform.Position = Transform.Position;
        SceneObject.SetParent(cameraContainer, keepWorld: true);
        cameraContainer.Transform.Rotation = ContainerRotation;
        gyro = services.Gyroscope;
        if (!gyro.IsSupported) Host.Log.Log("no Gyro");

        if (ShowLARCameraOnBackground)
        {
            if (background != null) background.Enabled = true;
            OpenCamera(services.Cameras);
            Write("Finished Camera");
        }
        else
        {
            if (background != null) background.Enabled = false;
            if (fit != null) fit.Enabled = false;
        }

        gyro.Enabled = true;
        rotation = new Quaternion(0, 0, 1, 0);
        Write("Finished gyro");
        arReady = true;

        if (LocationHandle.testmode) GPS = true;
        else if (gpsMode == gpsModes.Builtin)
        {
            Write("Starting GPS Builtin IEnterface");
            StartRoutine(StartLocation());
        }
        if (LocationHandle.testPosition is { } start)
        {
            latitude = start.Latitude;
            longitude = start.Longitude;
        }
        Write("Finished gps");
        Transform.Position = new Vector3(0, BodyHeight, 0);
        Write("Finished");
    }

    /// <summary>
    /// The first back-facing wide-angle camera, else the last back-facing one, else the second device of the list (the
    /// first when there is only one), opened at the screen's width both ways.
    /// </summary>
    private void OpenCamera(ICameraService cameras)
    {
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        foreach (var device in cameras.Devices)
        {
            if (device.IsFrontFacing) continue;
            cam?.Stop();
            cam = cameras.Open(device.Name, w, w, 30);
            cameraDevice = device;
            if (device.Kind == "WideAngle") break;
        }
        if (cam == null)
        {
            Host.Log.Log("no back Camera");
            // A phone with a single front camera has no second device: take the one there is.
            int index = cameras.Devices.Count > 1 ? 1 : 0;
            if (index >= cameras.Devices.Count) return;
            cameraDevice = cameras.Devices[index];
            cam = cameras.Open(cameraDevice.Name, w, h);
        }
        cam.Play();
        if (background != null) background.Texture = cam.Texture;
        if (backgroundPanel != null)
        {
            float scale = backgroundPanel.CanvasScaleFactor;
            backgroundPanel.SetSizeWithCurrentAnchors(1, w / (scale > 0 ? scale : 1f));
        }
    }

    /// <summary>Starts the location service and waits up to 20 seconds for it; the position is copied once it runs.</summary>
    public IEnumerator StartLocation()
    {
        if (!Location.IsEnabledByUser)
        {
            Write("Please enabled GPS");
            yield break;
        }
        Location.Start(5f, 0.001f);
        int waits = 20;
        while (Location.Status == LocationServiceStatus.Initializing && waits > 0)
        {
            yield return new WaitForSeconds(1);
            waits--;
        }
        if (waits <= 0)
        {
            Write("GPS is taking too long");
            yield break;
        }
        if (Location.Status == LocationServiceStatus.Failed)
        {
            Write("GPS status failed");
            yield break;
        }
        var reading = Location.LastData;
        latitude = reading.Latitude;
        longitude = reading.Longitude;
        GPS = true;
    }

    protected override void Update()
    {
        if (!Host.Services.Device.IsMobilePlatform || stopped || !GPS) return;
        FollowPosition();
        if (!arReady) return;
        if (!camAlgined && ShowLARCameraOnBackground && cam != null && cam.Width > 100) AlignCamera(cam);
        if (gyro != null) Transform.LocalRotation = gyro.Attitude * rotation;
        if (DebugGPS != null && DebugGPS.SceneObject.ActiveSelf)
            DebugGPS.Content = FormattableString.Invariant($"{latitude:0.000000}, {longitude:0.000000} ({identicalPositionCount})");
    }

    private void FollowPosition()
    {
        if (LocationHandle.testmode)
        {
            if (LocationHandle.testPosition is { } p)
            {
                latitude = p.Latitude;
                longitude = p.Longitude;
            }
            return;
        }
        var reading = Location.LastData;
        if ((double)reading.Latitude != latitude || (double)reading.Longitude != longitude)
        {
            latitude = reading.Latitude;
            longitude = reading.Longitude;
            identicalPositionCount = 0;
        }
        else if (Location.Status == LocationServiceStatus.Running)
        {
            identicalPositionCount++;
            if (identicalPositionCount >= 601)
            {
                Location.Stop();
                startingGPS = false;
                identicalPositionCount = 0;
            }
        }
        else if (!startingGPS)
        {
            startingGPS = true;
            StartRoutine(StartLocation());
        }
    }

    private void AlignCamera(ICameraPicture picture)
    {
        if (fit != null) fit.AspectRatio = picture.Width / (float)picture.Height;
        if (background != null)
        {
            background.Transform.LocalScale = picture.VideoVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
            background.Transform.LocalRotation = Rotations.AngleAxis(-picture.VideoRotationAngle, Vector3.UnitZ);
        }
        float w = Host.ScreenWidth, h = Host.ScreenHeight;
        if (_camera != null) _camera.Viewport = new ViewportRect(0, 1 - w / h, 1, w / h);
        camAlgined = true;
        if (_camera != null && FieldOfViewOf(cameraDevice) is { } fov) _camera.FieldOfView = fov;
    }

    /// <summary>
    /// The vertical field of view in degrees of a camera's sensor height and first focal length, 2·atan(h / 2f); none when
    /// the device reports no focal length or no sensor, so the view keeps the one it has.
    /// </summary>
    public static float? FieldOfViewOf(CameraDevice? device)
    {
        if (device is not { FocalLengthsMm.Count: > 0 } || device.FocalLengthsMm[0] <= 0 || device.SensorHeightMm <= 0) return null;
        float h = device.SensorHeightMm, f = device.FocalLengthsMm[0];
        return 2f * MathF.Atan(h / (2f * f)) * (180f / 3.1415927f);
    }

    /// <summary>Ends all sensor use for the rest of the screen; the camera keeps its last orientation.</summary>
    public void stop()
    {
        stopped = true;
        Location.Stop();
        if (gyro != null) gyro.Enabled = false;
        cam?.Stop();
        if (background != null) background.Enabled = false;
    }

    protected override void OnApplicationPause(bool paused) => Location.Stop();

    protected override void OnApplicationFocus(bool focused)
    {
        if (Location.Status != LocationServiceStatus.Running) StartRoutine(StartLocation());
    }

    protected override void OnDestroy()
    {
        // The camera and sensors belong to this screen: a phone that left the AR view stops filming.
        cam?.Stop();
        if (gyro != null) gyro.Enabled = false;
    }

    private void Write(string message)
    {
        Host.Log.Log("ar: " + message);
        if (DebugConsole == null) return;
        _consoleLines.Enqueue(message);
        while (_consoleLines.Count > ConsoleLines) _consoleLines.Dequeue();
        DebugConsole.Content = string.Join("\n", _consoleLines);
    }
}
