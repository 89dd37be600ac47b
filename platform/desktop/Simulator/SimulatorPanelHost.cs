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
    /// The panel keeps its width; in a window too short for all of it, it shrinks until everything fits, so every control
    /// stays within reach.
    /// </summary>
    private void FitToHeight()
    {
        if (CurrentScreen is not { } screen) return;
        foreach (var scaler in screen.All<CanvasScaler>())
        {
            var r = scaler.ReferenceResolution;
            float match = Device.ScreenHeight / r.Y < Device.ScreenWidth / r.X ? 1f : 0f;
            if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
        }
    }
}
