namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The simulator panel's own engine: a second screen tree beside the game's, drawn with the same widgets and fed by the
/// mouse when it is over the panel. It shares the game's services except the display, so the game never sees it.
/// </summary>
internal sealed class SimulatorPanelHost : EngineHost
{
    public const string ScreenName = "Simulator";

    private SimulatorPanelHost(PlatformServices services, ScreenRegistry screens, SimulatedDevice device) : base(services, screens)
    {
        Device = device;
    }

    /// <summary>The panel's display (its size in pixels).</summary>
    public SimulatedDevice Device { get; }

    /// <summary>Routes the panel's pointers and keys.</summary>
    public PointerRouter Router { get; private set; } = null!;

    public static SimulatorPanelHost Create(PlatformServices game, SimulatorContext context, int width, int height, ITextMeasurer measurer)
    {
        var device = new SimulatedDevice(Math.Max(1, width), Math.Max(1, height)) { IsMobilePlatform = false };
        var services = new PlatformServices
        {
            Settings = game.Settings, Resources = game.Resources, Http = game.Http, Location = game.Location, Gyroscope = game.Gyroscope,
            Compass = game.Compass, Cameras = game.Cameras, Permissions = game.Permissions, App = game.App, Device = device, Log = game.Log,
        };
        var screens = new ScreenRegistry().Add(ScreenName, (root, host) => SimulatorPanel.Build(root, context));
        var host = new SimulatorPanelHost(services, screens, device);
        host.Router = InterfaceSetup.Install(host, measurer);
        host.LoadScreen(ScreenName);
        return host;
    }

    /// <summary>Runs one frame of the panel.</summary>
    public void Frame(float seconds)
    {
        FitToHeight();
        RunFrame(seconds, seconds);
    }

    /// <summary>
    /// The panel's scale follows its width (a narrower panel is a little smaller, never shrunk to fit the height, which
    /// made its text unreadable in a short window); a window too short for all of it scrolls the page, and a taller one
    /// lets the page, and the debug console at its foot, grow.
    /// </summary>
    private void FitToHeight()
    {
        if (CurrentScreen is not { } screen) return;
        foreach (var scaler in screen.All<CanvasScaler>())
        {
            if (scaler.MatchWidthOrHeight != 0f) scaler.MatchWidthOrHeight = 0f;
            float scale = Device.ScreenWidth / MathF.Max(1, scaler.ReferenceResolution.X);
            float height = MathF.Max(SimulatorPanel.PageHeight, Device.ScreenHeight / MathF.Max(scale, 1e-3f));
            if (scaler.SceneObject.FindChild("Scroller")?.FindChild(SimulatorPanel.PageName)?.GetComponent<RectTransform>() is { } page
                && MathF.Abs(page.SizeDelta.Y - height) > 0.5f)
                page.SizeDelta = page.SizeDelta with { Y = height };
        }
    }
}
