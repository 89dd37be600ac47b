using System.Collections;
using System.Numerics;
using Hollowmere.Classes;
using LocationTriggering.Utilities;
using Wispwatch.Platform;

/// <summary>
/// Catching the spirit on the map when AR is off. Walking towards the spirit a beep grows louder and higher; within its
/// fallback radius (and zoomed in to 14 or more) the spirit shows above its place, travelling its path. The player
/// presses it, drags it onto the bottle at the bottom of the screen, and it is drawn into the bottle and corked; the
/// area is then completed and the sponsor's offer shown.
/// </summary>
public class FallbackMode : Component
{
    /// <summary>Height of the drag plane, in map world units.</summary>
    public const float DragPlaneHeight = 10f;
    /// <summary>Height at which the spirit hovers above its place.</summary>
    public const float HoverHeight = 13f;
    /// <summary>Fastest glide back to the hover point after a drag, world units per second.</summary>
    public const float GlideSpeed = 30f;
    /// <summary>Fastest turn of the model, degrees per second.</summary>
    public const float TurnSpeed = 180f;
    /// <summary>Below this zoom the spirit is hidden.</summary>
    public const float ShowZoom = 14f;
    /// <summary>The player stays inside until farther than this many radii.</summary>
    public const double Hysteresis = 1.1;
    /// <summary>Scale of the bottle while it waits for the spirit.</summary>
    public const float BottleScale = 6f;

    public TiledMap? map;
    /// <summary>The map's audio source (on the map's object), which speaks the introductions.</summary>
    public AudioSource? mapAudio;
    /// <summary>The instructions panel; its parent is the capture's on-screen group.</summary>
    public SceneObject? FallbackPanel;
    /// <summary>The result view, with "FinishedPanel/finishedText" and "FinishedPanel/offerText".</summary>
    public SceneObject? CompleteCanvas;
    public SceneObject? dragPanel;
    /// <summary>The spirit's container: holds the model, an audio source and a box collider.</summary>
    public SceneObject? TargetObject;
    /// <summary>The bottle: child 0 its body (with a mesh), child 1 its cork; its collider is named "Bottle".</summary>
    public SceneObject? bottle;
    public AudioSource? beepSound;
    public AudioSource? ambiance;
    public Light? light;
    public HuntArea? currentArea;
    public HuntArea? spokenArea;
    public SceneObject? targetModel;
    public ChangeAnimation? Animation;
    public bool inRadius;
    public AudioSource? targetSound;
    public float nextSound;
    public Vector3 bottlePosition;
    public Plane plane;
    public MapCameraController? mapMovement;
    public AudioSource? intro;
    public float captureTime = 2f;
    public bool onPath = true;
    public bool waitingForIntroPlayback;
    public float clothReleaseTimer = -1f;
    public MeshHolder? bottleMesh;
    public SceneObject? backButton;
    public float backButtonShowTimer = 5f;
    public bool startClothBool;

    /// <summary>
    /// How near the spirit is, as the beep says it, 0 (far) to 1 (at the edge of its radius or inside it); -1 while no
    /// spirit is searched for (no area, caught, held, or AR on). Read by what shows the beep on screen.
    /// </summary>
    public float Warmth { get; private set; } = -1f;

    /// <summary>Where the beep is in its round, 0 at a beep's start to 1 at the next one; 0 while it is silent.</summary>
    public float BeepPhase => beepSound is { IsPlaying: true, Clip: { Length: > 0 } clip } s && s.Volume > 0f ? s.Time / clip.Length : 0f;

    /// <summary>True while the player stands within the spirit's radius (the beep is silent there and the spirit shows).</summary>
    public bool Near => inRadius && Warmth >= 0f;

    private Camera? _camera;
    private PointerRouter? _pointer;

