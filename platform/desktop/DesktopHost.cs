using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The desktop target: one window with the phone screen (what the game sees and draws into) and the phone simulator panel
/// beside it. Runs the game's frames at the target frame rate, idling between them; the mouse is the finger, the wheel
/// pinches, the keyboard types into the focused input or walks the phone. With a scenario (<see cref="DesktopOptions.ScriptFile"/>)
/// the scenario drives the same window frame by frame and the run ends with it.
/// </summary>
public sealed class DesktopHost : EngineHost, IScenarioTarget
{
    private const float MaxFrameSeconds = 0.25f;
    private readonly DesktopParts _parts;
    private readonly DesktopWindow _window;
    private readonly DesktopInput _input = new();
    private FontLibrary? _fonts;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private InterfaceRenderer? _interface;
    private PointerRouter? _router;
    private readonly WheelPinch _pinch = new();
    private Vector2? _lastPhonePointer;
    private bool _phonePointerDown;
    private ScenarioRunner? _runner;
    private bool _windowPixelsReady;

    /// <summary>Creates the host; the window opens in <see cref="Run"/>.</summary>
    public DesktopHost(DesktopOptions options, ScreenRegistry screens) : this(options, screens, DesktopParts.Create(options)) { }

    private DesktopHost(DesktopOptions options, ScreenRegistry screens, DesktopParts parts) : base(parts.Services, screens, options.RandomSeed)
    {
        Options = options;
        _parts = parts;
        _window = new DesktopWindow(options.PhoneWidth, options.PhoneHeight, options.PanelWidth);
        parts.Phone.Permissions.PromptChanged += () => SetFocused(parts.Phone.Permissions.PendingPrompt == null);
    }

    /// <summary>How the host was started.</summary>
    public DesktopOptions Options { get; }
    /// <summary>The simulated phone the panel and scenarios drive.</summary>
    public SimulatedPhone Phone => _parts.Phone;
    /// <summary>The debug log (what the panel's console shows).</summary>
    public MemoryDebugLog DebugLog => _parts.Log;
    /// <summary>Why the scenario failed, or null.</summary>
    public string? ScenarioFailure => _runner?.Failure;
    /// <summary>Frames per second over the last second, as the panel shows it.</summary>
    public int MeasuredFps { get; private set; }

