namespace Wispwatch.Platform;

/// <summary>
/// Runs one game: the current screen, its frames, time and the platform services. A target (desktop window, headless test
/// host) derives from it, supplies the services and drives <see cref="RunFrame"/>. Several hosts can live side by side:
/// nothing here is static.
/// <para>One frame: pending screen load (when no screen runs yet) → target's work before the frame → pictures that became
/// ready → systems' <see cref="IEngineSystem.BeforeUpdate"/> → starts →
/// updates → routines and invocations → late updates → systems' <see cref="IEngineSystem.AfterLateUpdate"/> → end of frame
/// (destroyed objects leave the tree; a requested screen replaces the current one).</para>
/// </summary>
public abstract class EngineHost : IDisposable
{
    private string? _pendingScreen;

    /// <summary>Creates a host over the given services and screens.</summary>
    protected EngineHost(PlatformServices services, ScreenRegistry screens, int? randomSeed = null)
    {
        Services = services;
        Screens = screens;
        Random = new GameRandom(randomSeed);
        Pictures = new PicturePipeline(services.Resources, services.Log);
        // The 3D engine parts every target needs; a target adds its own (input, layout, drawing) after these.
        Systems.Add(new AnimationSystem());
        Systems.Add(new CollisionSystem());
        Systems.Add(new AudioSystem());
    }

    /// <summary>The platform services of this host.</summary>
    public PlatformServices Services { get; }
    /// <summary>The settings store.</summary>
    public ISettingsStore Settings => Services.Settings;
    /// <summary>Named resources.</summary>
    public IResourceStore Resources => Services.Resources;
    /// <summary>The debug log.</summary>
    public IDebugLog Log => Services.Log;
    /// <summary>Pictures, models and sounds by resource name, each read once per host (missing or unreadable: null).</summary>
    public ResourceLoader Loader => _loader ??= new ResourceLoader(Resources, Log);
    private ResourceLoader? _loader;
    /// <summary>Pictures loaded and decoded off the main thread, uploaded under a per-frame budget, with lifetimes.</summary>
    public PicturePipeline Pictures { get; }
    /// <summary>Ambient light, sky and drawing preparation of this host.</summary>
    public RenderSettings Rendering { get; } = new();
    /// <summary>Screens by name.</summary>
    public ScreenRegistry Screens { get; }
    /// <summary>The clock.</summary>
    public EngineTime Time { get; } = new();
    /// <summary>The random source.</summary>
    public GameRandom Random { get; }
    /// <summary>Per-frame engine parts, run in order.</summary>
    public List<IEngineSystem> Systems { get; } = new();
    /// <summary>The running screen, or null before the first load.</summary>
    public Screen? CurrentScreen { get; private set; }
    /// <summary>The name of a screen waiting to be loaded at the end of this frame, or null.</summary>
    public string? PendingScreen => _pendingScreen;
    /// <summary>True while the app is paused.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>What happens when a component's call throws; logged and passed over unless set otherwise.</summary>
    public ComponentErrorHandling ComponentErrors { get; set; } = ComponentErrorHandling.LogAndContinue;