    protected override void Start()
    {
        mapMovement = map?.CameraController;
        bottleMesh = bottle != null && bottle.Children.Count > 0 ? bottle.Children[0].GetComponentInChildren<MeshHolder>(includeInactive: true) : null;
        plane = new Plane(Vector3.UnitY, -DragPlaneHeight);
        bottlePosition = new Vector3(Host.ScreenWidth / 2, 0.25f * Host.ScreenHeight, MainCamera()?.Transform.Position.Y ?? 0f);
        if (map != null) map.Updated += OnMapUpdated;
        _pointer = PointerRouter.Of(Host);
    }

    protected override void OnDestroy()
    {
        if (map != null) map.Updated -= OnMapUpdated;
        // Once the spirit touched the bottle nothing can undo the catch; leaving during the corking must not lose it.
        if (Spirit is { status: ARPointStatus.Capturing } && currentArea is { completed: false } area)
            CaughtAreas.Record(area, Host.Settings);
    }

    private Camera? MainCamera()
    {
        if (_camera is { IsDestroyed: false, IsActiveAndEnabled: true }) return _camera;
        return _camera = Screen is { } screen ? Camera.Main(screen) : null;
    }

    private ARPoint? Spirit => currentArea?.arPoint;

    private static bool Free(ARPoint? spirit) => spirit is { status: ARPointStatus.Static or ARPointStatus.Moving };

    protected override void Update()
    {
        Warmth = -1f;
        var mapArea = LocationHandle.currentArea;
        if (LocationHandle.AREnabled)
        {
            if (currentArea != null && Free(Spirit)) TakeDown();
            return;
        }
        if (currentArea != null && currentArea != mapArea && (Free(Spirit) || CaughtBeforeAndFreedAgain()))
            TakeDown();
        // A spirit being dragged or bottled keeps its capture; another area is taken up once it is done.
        if (mapArea != null && mapArea != currentArea && !Busy())
        {
            if (currentArea != null) unsetTarget();
            currentArea = mapArea;
            LocationHandle.instance?.hideMarkers(false);
            setTarget();
        }
        if (currentArea == null || Spirit is not { } spirit) return;

        if (!currentArea.completed)
        {
            switch (spirit.status)
            {
                case ARPointStatus.Static:
                case ARPointStatus.Moving: Approach(spirit); break;
                case ARPointStatus.Restrained: Drag(); break;
                case ARPointStatus.Capturing: Bottling(spirit); break;
            }
        }
        else if (spirit.status == ARPointStatus.Captured) Captured();
    }

    private bool Busy() => Spirit is { status: ARPointStatus.Restrained or ARPointStatus.Capturing };

    // After a capture on this screen the spirit stays "Captured"; once the player has asked to catch it again (the
    // area's completion cleared by the current-area panel) the old capture must go, or the area could never be set up anew.
    private bool CaughtBeforeAndFreedAgain() => currentArea is { completed: false } && Spirit is { status: ARPointStatus.Captured };

    private void TakeDown()
    {
        unsetTarget();
        LocationHandle.instance?.unhideMarkers();
        currentArea = null;
        if (beepSound != null) beepSound.Volume = 0f;
    }

