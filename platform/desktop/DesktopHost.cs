using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wispwatch.City;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The desktop target: one window with the phone screen (what the game sees and draws into) and the phone simulator panel
/// beside it. Runs the game's frames at the target frame rate, idling between them; the mouse is the finger, the wheel
/// pinches, the keyboard types into the focused input or walks the phone. With a scenario (<see cref="DesktopOptions.ScriptFile"/>)
/// the scenario drives the same window frame by frame and the run ends with it.
/// </summary>
public sealed class DesktopHost : EngineHost, IScenarioTarget
{
    /// <summary>The most game time one frame counts, however long it took: a slower machine's game runs slower than the clock.</summary>
    internal const float MaxFrameSeconds = 0.25f;
    private readonly DesktopParts _parts;
    private readonly DesktopWindow _window;
    private readonly DesktopInput _input = new();
    private FontLibrary? _fonts;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private InterfaceRenderer? _interface;
    private PointerRouter? _router;
    private readonly WheelPinch _pinch = new();
    private readonly TouchForwarder _phoneTouch = new();
    private readonly TouchForwarder _panelTouch = new();
    private SimulatorPanelHost? _panel;
    private readonly Queue<(bool Down, Vector2 At)> _panelScripted = new();
    private ScenarioRunner? _runner;
    private DesktopAudio? _audio;
    private volatile string? _stopSignal;
    private bool _windowPixelsReady;

    /// <summary>Creates the host; the window opens in <see cref="Run"/>.</summary>
    public DesktopHost(DesktopOptions options, ScreenRegistry screens) : this(options, screens, DesktopParts.Create(options)) { }

    private DesktopHost(DesktopOptions options, ScreenRegistry screens, DesktopParts parts) : base(parts.Services, screens, options.RandomSeed)
    {
        Options = options;
        ShowPhaseTimes = options.ShowPhaseTimes;
        _parts = parts;
        _window = new DesktopWindow(options.PhoneWidth, options.PhoneHeight, options.PanelWidth);
        parts.Phone.Permissions.PromptChanged += () => SetFocused(parts.Phone.Permissions.PendingPrompt == null);
        // The app's settings page sends the app to the background; coming back resumes it, and it sees what changed.
        parts.Phone.App.SettingsPageChanged += open => SetPaused(open);
        // A person at the window gets the page in their browser; a scenario only logs the address, for its checks.
        if (options.ScriptFile == null) parts.Phone.App.UrlOpened += url => SystemBrowser.Open(url, parts.Log);
    }

    /// <summary>How the host was started.</summary>
    public DesktopOptions Options { get; }
    /// <summary>The simulated phone the panel and scenarios drive.</summary>
    public SimulatedPhone Phone => _parts.Phone;
    /// <summary>The debug log (what the panel's console shows).</summary>
    public MemoryDebugLog DebugLog => _parts.Log;
    /// <summary>Why the scenario failed, or null.</summary>
    public string? ScenarioFailure => _runner?.Failure;
    /// <summary>Frames per second over the last second, rounded, as the panel shows it.</summary>
    public int MeasuredFps { get; private set; }
    /// <summary>Frames per second over the last second (frames between the first and last of the second over the time between them).</summary>
    public double FramesPerSecond { get; private set; }
    /// <summary>Milliseconds of work per frame (everything but the wait for the next frame, the end of drawing included), the mean over the last second.</summary>
    public double FrameWorkMilliseconds { get; private set; }
    /// <summary>The game's own processor time per frame (update, layout and drawing calls), the mean over the last second.</summary>
    public double GameMilliseconds => Readout.GameMs;
    /// <summary>Bytes the game's thread allocates per frame, the mean over the last second.</summary>
    public double AllocatedBytesPerFrame => Readout.AllocatedBytes;
    /// <summary>The mean figures of the last second's frames.</summary>
    internal FrameSample Readout { get; private set; }
    /// <summary>True when the OpenGL driver works on a thread of its own, beside the game's (see <see cref="DesktopOptions.DriverThread"/>).</summary>
    public bool DriverOnOwnThread => _driverThread != null;

    private int? _driverThread;

