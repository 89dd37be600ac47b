namespace Wispwatch.Platform;

/// <summary>
/// The simulated phone's application interfaces. Intents are recorded and logged as the phone would receive them; the
/// app-details settings intent opens the simulator's app settings page. Web addresses are recorded, and only http and https
/// ones are accepted (others are logged and ignored).
/// </summary>
public sealed class SimulatedAppPlatform : IAppPlatform
{
    /// <summary>The action of the intent that opens an app's settings page.</summary>
    public const string AppDetailsSettings = "android.settings.APPLICATION_DETAILS_SETTINGS";

    private readonly IDebugLog _log;
    private readonly List<AppIntent> _intents = new();
    private readonly List<string> _urls = new();

    internal SimulatedAppPlatform(IDebugLog log, string packageName)
    {
        _log = log;
        PackageName = packageName;
    }

    /// <inheritdoc />
    public string PackageName { get; }
    /// <inheritdoc />
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// True while the simulator shows the app's settings page. The app is in the background meanwhile, as on a phone:
    /// <see cref="SettingsPageChanged"/> tells the host, which pauses the game and resumes it on the way back.
    /// </summary>
    public bool SettingsPageOpen
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            SettingsPageChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the settings page opens (true) or closes (false).</summary>
    public event Action<bool>? SettingsPageChanged;
    /// <summary>Intents started so far.</summary>
    public IReadOnlyList<AppIntent> Intents => _intents;
    /// <summary>Web addresses opened so far.</summary>
    public IReadOnlyList<string> OpenedUrls => _urls;
    /// <summary>Raised when a web address is opened; the desktop target may hand it to the system's browser.</summary>
    public event Action<string>? UrlOpened;
    /// <summary>Raised when the app asks to quit.</summary>
    public event Action? QuitAsked;

    /// <inheritdoc />
    public void StartActivity(AppIntent intent)
    {
        _intents.Add(intent);
        _log.Log($"intent: action={intent.Action} data={intent.Data ?? "(none)"} flags=0x{intent.Flags:X8}" +
                 (intent.Categories is { Count: > 0 } c ? $" categories={string.Join(",", c)}" : ""));
        if (intent.Action == AppDetailsSettings) SettingsPageOpen = true;
    }

    /// <inheritdoc />
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return;
        }
        _urls.Add(uri.AbsoluteUri);
        _log.Log($"open url: {uri.AbsoluteUri}");
        UrlOpened?.Invoke(uri.AbsoluteUri);
    }

    /// <inheritdoc />
    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }
}