    /// <summary>Builds the capture for <see cref="currentArea"/>: the spirit's model, its sound, the bottle and the area's introduction.</summary>
    public void setTarget()
    {
        if (currentArea?.arPoint is not { } spirit || TargetObject == null) return;
        ResetCaptureViews();
        TargetObject.Transform.LocalScale = Vector3.One;
        var template = Host.Loader.LoadModel("TargetPrefabs/" + spirit.model)
            ?? throw new InvalidOperationException($"the spirit model \"TargetPrefabs/{spirit.model}\" of area \"{currentArea.LocationID}\" does not exist");
        targetModel = template.Clone(TargetObject);
        targetModel.SiblingIndex = 0;
        targetModel.Transform.LocalPosition = Vector3.Zero;
        targetModel.SetActive(false);

        TargetObject.Transform.LocalScale = new Vector3(TargetScale(CurrentZoom()));
        targetSound = TargetObject.GetComponent<AudioSource>();
        ambiance?.Play();
        beepSound?.Play();

        if (targetSound != null)
        {
            if (string.Equals(spirit.sound, "none", StringComparison.OrdinalIgnoreCase)) targetSound.Enabled = false;
            else
            {
                targetSound.Enabled = true;
                targetSound.Clip = Host.Loader.LoadSound("Sounds/" + spirit.sound);
                nextSound = 5f + 10f * Host.Random.Value;
            }
        }

        Animation = ChangeAnimation.AttachTo(targetModel, targetSound is { Enabled: true } ? targetSound.Clip : null);
        Animation.startAnimation();
        Animation.stopCloth();
        spirit.status = spirit.movementSpeed > 0 ? ARPointStatus.Moving : ARPointStatus.Static;
        if (bottle != null) bottle.Transform.LocalScale = new Vector3(BottleScale);

        if (!string.IsNullOrEmpty(currentArea.intro) && currentArea != spokenArea && !currentArea.completed)
        {
            intro = mapAudio;
            if (intro != null)
            {
                if (!intro.IsPlaying) playIntro();
                else waitingForIntroPlayback = true;
            }
        }
    }

    // A new capture starts from the beginning even when one was finished earlier on this screen.
    private void ResetCaptureViews()
    {
        captureTime = 2f;
        backButtonShowTimer = 5f;
        onPath = true;
        inRadius = false;
        startClothBool = false;
        clothReleaseTimer = -1f;
        if (CompleteCanvas is { ActiveSelf: true })
        {
            CompleteCanvas.SetActive(false);
            FallbackPanel?.Parent?.SetActive(true);
            light?.SceneObject.SetActive(false);
        }
        if (bottle != null && bottle.Children.Count > 1) bottle.Children[1].SetActive(false);
    }

    /// <summary>The spirit container's scale at a zoom: 2.8 at zoom 14, 7 at zoom 17.</summary>
    public static float TargetScale(float zoom) => (zoom - 12f) / 5f * 7f;

    private float CurrentZoom() => map?.Zoom ?? 17f;

    private void playIntro()
    {
        if (intro == null || currentArea == null) return;
        intro.Clip = Host.Loader.LoadSound("Sounds/" + currentArea.intro);
        intro.Play();
        intro.Loop = false;
        spokenArea = currentArea;
    }

    /// <summary>Takes the capture down: a held spirit is let go first, the model goes, the capture's sounds stop.</summary>
    public void unsetTarget()
    {
        if (Spirit is { status: ARPointStatus.Restrained }) Release();
        if (TargetObject != null)
        {
            // The collider and sound stay with the container; only the model is the area's.
            if (targetModel != null) { targetModel.Detach(); targetModel.Destroy(); }
        }
        targetModel = null;
        Animation = null;
        beepSound?.Stop();
        ambiance?.Stop();
    }

