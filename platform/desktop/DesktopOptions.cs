namespace Wispwatch.Platform.Desktop;

/// <summary>How the desktop target starts: window, phone, folders and the optional scenario to run.</summary>
public sealed class DesktopOptions
{
    /// <summary>Width of the phone screen in logical pixels (portrait).</summary>
    public int PhoneWidth { get; init; } = 540;
    /// <summary>Height of the phone screen in logical pixels.</summary>
    public int PhoneHeight { get; init; } = 960;
    /// <summary>Width of the simulator panel beside the phone, logical pixels; 0 hides it.</summary>
    public int PanelWidth { get; init; } = 380;
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Wispwatch";
    /// <summary>Folder of the named resources (assets/Resources).</summary>
    public string? ResourcesFolder { get; init; }
    /// <summary>The settings file of the player profile; null uses the profile's default file under the user's data folder.</summary>
    public string? SettingsFile { get; init; }
    /// <summary>Name of the player profile whose settings are used.</summary>
    public string Profile { get; init; } = "default";
    /// <summary>The city configuration (the shared city model's file naming its map data beside it) the simulator's mini map
    /// draws; null or unreadable shows a grid instead.</summary>
    public string? CityMapFile { get; init; }
    /// <summary>Where the phone stands at start, degrees (the app gives the city's centre unless told otherwise).</summary>
    public double StartLatitude { get; init; }
    /// <summary>Where the phone stands at start, degrees.</summary>
    public double StartLongitude { get; init; }
    /// <summary>Seed of the game's random source and of the simulated GPS noise; null for a fresh seed.</summary>
    public int? RandomSeed { get; init; }
    /// <summary>A scenario to run frame by frame instead of waiting for a person; null for an interactive window.</summary>
    public string? ScriptFile { get; init; }
    /// <summary>Where a scenario writes its screenshots, dumps and log.</summary>
    public string OutputFolder { get; init; } = "out";
    /// <summary>
    /// Start as a fresh install of the app: the profile's stored settings and the phone's remembered permissions are
    /// removed before the game starts.
    /// </summary>
    public bool FreshInstall { get; init; }
    /// <summary>Whether the permissions start granted (scenarios usually answer prompts themselves).</summary>
    public bool GrantPermissionsAtStart { get; init; }
    /// <summary>A TrueType or OpenType font file to draw text with; null finds the system's (fontconfig, then common paths).</summary>
    public string? FontFile { get; init; }
    /// <summary>Echo of the debug log (the console), or null.</summary>
    public TextWriter? LogEcho { get; init; }
    /// <summary>Shows where each frame's time goes in the phone's corner from the start (F3 switches it at any time).</summary>
    public bool ShowPhaseTimes { get; init; }
    /// <summary>
    /// Whether the OpenGL driver takes the drawing calls on a thread of its own where it can (Mesa), so the game's thread
    /// only queues them; false keeps the driver's work on the game's thread.
    /// </summary>
    public bool DriverThread { get; init; } = true;

    /// <summary>Seconds without a touch before the simulated phone's screen dims and sleeps; 0 never sleeps. Default 30.</summary>
    public double SleepAfterSeconds { get; init; } = 30;

    /// <summary>Whether the simulated phone has a network when the game starts (the panel's switch changes it later). Default true.</summary>
    public bool NetworkAtStart { get; init; } = true;
}