    /// <summary>True while the window shows where each frame's time goes (F3 or Window:PhaseTimes switches it).</summary>
    public bool ShowPhaseTimes { get; set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The layout's share of the frame that started at <paramref name="frameStart"/>, in the thread's processor time:
    /// the engine times its phases on the wall clock, so its layout share is carried over in proportion.
    /// </summary>
    private long LayoutCpuNanoseconds(long frameStart)
    {
        var t = LastFrameTimes;
        if (t.TotalMs <= 0) return 0;
        return (long)((ThreadClock.Nanoseconds() - frameStart) * (t.LayoutMs / t.TotalMs));
    }

    /// <summary>
    /// Opens the window, loads <paramref name="firstScreen"/> and runs until the window closes, the app quits, or the scenario ends.
    /// </summary>
    /// <returns>0 after a normal end; 1 when the scenario failed.</returns>
    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    /// <exception cref="ScenarioException">The scenario file cannot be read.</exception>
    public int Run(string firstScreen)
    {
        var script = Options.ScriptFile != null ? ScenarioScript.Load(Options.ScriptFile) : null;
        using var signals = StopOnSignals();
        _window.Open(Options.Title, Options.DriverThread);
        _driverThread = _window.DriverThreadId;
        WindowEvents.Install();
        if (_window.Fit < 1f) Log.Log($"the phone's {Options.PhoneWidth} × {Options.PhoneHeight} pixels are shown at {_window.Fit * 100:0} % to fit the display");
        if (!WindowEvents.Reading) Log.Log("the mouse is read once a frame (" + WindowEvents.Problem + "): a click within one frame may be missed");
        Log.Log(_driverThread != null ? "the OpenGL driver works on a thread of its own"
            : Options.DriverThread ? "the OpenGL driver works on the game's thread (it offers no thread of its own)" : "the OpenGL driver works on the game's thread, as asked");
        _audio = DesktopAudio.Open(Log);
        _fonts = new FontLibrary(FontFinder.Find(Options.FontFile), Log);
        _textures = new TextureCache();
        Pictures.Uploader = _textures;
        _scene = new SceneRenderer(_textures);
        _interface = new InterfaceRenderer(_fonts, _textures);
        var measurer = new RaylibTextMeasurer(_fonts);
        _router = InterfaceSetup.Install(this, measurer);
        if (Options.PanelWidth > 0)
        {
            var context = new SimulatorContext { Phone = Phone, Game = this, Log = DebugLog, City = LoadCity(), MapLean = MapLean.Attach(this, _parts.PanelMemory) };
            _panel = SimulatorPanelHost.Create(Services, context, _window.PanelPixelWidth, _window.PanelPixelHeight, measurer);
        }
        if (script != null)
        {
            var runner = _runner = new ScenarioRunner(script, this, Options.OutputFolder, Log);
            if (_panel != null) _panel.ComponentError += message => runner.ComponentFailed("in the simulator panel, " + message);
        }
        LoadScreen(firstScreen);
        // The pacer, not the window library, waits between frames: it keeps the rate on a busy machine.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        var meter = new FrameRateMeter();
        double real = pacer.WaitForNextFrame(TargetRate);
        while (!_window.CloseRequested && !Phone.App.QuitRequested && _stopSignal == null)
        {
            float dt = (float)Math.Min(real, MaxFrameSeconds);
            // The other threads' clocks are read before the game's own clock starts: reading the process's clock makes
            // the kernel walk every thread (the map's workers too), and that is the readout's cost, not the game's.
            long driverStart = _driverThread is { } driver ? ThreadClock.OfThread(driver) : -1, processStart = ThreadClock.OfProcess();
            long workStart = Stopwatch.GetTimestamp(), cpuStart = ThreadClock.Nanoseconds();
            long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            bool resized = _window.UpdateLayout();
            if (resized) Phone.Device.Resize(_window.PhonePixelWidth, _window.PhonePixelHeight);
            _panel?.Device.Resize(_window.PanelPixelWidth, _window.PanelPixelHeight);

            bool typing = _router!.FocusedInput != null || _panel?.Router.FocusedInput != null;
            var input = _input.Poll(_window.Layout, (_window.PhonePixelWidth, _window.PhonePixelHeight), (_window.PanelPixelWidth, _window.PanelPixelHeight), typing);
            if (input.Keys.Contains("f3")) ShowPhaseTimes = !ShowPhaseTimes;
            MovePhone(input, dt);
            Sleep(input, dt);
            Deliver(input);
            Phone.Advance(dt);
            _parts.Http.Pump();
            long cpuFrame = ThreadClock.Nanoseconds();
            RunFrame(dt, real);
            long cpuLayout = LayoutCpuNanoseconds(cpuFrame);
            // With the phone's sound off the game's sources play on as before (a test still reads what would be heard), but no voice sounds.
            _audio!.Frame(Phone.SoundOn ? CurrentScreen : null, IsPaused);
            long panelStart = Stopwatch.GetTimestamp(), cpuPanel = ThreadClock.Nanoseconds();
            long panelBytes = GC.GetAllocatedBytesForCurrentThread();
            _panel?.Frame(dt);
            panelBytes = GC.GetAllocatedBytesForCurrentThread() - panelBytes;

            long phoneStart = Stopwatch.GetTimestamp(), cpuPhone = ThreadClock.Nanoseconds();
            DrawPhone();
            long panelDrawStart = Stopwatch.GetTimestamp(), cpuPanelDraw = ThreadClock.Nanoseconds();
            long panelDrawBytes = GC.GetAllocatedBytesForCurrentThread();
            DrawPanel(input, resized || Time.FrameCount <= 1);
            panelBytes += GC.GetAllocatedBytesForCurrentThread() - panelDrawBytes;
            long composeStart = Stopwatch.GetTimestamp(), cpuCompose = ThreadClock.Nanoseconds();
            Raylib.BeginDrawing();
            _window.Compose();
            long scenarioStart = Stopwatch.GetTimestamp(), cpuScenario = ThreadClock.Nanoseconds();
            long bytesBeforeScenario = GC.GetAllocatedBytesForCurrentThread();
            _windowPixelsReady = true;
            _runner?.Step();
            _windowPixelsReady = false;
            long scenarioBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBeforeScenario;
            long endStart = Stopwatch.GetTimestamp(), cpuEndStart = ThreadClock.Nanoseconds();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp(), cpuEnd = ThreadClock.Nanoseconds();
            long driverEnd = _driverThread is { } driverNow ? ThreadClock.OfThread(driverNow) : -1, processEnd = ThreadClock.OfProcess();
            // The scenario's own work (screenshots, dumps) is not the game's and is left out of every figure.
            // Phases count the thread's processor time: on a busy machine its wall time also holds waits for a processor.
            double layout = cpuLayout / 1e6;
            var sample = new FrameSample
            {
                UpdateMs = (cpuPanel - cpuStart) / 1e6 - layout,
                LayoutMs = layout,
                DrawingMs = (cpuPanelDraw - cpuPhone) / 1e6,
                ComposeMs = (cpuScenario - cpuCompose) / 1e6,
                PanelMs = (cpuPhone - cpuPanel + cpuCompose - cpuPanelDraw) / 1e6,
                EndOfDrawingMs = (cpuEnd - cpuEndStart) / 1e6,
                WorkMs = Ms(end - workStart) - Ms(endStart - scenarioStart),
                AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart - scenarioBytes - panelBytes,
                PanelAllocatedBytes = panelBytes,
                DriverThreadMs = driverStart >= 0 && driverEnd >= driverStart ? (driverEnd - driverStart) / 1e6 : 0,
                ProcessMs = processStart >= 0 && processEnd >= processStart ? (processEnd - processStart) / 1e6 : 0,
            };
            meter.Count(Time.RealtimeSinceStartup, sample);
            Readout = meter.Mean;
            MeasuredFps = (int)Math.Round(meter.FramesPerSecond);
            FramesPerSecond = meter.FramesPerSecond;
            FrameWorkMilliseconds = meter.MeanWorkMilliseconds;
            if (_runner is { Finished: true }) break;
            ApplyVerticalSync();
            real = pacer.WaitForNextFrame(TargetRate);
        }
        if (_stopSignal is { } signal)
        {
            Log.Log($"stopping: {signal} received");
            _runner?.Abandon($"stopped by {signal}");
        }
        if (_runner != null) File.WriteAllLines(Path.Combine(_runner.OutputFolder, "log.txt"), Log.Lines);
        return _runner?.Failure != null ? 1 : 0;
    }

    /// <summary>
    /// Ctrl+C, a kill (SIGTERM) or a closed terminal end the run as closing the window does: after the frame, with the
    /// settings flushed and the window closed. A second signal while that is under way ends the process at once.
    /// </summary>
    private IDisposable StopOnSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (_stopSignal != null) return;
                    context.Cancel = true;
                    _stopSignal = name;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose() { foreach (var r in all) r.Dispose(); }
    }