    private void Approach(ARPoint spirit)
    {
        if (map == null || TargetObject == null || targetModel == null) return;
        float dt = Host.Time.DeltaTime;
        var box = TargetObject.GetComponent<BoxCollider>();

        var before = map.GeoToWorldPosition(new LatLng(spirit.currentLatitude, spirit.currentLongitude));
        if (spirit.status == ARPointStatus.Moving)
        {
            spirit.movePoint(spirit.movementSpeed * dt);
            var here = TargetObject.Transform.Position;
            if (!onPath && HorizontalDistance(here, before) < 1f)
            {
                onPath = true;
                if (mapMovement != null) mapMovement.Enabled = true;
            }
            var goal = onPath
                ? Rotations.Euler(0f, spirit.travelDirection, 0f)
                : Heading(before - here);
            var model = targetModel.Transform;
            model.LocalRotation = Rotations.RotateTowards(model.LocalRotation, goal, TurnSpeed * dt);
        }

        // In plain degrees: a coordinate made for the walking device or the moving spirit would be garbage every frame.
        var device = map.LocationProvider.CurrentLocation.LatitudeLongitude;
        var distance = CoordinateHelpers.Haversine(device.Latitude, device.Longitude, spirit.currentLatitude, spirit.currentLongitude) * 1000;
        var radius = spirit.fallbackRadius;
        var zoom = map.Zoom;

        if (distance < radius)
        {
            if (zoom < ShowZoom)
            {
                if (targetModel.ActiveSelf)
                {
                    Animation?.pauseCloth();
                    targetModel.SetActive(false);
                    if (box != null) box.Enabled = false;
                }
            }
            else
            {
                TargetObject.Transform.LocalScale = new Vector3(TargetScale(zoom));
                if (!targetModel.ActiveSelf)
                {
                    Animation?.unpauseCloth();
                    targetModel.SetActive(true);
                    if (box != null) box.Enabled = true;
                    startClothBool = true;
                }
                if (!inRadius && targetSound is { Enabled: true }) targetSound.Play();
            }
            inRadius = true;
            if (startClothBool && LocationHandle.instance is { mapZoomPercentage: 1f })
            {
                startClothBool = false;
                StartRoutine(StartClothLater());
            }
        }
        else if (distance > Hysteresis * radius && inRadius)
        {
            inRadius = false;
            targetModel.SetActive(false);
        }

        Warmth = inRadius ? 1f : (float)Math.Clamp(radius / Math.Max(distance, 1e-6), 0, 1);
        if (inRadius)
        {
            var at = map.GeoToWorldPosition(new LatLng(spirit.currentLatitude, spirit.currentLongitude));
            var goal = new Vector3(at.X, HoverHeight, at.Z);
            TargetObject.Transform.Position = onPath ? goal : Towards.Move(TargetObject.Transform.Position, goal, GlideSpeed * dt);
            if (beepSound != null) beepSound.Volume = 0f;
            if (spirit.status != ARPointStatus.Captured && targetSound is { Enabled: true })
            {
                nextSound -= dt;
                if (nextSound <= 0)
                {
                    nextSound = 10f + 10f * Host.Random.Value;
                    targetSound.Play();
                }
            }
        }
        else if (beepSound != null)
        {
            if (!beepSound.IsPlaying) beepSound.Play();
            if (intro is { IsPlaying: true }) beepSound.Volume = 0.025f;
            else if (waitingForIntroPlayback)
            {
                waitingForIntroPlayback = false;
                playIntro();
            }
            else beepSound.Volume = BeepVolume(radius, distance);
            beepSound.Pitch = BeepPitch(radius, distance);
        }

        if (Animation != null && clothReleaseTimer > -1f)
        {
            if (clothReleaseTimer <= 0f)
            {
                Animation.unpauseCloth();
                clothReleaseTimer = -1f;
            }
            else clothReleaseTimer -= dt;
        }
    }

    /// <summary>The beep's volume: 0.31 at the edge of the radius, 0.16 at twice the radius.</summary>
    public static float BeepVolume(double radius, double distance) => (float)(radius / distance * 0.3 + 0.01);