    /// <summary>
    /// Opens the window, loads <paramref name="firstScreen"/> and runs until the window closes, the app quits, or the scenario ends.
    /// </summary>
    /// <returns>0 after a normal end; 1 when the scenario failed.</returns>
    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    /// <exception cref="ScenarioException">The scenario file cannot be read.</exception>
    public int Run(string firstScreen)
    {
        var script = Options.ScriptFile != null ? ScenarioScript.Load(Options.ScriptFile) : null;
        _window.Open(Options.Title);
        _fonts = new FontLibrary(FontFinder.Find(), Log);
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _interface = new InterfaceRenderer(_fonts, _textures);
        _router = InterfaceSetup.Install(this, new RaylibTextMeasurer(_fonts));
        if (script != null) _runner = new ScenarioRunner(script, this, Options.OutputFolder, Log);
        LoadScreen(firstScreen);
        int appliedRate = -1;
        bool first = true;
        while (!_window.CloseRequested && !Phone.App.QuitRequested)
        {
            if (Time.TargetFrameRate != appliedRate)
            {
                appliedRate = Time.TargetFrameRate;
                Raylib.SetTargetFPS(appliedRate > 0 ? appliedRate : 60);
            }
            float real = first ? 1f / Math.Max(1, appliedRate) : Raylib.GetFrameTime();
            first = false;
            float dt = Math.Min(real, MaxFrameSeconds);
            MeasuredFps = Raylib.GetFPS();
            if (_window.UpdateLayout()) Phone.Device.Resize(_window.PhonePixelWidth, _window.PhonePixelHeight);

            var input = _input.Poll(_window.Layout, (_window.PhonePixelWidth, _window.PhonePixelHeight), (_window.PanelPixelWidth, _window.PanelPixelHeight), typingFocused: _router!.FocusedInput != null);
            MovePhone(input, dt);
            DeliverToPhone(input);
            Phone.Advance(dt);
            _parts.Http.Pump();
            RunFrame(dt, real);

            DrawPhone();
            DrawPanel();
            Raylib.BeginDrawing();
            _window.Compose();
            _windowPixelsReady = true;
            _runner?.Step();
            _windowPixelsReady = false;
            Raylib.EndDrawing();
            if (_runner is { Finished: true }) break;
        }
        if (_runner != null) File.WriteAllLines(Path.Combine(_runner.OutputFolder, "log.txt"), Log.Lines);
        return _runner?.Failure != null ? 1 : 0;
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

    /// <summary>Hands the frame's touches, pinch, typing and keys to the game's pointer routing.</summary>
    private void DeliverToPhone(FrameInput input)
    {
        var router = _router!;
        const int finger = 0;
        if (input.Pressed && input.PhonePointer is { } down)
        {
            router.QueuePointerDown(finger, down);
            _phonePointerDown = true;
        }
        else if (_phonePointerDown && input.PhonePointer is { } held && held != _lastPhonePointer)
            router.QueuePointerMove(finger, held);
        if (input.Released && _phonePointerDown)
        {
            router.QueuePointerUp(finger, input.PhonePointer ?? _lastPhonePointer ?? Vector2.Zero);
            _phonePointerDown = false;
        }
        _lastPhonePointer = input.PhonePointer;
        _pinch.Frame(router, input.Wheel, input.PhonePointer, Time.RealtimeSinceStartup);
        if (input.Typed.Length > 0) router.QueueText(input.Typed);
        foreach (var key in input.Keys)
            if (KeyOf(key) is { } k) router.QueueKey(k);
    }

    private static Key? KeyOf(string name) => name switch
    {
        "enter" => Key.Enter, "backspace" => Key.Backspace, "delete" => Key.Delete, "escape" => Key.Escape,
        "left" => Key.Left, "right" => Key.Right, "home" => Key.Home, "end" => Key.End,
        _ => null,
    };

    private void DrawPhone()
    {
        var screen = CurrentScreen;
        if (screen != null) _scene!.DrawTargetCameras(screen);
        Raylib.BeginTextureMode(_window.PhoneTarget);
        Raylib.ClearBackground(Color.Black);
        if (screen != null)
        {
            _scene!.DrawScreenCameras(screen, _window.PhonePixelWidth, _window.PhonePixelHeight);
            _interface!.Draw(screen, _router!.Layout, _window.PhonePixelHeight, Time.RealtimeSinceStartup);
        }
        Raylib.EndTextureMode();
    }

    private void DrawPanel()
    {
        Raylib.BeginTextureMode(_window.PanelTarget);
        Raylib.ClearBackground(new Color(36, 38, 44, 255));
        Raylib.EndTextureMode();
    }

    /// <inheritdoc />
    protected override void BeforeFrame() { }

    EngineHost IScenarioTarget.Host => this;

    bool IScenarioTarget.IsElementVisible(string nameOrPath) => FindElement(nameOrPath) is { } o && InterfaceQuery.IsVisible(o);

    void IScenarioTarget.Tap(string nameOrPath)
    {
        var point = TouchPointOf(nameOrPath);
        _input.Enqueue(new ScriptedInput(ScriptedInputKind.Press, point));
        _input.Enqueue(new ScriptedInput(ScriptedInputKind.Release, point));
    }

    /// <summary>
    /// Where a finger would touch the element: the centre of its visible rectangle, provided that nothing unrelated covers it
    /// there (a scenario must not tap through a dialog).
    /// </summary>
    private Vector2 TouchPointOf(string nameOrPath)
    {
        var screen = CurrentScreen ?? throw new ScenarioException("no screen is running");
        var o = FindElement(nameOrPath) ?? throw new ScenarioException($"no element \"{nameOrPath}\" on \"{screen.Name}\"");
        if (!InterfaceQuery.IsVisible(o)) throw new ScenarioException($"\"{nameOrPath}\" is hidden");
        var rt = o.GetComponent<RectTransform>() ?? throw new ScenarioException($"\"{nameOrPath}\" is not an interface element (it has no rectangle)");
        _router!.Layout.Refresh(screen);
        var visible = rt.ScreenRect.Intersect(rt.ClipRect).Intersect(new UiRect(0, 0, ScreenWidth, ScreenHeight));
        if (visible.Width <= 0 || visible.Height <= 0) throw new ScenarioException($"\"{nameOrPath}\" is outside the screen ({rt.ScreenRect})");
        var point = visible.Center;
        var hit = _router.Hit(screen, point, out _);
        if (hit != null && hit != o && !IsBelow(hit, o) && !IsBelow(o, hit))
            throw new ScenarioException($"\"{nameOrPath}\" is covered at ({point.X:0}, {point.Y:0}) by \"{hit.PathFromRoot}\"");
        return point;
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    void IScenarioTarget.Type(string text) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Text, default, text));
    void IScenarioTarget.PressKey(string key) => _input.Enqueue(new ScriptedInput(ScriptedInputKind.Key, default, key));
    bool IScenarioTarget.InputDelivered => _input.ScriptedDelivered;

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
        StateDump.Write(path, this, Phone, InterfaceQuery.IsVisible, TextOwnedBy);

    /// <summary>The text an element itself shows (its own text or input), not one of its children's, so a dump lists each text once.</summary>
    private static string? TextOwnedBy(SceneObject o) =>
        o.GetComponent<InputField>() is { } input ? input.Text : o.GetComponent<Text>()?.Content;

    ICameraPictureSource? IScenarioTarget.SceneCameraSource => SceneCameraSource;

    /// <summary>The scene renderer the game plugs in for the simulated camera ("camera scene" in the panel and scenarios).</summary>
    public ICameraPictureSource? SceneCameraSource { get; set; }

    private SceneObject? FindElement(string nameOrPath) => CurrentScreen is { } s ? InterfaceQuery.Find(s, nameOrPath) : null;

    /// <inheritdoc />
    public override void Dispose()
    {
        base.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _window.Dispose();
        _parts.Dispose();
    }
}