    /// <summary>
    /// Reports that <paramref name="call"/> of <paramref name="component"/> threw: the debug log gets the error with the
    /// component, its object and where it was thrown; then the engine goes on, or the error goes on up when
    /// <see cref="ComponentErrors"/> says so.
    /// </summary>
    internal void ComponentFailed(Component component, string call, Exception error)
    {
        if (error is System.Reflection.TargetInvocationException { InnerException: { } inner }) error = inner;
        // An error let through by a nested call (a routine started in a start, say) is reported once.
        if (error.Data.Contains(ReportedKey)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        error.Data[ReportedKey] = true;
        var where = error.StackTrace?.Split('\n', 2)[0].Trim();
        ReportError($"{call} of {component.GetType().Name} on '{component.SceneObject?.Name}' failed: {error.GetType().Name}: {error.Message}"
            + (string.IsNullOrEmpty(where) ? "" : $" ({where})"));
        if (ComponentErrors == ComponentErrorHandling.Throw) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    private const string ReportedKey = "Wispwatch.ReportedByEngine";

    /// <summary>
    /// Raised after a component's call or a screen's layout failed, with the message the debug log got (once per error,
    /// also when the error then goes on up). A scenario run listens so that a crashing screen cannot pass for a working one.
    /// </summary>
    public event Action<string>? ComponentError;

    private void ReportError(string message)
    {
        Log.Error(message);
        ComponentError?.Invoke(message);
    }

    /// <summary>Raised after a screen has been built.</summary>
    public event Action<Screen>? ScreenLoaded;

    /// <summary>
    /// Builds the screen shown when a name has no layout: by default an empty screen with one object "MissingScreen".
    /// The interface layer replaces it with a readable page and a way back.
    /// </summary>
    public Action<SceneObject, EngineHost, string>? MissingScreenLayout { get; set; }

    /// <summary>Width of the phone screen in pixels.</summary>
    public int ScreenWidth => Services.Device.ScreenWidth;
    /// <summary>Height of the phone screen in pixels.</summary>
    public int ScreenHeight => Services.Device.ScreenHeight;

    /// <summary>The screen that was running before the current one, if any (for "back" on a missing screen).</summary>
    public string? PreviousScreenName { get; private set; }

    /// <summary>Asks for a screen by name; it replaces the current one at the end of the frame (or at the next frame when none runs).</summary>
    public void LoadScreen(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _pendingScreen = name;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> game time and <paramref name="realDeltaSeconds"/> real time.</summary>
    public void RunFrame(float deltaSeconds, double realDeltaSeconds)
    {
        if (CurrentScreen == null && _pendingScreen != null) SwapScreen();
        // Game time stands still while the app is paused, as nothing of the game runs then: waits and timed invocations
        // resume where they were instead of all falling due at once on resume.
        Time.DeltaTime = IsPaused ? 0f : deltaSeconds;
        if (!IsPaused) Time.Time += deltaSeconds;
        Time.RealtimeSinceStartup += realDeltaSeconds;
        Time.FrameCount++;
        CurrentScreen?.Routines.BeginFrame();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BeforeFrame();
        Pictures.BeginFrame();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp(), layout = 0;
        var screen = CurrentScreen;
        if (screen != null)
        {
            foreach (var s in Systems) s.BeforeUpdate(screen);
            if (!IsPaused) screen.Frame();
            foreach (var s in Systems)
            {
                if (s is not LayoutSystem) { s.AfterLateUpdate(screen); continue; }
                long l0 = System.Diagnostics.Stopwatch.GetTimestamp();
                s.AfterLateUpdate(screen);
                layout += System.Diagnostics.Stopwatch.GetTimestamp() - l0;
            }
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        screen?.EndOfFrame();
        AfterFrame();
        Settings.FrameEnded();
        if (_pendingScreen != null) SwapScreen();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastFrameTimes = new FrameTimes(Ms(t1 - t0), Ms(t2 - t1 - layout), Ms(layout), Ms(t3 - t2));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Where the last frame's time went (see <see cref="FrameTimes"/>).</summary>
    public FrameTimes LastFrameTimes { get; private set; }

    /// <summary>
    /// Pauses (true) or resumes (false) the app; components get <see cref="Component.OnApplicationPause"/>. While paused no
    /// component, routine, animation or sound moves and game time stands still; real time goes on.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        CurrentScreen?.Dispatch("OnApplicationPause", c => c.OnApplicationPause(paused));
    }

    /// <summary>True while the app has the focus (no system prompt over it).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Tells components that the app gained (true) or lost (false) focus; a call that changes nothing tells nobody.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        CurrentScreen?.Dispatch("OnApplicationFocus", c => c.OnApplicationFocus(focused));
    }

    /// <summary>Target work before the screen's frame: sensors, input, network completions.</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>
    /// Prepares the variants of <paramref name="shaders"/> for drawing; true when they are ready. A host that draws
    /// nothing (the headless one) has nothing to prepare and answers true; a GPU target compiles and draws them.
    /// </summary>
    protected internal virtual bool WarmUpShaders(ShaderCollection shaders) => true;

    /// <summary>Target work after the frame: drawing, audio, presenting.</summary>
    protected virtual void AfterFrame() { }

    private void SwapScreen()
    {
        var name = _pendingScreen!;
        _pendingScreen = null;
        if (CurrentScreen != null)
        {
            PreviousScreenName = CurrentScreen.Name;
            CurrentScreen.Unload();
        }
        var screen = new Screen(name, this);
        CurrentScreen = screen;
        var layout = Screens.Find(name);
        bool built = false;
        if (layout != null)
        {
            try
            {
                screen.Build(layout);
                built = true;
            }
            catch (Exception e) when (ComponentErrors == ComponentErrorHandling.LogAndContinue)
            {
                // A layout that fails leaves no half-built screen behind: the page for a missing screen stands in.
                ReportError($"the screen \"{name}\" could not be built: {e.GetType().Name}: {e.Message}");
                screen.Unload();
                screen = new Screen(name, this);
                CurrentScreen = screen;
            }
        }
        else Log.Error($"no screen named \"{name}\"");
        if (!built)
        {
            screen.Build((root, host) =>
            {
                if (Screens.Fallback is { } fallback) fallback(root, host, name);
                else if (MissingScreenLayout != null) MissingScreenLayout(root, host, name);
                else root.CreateChild("MissingScreen");
            });
        }
        foreach (var s in Systems) s.ScreenLoaded(screen);
        ScreenLoaded?.Invoke(screen);
    }

    /// <summary>Unloads the current screen.</summary>
    public virtual void Dispose()
    {
        CurrentScreen?.Unload();
        CurrentScreen = null;
        Pictures.Dispose();
        GC.SuppressFinalize(this);
    }
}