    /// <summary>The beep's pitch: 1.0 at the edge of the radius, 0.6 at twice the radius.</summary>
    public static float BeepPitch(double radius, double distance) => (float)(radius / distance * 0.8 + 0.2);

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var d = new Vector2(a.X - b.X, a.Z - b.Z);
        return d.Length();
    }

    private static Quaternion Heading(Vector3 direction)
    {
        direction.Y = 0;
        return Rotations.LookRotation(direction, Vector3.UnitY);
    }

    private IEnumerator StartClothLater()
    {
        yield return new WaitForSeconds(2f);
        if (Free(Spirit)) Animation?.startCloth();
    }

    private void OnMapUpdated()
    {
        if (LocationHandle.AREnabled || Animation == null) return;
        clothReleaseTimer = 0.25f;
        Animation.pauseCloth();
    }

    /// <summary>A press on the spirit: it is held, and dragged from now on, while the bottle waits.</summary>
    internal void OnTargetPressed()
    {
        if (Spirit is not { } spirit || !Free(spirit) || !inRadius || targetModel is not { ActiveSelf: true }) return;
        if (mapMovement != null) mapMovement.Enabled = false;
        onPath = false;
        bottle?.SetActive(true);
        FallbackPanel?.SetActive(false);
        dragPanel?.SetActive(true);
        spirit.status = ARPointStatus.Restrained;
        Animation?.pauseCloth();
        Animation?.changeAnimation(ChangeAnimation.RestrainedState);
    }

    /// <summary>The press ends: a spirit still held is let go and glides back to its place.</summary>
    internal void OnTargetReleased()
    {
        if (Spirit is { status: ARPointStatus.Restrained } && targetModel is { ActiveSelf: true }) Release();
    }

    private void Release()
    {
        if (Spirit is not { } spirit) return;
        spirit.status = spirit.movementSpeed > 0 ? ARPointStatus.Moving : ARPointStatus.Static;
        dragPanel?.SetActive(false);
        FallbackPanel?.SetActive(true);
        bottle?.SetActive(false);
        Animation?.unpauseCloth();
        Animation?.changeAnimation(ChangeAnimation.MovingState);
        // A moving spirit gives the map back once it is on its path again; a standing one would never give it back.
        if (spirit.status == ARPointStatus.Static && mapMovement != null) mapMovement.Enabled = true;
    }

    /// <summary>The spirit touched another collider: touching the bottle starts the bottling.</summary>
    internal void OnTargetTouched(Collider other)
    {
        if (other.Name != "Bottle" || Spirit is not { } spirit) return;
        spirit.status = ARPointStatus.Capturing;
        if (TargetObject?.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    private void Drag()
    {
        var camera = MainCamera();
        if (camera == null || TargetObject == null) return;
        var pointer = _pointer?.LastPointerPosition ?? Vector2.Zero;
        var ray = camera.ScreenPointToRay(pointer);
        if (ray.Intersect(plane, out var along)) TargetObject.Transform.Position = ray.GetPoint(along);
        PlaceBottle(camera);
    }

    private void PlaceBottle(Camera camera)
    {
        if (bottle == null) return;
        var at = camera.ScreenToWorldPoint(bottlePosition);
        var (extent, centre) = BodyHeight();
        at.Y = (extent - centre) * bottle.Transform.LocalScale.Y + 1f;
        bottle.Transform.Position = at;
    }

    private (float Extent, float Centre) BodyHeight()
    {
        var bounds = bottleMesh?.Mesh?.Bounds;
        return bounds is { } b ? (b.Extents.Y, b.Center.Y) : (0.5f, 0.5f);
    }

    private void Bottling(ARPoint spirit)
    {
        var camera = MainCamera();
        if (camera == null || TargetObject == null || bottle == null) return;
        float dt = Host.Time.DeltaTime;
        float c = captureTime;
        var b = bottle.Transform.Position;
        float a = BodyHeight().Extent * bottle.Transform.LocalScale.Y;
        var goal = new Vector3(b.X, b.Y + a + 0.5f * c * 1.25f * a, b.Z);

        var t = TargetObject.Transform;
        t.Position = Vector3.Lerp(t.Position, goal, Math.Clamp(3f * dt, 0f, 1f));
        if (targetModel != null) targetModel.Transform.LocalRotation = Quaternion.Identity;
        t.Rotation = Rotations.Euler(0f, camera.Transform.EulerAngles.Y - 180f, 0f);
        if (Vector3.Distance(t.Position, goal) >= 1.5f) return;

        captureTime -= dt;
        // The frame that ends the catch puts the cork in the bottle's mouth however long it took (see the AR catch).
        float u = 0.5f * (captureTime > -2f ? c : -2f);
        if (u < 0)
        {
            if (bottle.Children.Count > 1)
            {
                var cork = bottle.Children[1];
                cork.SetActive(true);
                cork.Transform.Position = new Vector3(b.X, b.Y + 2 * a + a * u, b.Z);
            }
            u = -u;
        }
        t.LocalScale = new Vector3(6f * u + 1f);
        if (captureTime <= -2f) Caught(spirit, camera);
    }

    private void Caught(ARPoint spirit, Camera camera)
    {
        var area = currentArea!;
        var t = TargetObject!.Transform;
        spirit.status = ARPointStatus.Captured;
        if (targetModel != null) targetModel.Transform.LocalRotation = Quaternion.Identity;
        bottle!.Transform.LocalRotation = Quaternion.Identity;

        var eye = camera.Transform.Position;
        t.LookAt(eye, Vector3.UnitY);
        t.LocalEulerAngles += new Vector3(40f, 0f, 0f);
        bottle.Transform.LookAt(eye, Vector3.UnitY);
        bottle.Transform.LocalEulerAngles += new Vector3(80f, 0f, 0f);

        var q = camera.ScreenToWorldPoint(new Vector3(Host.ScreenWidth / 2f, 0.75f * Host.ScreenHeight, 40f));
        bottle.Transform.LocalScale = new Vector3(4.5f);
        bottle.Transform.Position = q;
        // Inside the glass, small enough to fit its body, rather than hanging beside it.
        var (extent, centre) = BodyHeight();
        t.LocalScale = new Vector3(CaughtSpiritScale);
        t.Position = q + new Vector3(0f, centre * 4.5f - extent * 4.5f * 0.35f, 0f);

        FallbackPanel?.Parent?.SetActive(false);
        // The spirit is in the bottle: asking to drag it there any longer would be wrong.
        dragPanel?.SetActive(false);
        CompleteCanvas?.SetActive(true);
        SetText("FinishedPanel/finishedText", "Well done, you have captured " + spirit.ghoulType + ".");
        SetText("FinishedPanel/offerText", "You now have " + area.offerText);

        CaughtAreas.Record(area, Host.Settings);
        SetText("FinishedPanel/countText", CountText());

        ambiance?.Stop();
        Animation?.changeAnimation(ChangeAnimation.CapturedState);
        if (light != null)
        {
            // A short burst of light that settles on the lit look's glow.
            light.SceneObject.SetActive(true);
            light.Intensity = BurstIntensity;
        }
        backButton?.SetActive(false);
        Animation?.stopCloth();
        LocationHandle.instance?.hideMarkers(true);
        if (intro is { IsPlaying: true }) intro.Stop();
        // The map is the player's again once the result is shown.
        if (mapMovement != null) mapMovement.Enabled = true;
    }

    private void SetText(string path, string content)
    {
        if (CompleteCanvas?.Find(path)?.GetComponent<Text>() is { } text) text.Content = content;
    }

    /// <summary>Scale of the spirit inside the held-up bottle.</summary>
    public const float CaughtSpiritScale = 1.6f;
    /// <summary>Brightness of the catch's burst of light; it settles to 1 within a second.</summary>
    public const float BurstIntensity = 4f;

    /// <summary>How many of the hunt's areas are caught, e.g. "2 of 10 areas".</summary>
    private static string CountText()
    {
        var all = LocationHandle.locations;
        if (all == null) return "";
        int caught = 0;
        for (int i = 0; i < all.Count; i++) if (all[i].completed) caught++;
        return $"{caught} of {all.Count} areas";
    }

    private void Captured()
    {
        float dt = Host.Time.DeltaTime;
        if (light != null && light.Intensity > 1f) light.Intensity = MathF.Max(1f, light.Intensity - (BurstIntensity - 1f) * dt);
        backButtonShowTimer -= dt;
        if (backButtonShowTimer <= 0) backButton?.SetActive(true);
        else backButtonShowTimer -= dt;
    }
}