    /// <summary>
    /// The frame rate to pace by: the rate the game asks for, 60 when it asks for none; with vertical sync on, every n-th
    /// refresh of the display, but never faster than a rate the game asked for, so that a screen which turns vertical sync
    /// on and also asks for a power-saving rate (the map and the camera view do both) still saves power.
    /// </summary>
    private int TargetRate => PacedRate(Time.VSyncCount, Time.TargetFrameRate, Time.VSyncCount > 0 ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0);

    /// <summary>The pacing rule of <see cref="TargetRate"/>: a refresh rate of 0 or less counts as 60.</summary>
    internal static int PacedRate(int vSyncCount, int targetFrameRate, int refreshRate)
    {
        if (vSyncCount <= 0) return targetFrameRate > 0 ? targetFrameRate : 60;
        int synced = Math.Max(1, (refreshRate > 0 ? refreshRate : 60) / vSyncCount);
        return targetFrameRate > 0 ? Math.Min(synced, targetFrameRate) : synced;
    }

    private int _vsyncApplied;

    /// <summary>Hands the game's vertical sync setting to the window when it changes.</summary>
    private void ApplyVerticalSync()
    {
        int wanted = Math.Max(0, Time.VSyncCount);
        if (wanted == _vsyncApplied) return;
        _vsyncApplied = wanted;
        if (wanted > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void MovePhone(FrameInput input, float dt)
    {
        if (input.Walk != Vector2.Zero)
        {
            var dir = Vector2.Normalize(input.Walk) * (float)((input.Run ? SimulatedPhone.RunSpeed : SimulatedPhone.WalkSpeed) * dt);
            Phone.StopMoving();
            Phone.Step(dir.Y, dir.X);
        }
        var turn = input.TurnDrag * 0.25f + input.KeyTurn * (60f * dt);
        if (turn != Vector2.Zero)
        {
            var a = Phone.Attitude;
            float heading = ((a.Heading + turn.X) % 360 + 360) % 360;
            // Dragging down tips the top edge towards the user, as a hand would.
            float tilt = Math.Clamp(a.Tilt - (input.TurnDrag.Y * 0.25f) + input.KeyTurn.Y * 60f * dt, 0f, 180f);
            Phone.Attitude = a with { Heading = heading, Tilt = tilt };
        }
    }

    /// <summary>
    /// Hands the frame's touches, pinch, typing and keys to the pointer routing of the phone's game or of the panel:
    /// touches to the area they started in, typing to the panel while one of its inputs has the focus, else to the game.
    /// </summary>
    private void Deliver(FrameInput input)
    {
        var router = _router!;
        _phoneTouch.Frame(router, input.PhonePointer, input.Pressed && input.PhonePointer != null, input.Released);
        if (_panel != null && _panelScripted.TryDequeue(out var click))
        {
            if (click.Down) _panel.Router.QueuePointerDown(0, click.At);
            else _panel.Router.QueuePointerUp(0, click.At);
        }
        else if (_panel != null)
        {
            _panelTouch.Frame(_panel.Router, input.PanelPointer, input.Pressed && input.PanelPointer != null, input.Released);
            if (input.PanelPointer is { } over && input.PanelWheel != 0) _panel.Router.QueueScroll(over, new Vector2(0, input.PanelWheel));
        }
        _pinch.Frame(router, input.Wheel, input.PhonePointer, Time.RealtimeSinceStartup);
        var typingTo = _panel?.Router.FocusedInput != null ? _panel.Router : router;
        if (input.Typed.Length > 0) typingTo.QueueText(input.Typed);
        foreach (var key in input.Keys)
            if (KeyOf(key) is { } k) typingTo.QueueKey(k);
    }

    private CityModel? LoadCity()
    {
        var city = MiniMapCity.Open(Options.CityMapFile, out var problem);
        if (problem != null) Log.Warning($"the simulator's mini map shows a grid: {problem}");
        return city;
    }

    private static Key? KeyOf(string name) => name switch
    {
        "enter" => Key.Enter, "backspace" => Key.Backspace, "delete" => Key.Delete, "escape" => Key.Escape,
        "left" => Key.Left, "right" => Key.Right, "home" => Key.Home, "end" => Key.End,
        "tab" => Key.Tab, "shift-tab" => Key.BackTab,
        _ => null,
    };

    private bool _wakingTouch, _pausedBySleep;

    /// <summary>
    /// The phone's screen as a phone keeps it: a touch on it keeps it awake, time without one dims it and then puts it to
    /// sleep (unless the game holds it awake), and a sleeping phone pauses the game. The touch that wakes the screen only
    /// wakes it: it reaches no button.
    /// </summary>
    private void Sleep(FrameInput input, float dt)
    {
        var device = Phone.Device;
        bool touching = input.PhonePointer != null && (input.Pressed || input.Held || input.Released) || input.Wheel != 0;
        if (input.Pressed && input.PhonePointer != null && device.IsAsleep) _wakingTouch = true;
        if (touching) device.Touched();
        else device.Idle(dt);
        if (_wakingTouch)
        {
            if (input.Released || !input.Held) _wakingTouch = false;
            input.PhonePointer = null;
            input.Pressed = input.Held = input.Released = false;
            input.Wheel = 0;
        }
        if (device.IsAsleep != _pausedBySleep)
        {
            _pausedBySleep = device.IsAsleep;
            Log.Log(_pausedBySleep ? "the phone's screen went to sleep (no touch for a while); a touch wakes it" : "the phone's screen woke up");
            SetPaused(_pausedBySleep);
        }
    }

    /// <summary>A dimmed screen is darker; a sleeping one is black with a word of how to wake it.</summary>
    private void DrawSleep()
    {
        var device = Phone.Device;
        if (!device.IsDimmed && !device.IsAsleep) return;
        int w = _window.PhonePixelWidth, h = _window.PhonePixelHeight;
        Raylib.DrawRectangle(0, 0, w, h, device.IsAsleep ? Color.Black : new Color(0, 0, 0, 150));
        if (!device.IsAsleep) return;
        float size = Math.Max(12, h / 48f);
        const string words = "Asleep: touch the screen to wake the phone";
        float width = _fonts!.Measure(words, size).X;
        _fonts.Draw(words, new Vector2((w - width) / 2, h / 2f - size / 2), size, new Color(110, 115, 130, 255));
    }

    private void DrawPhone()
    {
        var screen = CurrentScreen;
        if (screen != null) _scene!.DrawTargetCameras(screen);
        Raylib.BeginTextureMode(_window.PhoneTarget);
        Raylib.ClearBackground(Color.Black);
        if (screen != null)
        {
            _interface!.Draw(screen, _router!.Layout, _window.PhonePixelHeight, Time.RealtimeSinceStartup, _router.FocusedInput, behindScene: true);
            _scene!.DrawScreenCameras(screen, _window.PhonePixelWidth, _window.PhonePixelHeight);
            _interface.Draw(screen, _router.Layout, _window.PhonePixelHeight, Time.RealtimeSinceStartup, _router.FocusedInput, behindScene: false);
        }
        DrawOfflineIndicator();
        DrawPromptShade();
        DrawSleep();
        if (ShowPhaseTimes) DrawPhaseTimes();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// With the network switched off the phone's status area shows it, as a phone does: empty signal bars struck through
    /// and "Offline", in a small dark pill at the right of the status strip along the screen's top edge.
    /// </summary>
    private void DrawOfflineIndicator()
    {
        if (Phone.Network.IsOnline) return;
        int w = _window.PhonePixelWidth;
        // A phone's status bar is a strip the app does not draw under; the game's screens leave the top 40 units of
        // their 1080-wide design free for it, so the pill stays inside that strip and off their buttons and the moon.
        float strip = w * OfflineIndicator.StatusStripShare;
        float height = strip * 0.9f;
        float text = MathF.Max(8, height / 1.5f);
        float unit = text / 4f;
        var label = OfflineIndicator.Text;
        float labelWidth = _fonts!.Measure(label, text).X;
        float barsWidth = 4 * unit * 1.6f;
        float pad = unit * 1.5f;
        float width = pad + barsWidth + unit * 1.5f + labelWidth + pad;
        float x = w - width - unit * 2, y = (strip - height) / 2;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.5f, 8, new Color(12, 14, 20, 215));
        var dim = new Color(200, 205, 215, 255);
        float baseLine = y + height - pad * 0.8f;
        for (int i = 0; i < 4; i++)
        {
            float barHeight = (i + 1) / 4f * (height - pad * 1.4f);
            var bar = new Rectangle(x + pad + i * unit * 1.6f, baseLine - barHeight, unit, barHeight);
            Raylib.DrawRectangleLinesEx(bar, MathF.Max(1, unit / 4f), dim);
        }
        Raylib.DrawLineEx(new Vector2(x + pad - unit * 0.3f, baseLine), new Vector2(x + pad + barsWidth, y + pad * 0.6f),
            MathF.Max(2f, unit / 2.5f), new Color(235, 90, 70, 255));
        _fonts.Draw(label, new Vector2(x + pad + barsWidth + unit * 1.5f, y + (height - text) / 2), text, Color.White);
    }

    private readonly string[] _phaseLines = ["", "", "", ""];
    private double _phaseLinesAt = double.NegativeInfinity;

    /// <summary>
    /// Where the last second's frames spent their time, in the phone's top left corner: the game's update, layout and
    /// drawing calls, the simulator panel, putting the pictures into the window, the end of drawing, and the bytes
    /// allocated a frame. The lines are made
    /// twice a second, so the readout itself costs next to nothing.
    /// </summary>
    private void DrawPhaseTimes()
    {
        var r = Readout;
        if (Time.RealtimeSinceStartup - _phaseLinesAt >= 0.5)
        {
            _phaseLinesAt = Time.RealtimeSinceStartup;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            _phaseLines[0] = string.Create(inv, $"{FramesPerSecond:0.0} fps · game {r.GameMs:0.00} ms, {r.AllocatedBytes:0} B · panel {r.PanelAllocatedBytes:0} B a frame");
            _phaseLines[1] = string.Create(inv, $"update {r.UpdateMs:0.00} · layout {r.LayoutMs:0.00} · drawing {r.DrawingMs:0.00} ms");
            _phaseLines[2] = string.Create(inv, $"panel {r.PanelMs:0.00} · compose {r.ComposeMs:0.00} · end {r.EndOfDrawingMs:0.00} ms");
            _phaseLines[3] = _driverThread != null
                ? string.Create(inv, $"GL driver's thread {r.DriverThreadMs:0.00} · whole process {r.ProcessMs:0.00} ms")
                : string.Create(inv, $"GL driver on the game's thread · whole process {r.ProcessMs:0.00} ms");
        }
        float size = Math.Max(12, _window.PhonePixelHeight / 64f);
        float width = 0;
        foreach (var line in _phaseLines) width = MathF.Max(width, _fonts!.Measure(line, size).X);
        Raylib.DrawRectangle(0, 0, (int)(width + size), (int)(size * 1.3f * _phaseLines.Length + size * 0.6f), new Color(0, 0, 0, 190));
        for (int i = 0; i < _phaseLines.Length; i++)
            _fonts!.Draw(_phaseLines[i], new Vector2(size / 2, size * 0.3f + i * size * 1.3f), size, new Color(140, 255, 160, 255));
    }

    private double _panelDrawnAt = double.NegativeInfinity;

    /// <summary>
    /// Redraws the panel's picture ten times a second, and at once while it is being touched or after a resize: it changes
    /// slowly, and drawing its many small texts every frame would take a good share of the frame.
    /// </summary>
    private int _panelStampDrawn = -1;

    private void DrawPanel(FrameInput input, bool resized)
    {
        double now = Time.RealtimeSinceStartup;
        bool touched = input.PanelPointer != null && (input.Pressed || input.Held || input.Released || input.PanelWheel != 0) || _panelScripted.Count > 0;
        // A control that changed (a switch turned by a scripted tap, whose release comes after the input) shows at once.
        int stamp = _panel?.CurrentScreen?.TreeStamp ?? 0;
        if (!resized && !touched && stamp == _panelStampDrawn && now - _panelDrawnAt < SimulatorPanelView.RefreshSeconds) return;
        _panelDrawnAt = now;
        _panelStampDrawn = stamp;
        Raylib.BeginTextureMode(_window.PanelTarget);
        Raylib.ClearBackground(new Color(33, 36, 43, 255));
        if (_panel?.CurrentScreen is { } screen) _interface!.Draw(screen, _panel.Router.Layout, _window.PanelPixelHeight, Time.RealtimeSinceStartup, _panel.Router.FocusedInput);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// While a permission prompt is up the phone's screen is dimmed, as behind a system dialog, and a slim band at its edge
    /// says where to answer; the band keeps clear of the screen's controls.
    /// </summary>
    private void DrawPromptShade()
    {
        if (Phone.Permissions.PendingPrompt == null) return;
        int w = _window.PhonePixelWidth, h = _window.PhonePixelHeight;
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 130));
        var controls = CurrentScreen is { } screen
            ? screen.All<Selectable>().Where(c => InterfaceQuery.IsVisible(c.SceneObject)).Select(c => c.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default)
            : [];
        var band = PromptNote.Band(controls, w, h);
        var (_, size) = PromptNote.Size(w);
        // 2D drawing counts rows from the top; the band counts them from the bottom.
        int top = (int)MathF.Round(h - band.YMax);
        Raylib.DrawRectangle(0, top, w, (int)band.Height, new Color(20, 24, 32, 235));
        var width = _fonts!.Measure(PromptNote.Text, size).X;
        float textSize = width > w - 8 ? size * (w - 8) / width : size;
        width = _fonts.Measure(PromptNote.Text, textSize).X;
        _fonts.Draw(PromptNote.Text, new Vector2((w - width) / 2, top + (band.Height - textSize) / 2), textSize, Color.White);
    }

    /// <inheritdoc />
    protected override void BeforeFrame() { }

    EngineHost IScenarioTarget.Host => this;

    bool IScenarioTarget.IsElementVisible(string nameOrPath) => FindElement(nameOrPath) is { } o && InterfaceQuery.IsVisible(o);

    void IScenarioTarget.Tap(string nameOrPath)
    {
        var screen = CurrentScreen ?? throw new ScenarioException("no screen is running");
        var point = TouchPointOf(screen, _router!, nameOrPath);
        _input.Enqueue(new ScriptedInput(ScriptedInputKind.Press, point));
        _input.Enqueue(new ScriptedInput(ScriptedInputKind.Release, point));
    }

    /// <summary>
    /// Where a finger would touch the element, by the pointer router's own rules (a scenario must not tap through a
    /// dialog, and must agree with a headless test about what can be tapped).
    /// </summary>
    private static Vector2 TouchPointOf(Screen screen, PointerRouter router, string nameOrPath)
    {
        try { return router.TapPointOf(screen, nameOrPath); }
        catch (InvalidOperationException e) { throw new ScenarioException(e.Message); }
    }

    System.Numerics.Vector2 IScenarioTarget.TouchPointOf(string nameOrPath)
    {
        var screen = CurrentScreen ?? throw new ScenarioException("no screen is running");
        var o = InterfaceQuery.Find(screen, nameOrPath) ?? throw new ScenarioException($"no element \"{nameOrPath}\" on \"{screen.Name}\"");
        if (o.GetComponent<RectTransform>() != null) return TouchPointOf(screen, _router!, nameOrPath);
        return WorldTouchPoint(screen, o, nameOrPath, ScreenWidth, ScreenHeight);
    }

    /// <summary>Where a finger would touch a 3D object: its position through the main camera, when on screen and in front.</summary>
    internal static Vector2 WorldTouchPoint(Screen screen, SceneObject o, string nameOrPath, int width, int height)
    {
        if (!o.ActiveInHierarchy) throw new ScenarioException($"\"{nameOrPath}\" is hidden");
        var camera = Camera.Main(screen) ?? throw new ScenarioException($"\"{screen.Name}\" has no camera to find \"{nameOrPath}\" through");
        var p = camera.WorldToScreenPoint(o.Transform.Position);
        var point = new Vector2(p.X, p.Y);
        if (p.Z <= 0 || !new UiRect(0, 0, width, height).Contains(point))
            throw new ScenarioException($"\"{nameOrPath}\" is not on the screen (at {point.X:0}, {point.Y:0})");
        return point;
    }

    void IScenarioTarget.PointerDown(Vector2 at) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Press, at));
    void IScenarioTarget.PointerMove(Vector2 at) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Move, at));
    void IScenarioTarget.PointerUp(Vector2 at) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Release, at));

    void IScenarioTarget.Type(string text) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Text, default, text));
    void IScenarioTarget.PressKey(string key) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Key, default, key));
    bool IScenarioTarget.InputDelivered => _input.ScriptedDelivered && _panelScripted.Count == 0;

    void IScenarioTarget.TapPanel(string nameOrPath)
    {
        if (_panel?.CurrentScreen is not { } screen) throw new ScenarioException("the simulator panel is hidden (Window:PanelWidth is 0)");
        var point = TouchPointOf(screen, _panel.Router, nameOrPath);
        _panelScripted.Enqueue((true, point));
        _panelScripted.Enqueue((false, point));
    }

    private (int W, int H)? _askedSize;

    void IScenarioTarget.ResizeWindow(int width, int height)
    {
        _askedSize = (width, height);
        Raylib.SetWindowSize(width, height);
    }

    bool IScenarioTarget.WindowResized => _askedSize is not { } s || (Raylib.GetScreenWidth() == s.W && Raylib.GetScreenHeight() == s.H && _window.Layout.Phone.Height > 0);

    void IScenarioTarget.SavePhoneScreenshot(string path)
    {
        var pixels = _window.ReadPhonePixels();
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        PictureFiles.SavePng(path, _window.PhonePixelWidth, _window.PhonePixelHeight, pixels);
    }

    void IScenarioTarget.SaveWindowScreenshot(string path)
    {
        if (!_windowPixelsReady) throw new InvalidOperationException("the window can only be captured while a frame is being drawn");
        var (w, h, rgba) = _window.ReadWindowPixels();
        PictureFiles.SavePng(path, w, h, rgba);
    }

    void IScenarioTarget.SaveStateDump(string path) =>
        StateDump.Write(path, this, Phone, InterfaceQuery.IsVisible, StateDump.TextOwnedBy, FrameWorkMilliseconds, _audio?.HasDevice ?? false, _audio?.SoundingVoices ?? 0, _audio?.VoicesStarted ?? 0, _panel?.CurrentScreen, FrameReadout(),
            _textures is { } textures ? (textures.Count, textures.GpuBytes) : null);

    private StateDump.Readout FrameReadout()
    {
        var r = Readout;
        return new StateDump.Readout(FramesPerSecond, r.GameMs, r.AllocatedBytes, r.PanelAllocatedBytes, r.UpdateMs, r.LayoutMs, r.DrawingMs, r.PanelMs, r.ComposeMs, r.EndOfDrawingMs,
            DriverOnOwnThread, r.DriverThreadMs, r.ProcessMs);
    }

    bool IScenarioTarget.TypingIsSecret =>
        (_panel?.Router.FocusedInput ?? _router?.FocusedInput) is { } focused && StateDump.IsSecret(focused);

    ICameraPictureSource? IScenarioTarget.SceneCameraSource => SceneCameraSource;

    /// <summary>The scene renderer the game plugs in for the simulated camera ("camera scene" in the panel and scenarios).</summary>
    public ICameraPictureSource? SceneCameraSource { get; set; }

    /// <summary>A drawer of scenes that are no screen (the simulated camera's city) on this window's GPU.</summary>
    public ISceneDrawer GpuDrawer => _gpuDrawer ??= new GpuSceneDrawer(this);
    private GpuSceneDrawer? _gpuDrawer;

    internal SceneRenderer? SceneRendererOrNull => _scene;

    /// <inheritdoc />
    protected internal override bool WarmUpShaders(ShaderCollection shaders)
    {
        // Before the window opens there is no GPU to prepare; the collection stays cold.
        if (_scene == null) return false;
        long start = Stopwatch.GetTimestamp();
        _scene.WarmUp(shaders, Rendering);
        Log.Log($"shaders: {shaders.Name} warmed up ({shaders.Variants.Count} variants) in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
        return true;
    }

    private SceneObject? FindElement(string nameOrPath) => CurrentScreen is { } s ? InterfaceQuery.Find(s, nameOrPath) : null;

    /// <inheritdoc />
    public override void Dispose()
    {
        base.Dispose();
        _panel?.Dispose();
        _audio?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _window.Dispose();
        _parts.Dispose();
    }
}
