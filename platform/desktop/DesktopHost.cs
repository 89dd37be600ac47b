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

            var input = _input.Poll(_window.Layout, (_window.PhonePixelWidth, _window.PhonePixelHeight), (_window.PanelPixelWidth, _window.PanelPixelHeight), typingFocused: false);
            MovePhone(input, dt);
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

    private void DrawPhone()
    {
        var screen = CurrentScreen;
        if (screen != null) _scene!.DrawTargetCameras(screen);
        Raylib.BeginTextureMode(_window.PhoneTarget);
        Raylib.ClearBackground(Color.Black);
        if (screen != null) _scene!.DrawScreenCameras(screen, _window.PhonePixelWidth, _window.PhonePixelHeight);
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

    bool IScenarioTarget.IsElementVisible(string nameOrPath) => FindElement(nameOrPath) is { ActiveInHierarchy: true };

    void IScenarioTarget.Tap(string nameOrPath)
    {
        var element = FindElement(nameOrPath) ?? throw new ScenarioException($"no element \"{nameOrPath}\"");
        throw new ScenarioException($"\"{element.Name}\" has no place on the screen to touch");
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
        StateDump.Write(path, this, Phone, o => o.ActiveInHierarchy, _ => null);

    ICameraPictureSource? IScenarioTarget.SceneCameraSource => SceneCameraSource;

    /// <summary>The scene renderer the game plugs in for the simulated camera ("camera scene" in the panel and scenarios).</summary>
    public ICameraPictureSource? SceneCameraSource { get; set; }

    private SceneObject? FindElement(string nameOrPath) =>
        CurrentScreen is not { } s ? null : nameOrPath.Contains('/') ? s.Find(nameOrPath) : s.FindDeep(nameOrPath);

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
