using System.Diagnostics;
using System.Numerics;

namespace Wispwatch.Platform.Headless;

/// <summary>
/// The test target: the real engine and interface with a fixed time step and no drawing. Tests load screens, run frames,
/// tap and type through the real pointer routing, move the simulated phone, and read the scene, its texts and the
/// settings store. Game time and real time both advance by the fixed step.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly bool _ownsDataFolder;
    private long _screenLoadedAtFrame = -1;
    private bool _disposed;

    /// <summary>Creates a host over the given screens.</summary>
    public HeadlessHost(ScreenRegistry screens, HeadlessOptions? options = null) : this(Parts.Create(options ?? new HeadlessOptions()), screens) { }

    private HeadlessHost(Parts parts, ScreenRegistry screens) : base(parts.Services, screens, parts.Options.Seed)
    {
        Options = parts.Options;
        Phone = parts.Phone;
        SettingsStore = parts.Settings;
        DebugLog = parts.Log;
        Http = parts.Http;
        ResourceStore = parts.Resources;
        DataFolder = parts.DataFolder;
        _ownsDataFolder = parts.OwnsDataFolder;
        Pointer = InterfaceSetup.Install(this, Options.TextMeasurer);
        Layout = Pointer.Layout;
        ComponentErrors = Options.ComponentErrors;
        ScreenLoaded += _ => _screenLoadedAtFrame = Time.FrameCount;
        // A permission prompt takes the focus from the app until it is answered, as on the phone and in the window.
        Phone.Permissions.PromptChanged += () => SetFocused(Phone.Permissions.PendingPrompt == null);
        Phone.App.SettingsPageChanged += open => SetPaused(open);
        if (parts.ResourcesWarning != null) DebugLog.Warning(parts.ResourcesWarning);
    }

    /// <summary>The options the host was made with.</summary>
    public HeadlessOptions Options { get; }
    /// <summary>The simulated phone: location, attitude, compass, cameras, permission prompts, network switch.</summary>
    public SimulatedPhone Phone { get; }
    /// <summary>The settings store, kept in <see cref="DataFolder"/>.</summary>
    public FileSettingsStore SettingsStore { get; }
    /// <summary>Every line the game and the platform logged.</summary>
    public MemoryDebugLog DebugLog { get; }
    /// <summary>HTTP requests of the game.</summary>
    public HttpService Http { get; }
    /// <summary>The named resources.</summary>
    public FolderResourceStore ResourceStore { get; }
    /// <summary>The folder holding the settings file.</summary>
    public string DataFolder { get; }
    /// <summary>The pointer and keyboard input router.</summary>
    public PointerRouter Pointer { get; }
    /// <summary>The interface layout.</summary>
    public LayoutSystem Layout { get; }
    /// <summary>Seconds per frame.</summary>
    public float FrameSeconds => Options.FrameSeconds;

    /// <summary>The running screen; throws when none runs yet.</summary>
    public Screen Screen => CurrentScreen ?? throw new InvalidOperationException("no screen is running; call LoadScreen(name) and Step() first");

    /// <summary>
    /// How many times the running screen's make-up has changed (objects shown, hidden, added or removed, components
    /// enabled or disabled), or 0 with none: a frame that changes it rebuilds the kept component lists, one that leaves
    /// it alone should not allocate.
    /// </summary>
    public int TreeChanges => CurrentScreen?.TreeStamp ?? 0;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        for (int i = 0; i < frames; i++) RunFrame(FrameSeconds, FrameSeconds);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (rounded up to whole frames).</summary>
    public void RunFor(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "time runs forwards");
        Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns the number of frames run;
    /// throws <see cref="TimeoutException"/> when it does not hold within <paramref name="timeoutSeconds"/> of game time.
    /// </summary>
    public int RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / FrameSeconds);
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames >= limit)
                throw new TimeoutException($"{what ?? "the condition"} did not come true within {timeoutSeconds:0.###} s of game time ({limit} frames) on screen \"{CurrentScreen?.Name}\"");
            Step();
        }
    }

    /// <summary>Loads a screen and runs until it has had its first frame (its starts and first updates ran).</summary>
    public Screen Open(string name)
    {
        LoadScreen(name);
        RunUntil(() => CurrentScreen?.Name == name && PendingScreen == null && Time.FrameCount > _screenLoadedAtFrame, 1, $"screen \"{name}\" opening");
        return Screen;
    }

    /// <summary>The element with this name (or path) on the running screen, preferring a visible one; null when there is none.</summary>
    public SceneObject? Find(string nameOrPath) => CurrentScreen is { } s ? InterfaceQuery.Find(s, nameOrPath) : null;

    /// <summary>The element with this name (or path); throws a clear error when there is none.</summary>
    public SceneObject Get(string nameOrPath) => Find(nameOrPath)
        ?? throw new InvalidOperationException($"no element \"{nameOrPath}\" on screen \"{Screen.Name}\"");

    /// <summary>The component of a type on the named element; throws when the element or the component is missing.</summary>
    public T Component<T>(string nameOrPath) where T : class => Get(nameOrPath).GetComponent<T>()
        ?? throw new InvalidOperationException($"element \"{nameOrPath}\" on screen \"{Screen.Name}\" has no {typeof(T).Name}");

    /// <summary>The text the element shows (an input's text, its own text, or the first text below it); throws when it is missing.</summary>
    public string? TextOf(string nameOrPath) => InterfaceQuery.TextOf(Get(nameOrPath));

    /// <summary>True when the element exists, is active in the hierarchy and is not hidden by an opacity group at alpha 0.</summary>
    public bool IsVisible(string nameOrPath) => Find(nameOrPath) is { } o && InterfaceQuery.IsVisible(o);

    /// <summary>
    /// Taps the element at the centre of its visible rectangle through the real pointer routing: down, held for
    /// <paramref name="holdSeconds"/> (at least one frame), up, then one more frame. Throws when the element is missing,
    /// hidden, off screen, or covered by another widget at that point.
    /// </summary>
    public void Tap(string nameOrPath, double holdSeconds = 0)
    {
        var point = PointOf(nameOrPath);
        TapAt(point, holdSeconds);
    }

    /// <summary>Taps a screen point (pixels, origin bottom left).</summary>
    public void TapAt(Vector2 point, double holdSeconds = 0, int pointerId = 0)
    {
        Pointer.QueuePointerDown(pointerId, point);
        Step(Math.Max(1, (int)Math.Round(holdSeconds / FrameSeconds)));
        Pointer.QueuePointerUp(pointerId, point);
        Step();
    }

    /// <summary>
    /// Taps a 3D object: at the screen point of its world position through the main camera, through the real routing.
    /// Throws when the object is missing or inactive, there is no main camera, or the point is behind the camera or off screen.
    /// </summary>
    public void TapWorld(string nameOrPath, double holdSeconds = 0) => TapAt(WorldPointOf(nameOrPath), holdSeconds);

    /// <summary>The screen point (pixels, origin bottom left) of a 3D object's position through the main camera.</summary>
    public Vector2 WorldPointOf(string nameOrPath)
    {
        var o = Get(nameOrPath);
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"object \"{nameOrPath}\" is inactive");
        var camera = Camera.Main(Screen) ?? throw new InvalidOperationException($"screen \"{Screen.Name}\" has no active camera");
        var p = camera.WorldToScreenPoint(o.Transform.Position);
        if (p.Z <= 0) throw new InvalidOperationException($"object \"{nameOrPath}\" is behind the main camera");
        var point = new Vector2(p.X, p.Y);
        if (!new UiRect(0, 0, ScreenWidth, ScreenHeight).Contains(point))
            throw new InvalidOperationException($"object \"{nameOrPath}\" is off screen at {point}");
        return point;
    }

    /// <summary>The audio sources of the running screen (clip, playing flag, volume, pitch, loop...), in tree order.</summary>
    public IReadOnlyList<AudioSource> AudioSources => Screen.All<AudioSource>().ToList();

    /// <summary>The audio sources that are playing now.</summary>
    public IReadOnlyList<AudioSource> PlayingSounds => Screen.All<AudioSource>().Where(a => a.IsPlaying).ToList();

    /// <summary>Drags from the element's centre by <paramref name="deltaPixels"/> over <paramref name="frames"/> frames of movement.</summary>
    public void Drag(string nameOrPath, Vector2 deltaPixels, int frames = 10)
    {
        var from = PointOf(nameOrPath);
        DragAt(from, from + deltaPixels, frames);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> (one per frame) and releases there.</summary>
    public void DragAt(Vector2 from, Vector2 to, int frames = 10, int pointerId = 0)
    {
        frames = Math.Max(1, frames);
        Pointer.QueuePointerDown(pointerId, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Pointer.QueuePointerMove(pointerId, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Pointer.QueuePointerUp(pointerId, to);
        Step();
    }

    private readonly Dictionary<int, Vector2> _fingers = new();

    /// <summary>
    /// Where a finger touches the element: the centre of a widget's visible rectangle (see <see cref="PointOf"/>), or the
    /// screen point of a 3D object through the main camera (see <see cref="WorldPointOf"/>).
    /// </summary>
    public Vector2 TouchPointOf(string nameOrPath) =>
        Get(nameOrPath).GetComponent<RectTransform>() != null ? PointOf(nameOrPath) : WorldPointOf(nameOrPath);

    /// <summary>Puts a finger down on the element (see <see cref="TouchPointOf"/>) and runs a frame; it stays down until <see cref="Release"/>.</summary>
    public void Press(string nameOrPath, int pointerId = 0) => PressAt(TouchPointOf(nameOrPath), pointerId);

    /// <summary>Puts a finger down at a screen point (pixels, origin bottom left) and runs a frame.</summary>
    public void PressAt(Vector2 point, int pointerId = 0)
    {
        if (_fingers.ContainsKey(pointerId)) throw new InvalidOperationException($"finger {pointerId} is already down; release it first");
        Pointer.QueuePointerDown(pointerId, point);
        _fingers[pointerId] = point;
        Step();
    }

    /// <summary>Glides the finger that is down to the element over <paramref name="seconds"/>; see <see cref="MoveTo(Vector2, double, int)"/>.</summary>
    public void MoveTo(string nameOrPath, double seconds = 0, int pointerId = 0) => MoveTo(TouchPointOf(nameOrPath), seconds, pointerId);

    /// <summary>
    /// Glides the finger that is down in a straight line to <paramref name="point"/> over <paramref name="seconds"/> of game
    /// time, one step per frame (at least one), running those frames; the finger stays down there.
    /// </summary>
    public void MoveTo(Vector2 point, double seconds = 0, int pointerId = 0)
    {
        if (!_fingers.TryGetValue(pointerId, out var from)) throw new InvalidOperationException($"finger {pointerId} is not down; press first");
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameSeconds));
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, point, i / (float)frames);
            Pointer.QueuePointerMove(pointerId, at);
            _fingers[pointerId] = at;
            Step();
        }
    }

    /// <summary>Lifts the finger where it is and runs a frame.</summary>
    public void Release(int pointerId = 0)
    {
        if (!_fingers.Remove(pointerId, out var at)) throw new InvalidOperationException($"finger {pointerId} is not down");
        Pointer.QueuePointerUp(pointerId, at);
        Step();
    }

    /// <summary>Turns the wheel over the element by <paramref name="steps"/> (positive: towards what lies above).</summary>
    public void Scroll(string nameOrPath, float steps)
    {
        Pointer.QueueScroll(PointOf(nameOrPath), new Vector2(0, steps));
        Step();
    }

    /// <summary>Types text into the focused input and runs a frame; throws when no input has the focus.</summary>
    public void Type(string text)
    {
        if (Pointer.FocusedInput == null) throw new InvalidOperationException($"no text input has the focus on screen \"{Screen.Name}\"; tap one first");
        Pointer.QueueText(text);
        Step();
    }

    /// <summary>
    /// Presses a key and runs a frame. Editing keys need a focused input (throws otherwise); Tab, Shift+Tab and Escape
    /// (the phone's Back) work without one.
    /// </summary>
    public void PressKey(Key key)
    {
        if (Pointer.FocusedInput == null && key is not (Key.Tab or Key.BackTab or Key.Escape))
            throw new InvalidOperationException($"no text input has the focus on screen \"{Screen.Name}\"; tap one first");
        Pointer.QueueKey(key);
        Step();
    }

    /// <summary>
    /// The screen point a tap on the element would use: the centre of its visible (clipped) rectangle. Throws when the
    /// element is missing, hidden, not a widget, off screen, or covered by an unrelated widget there.
    /// </summary>
    public Vector2 PointOf(string nameOrPath) => Pointer.TapPointOf(Screen, nameOrPath);

    /// <inheritdoc />
    protected override void BeforeFrame()
    {
        Phone.Advance(FrameSeconds);
        if (Options.WaitForPictures && Pictures.InFlight > 0 && !Pictures.WaitForDecodes(TimeSpan.FromSeconds(10)))
            DebugLog.Warning("pictures were still decoding after 10 s; the frame goes on without them");
        if (Options.WaitForHttp)
        {
            long start = Stopwatch.GetTimestamp();
            var limit = Options.HttpTimeout + TimeSpan.FromSeconds(1);
            Http.Pump();
            while (Http.InFlight > 0 && Stopwatch.GetElapsedTime(start) < limit)
            {
                Thread.Sleep(1);
                Http.Pump();
            }
        }
        else Http.Pump();
    }

    /// <summary>Unloads the screen, saves and closes the settings store, and removes the temporary data folder.</summary>
    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose();
        SettingsStore.Dispose();
        Http.Dispose();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Parts
    {
        public required HeadlessOptions Options { get; init; }
        public required PlatformServices Services { get; init; }
        public required SimulatedPhone Phone { get; init; }
        public required FileSettingsStore Settings { get; init; }
        public required MemoryDebugLog Log { get; init; }
        public required HttpService Http { get; init; }
        public required FolderResourceStore Resources { get; init; }
        public required string DataFolder { get; init; }
        public bool OwnsDataFolder { get; init; }
        public string? ResourcesWarning { get; init; }

        public static Parts Create(HeadlessOptions o)
        {
            if (!(o.FrameSeconds > 0) || !float.IsFinite(o.FrameSeconds)) throw new ArgumentOutOfRangeException(nameof(o), $"frame step must be positive, got {o.FrameSeconds}");
            bool owns = o.DataFolder == null;
            string data = o.DataFolder ?? Path.Combine(Path.GetTempPath(), "wispwatch-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            string? warning = null;
            string? resources = o.ResourcesFolder ?? FindRepositoryResources();
            if (resources == null)
            {
                resources = Path.Combine(data, "no-resources");
                Directory.CreateDirectory(resources);
                warning = "no assets/Resources folder found above " + AppContext.BaseDirectory + "; resources are empty";
            }
            var log = new MemoryDebugLog(o.LogEcho);
            var phone = new SimulatedPhone(log, o.Latitude, o.Longitude, o.Seed);
            phone.Device.Resize(o.ScreenWidth, o.ScreenHeight);
            var settings = new FileSettingsStore(Path.Combine(data, "settings.json"), log);
            var http = new HttpService(phone.Network, o.HttpTimeout);
            var store = new FolderResourceStore(resources);
            return new Parts
            {
                Options = o, Phone = phone, Settings = settings, Log = log, Http = http, Resources = store,
                DataFolder = data, OwnsDataFolder = owns, ResourcesWarning = warning,
                Services = phone.Services(settings, store, http),
            };
        }

        private static string? FindRepositoryResources()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "Resources");
                if (Directory.Exists(candidate)) return candidate;
            }
            return null;
        }
    }
}
