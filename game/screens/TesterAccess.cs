using Wispwatch.Platform;

/// <summary>
/// The one tester-password flow of the launch gate (<see cref="StartScript"/>) and the home screen's tap target
/// (<see cref="TestMode"/>): open the panel with the focus in the password field, check the typed text on a worker (the
/// hash takes a noticeable fraction of a second, the frames go on meanwhile and the panel says it is checking), and back
/// off after a few wrong tries. The count of wrong tries is shared by every panel of the process, so a second panel is no
/// way round the wait, and kept with the settings (with when the wait ends, by the device's clock), so neither is a
/// restart of the game. A right password stores "Tester" = 1, tells <see cref="StatusChanged"/>, and hands over to the
/// component's own step (the gate hides itself, the tap target hides its element).
/// </summary>
public sealed class TesterAccess
{
    /// <summary>The key of the tester status in the settings store.</summary>
    public const string TesterKey = SettingsKeys.Tester;

    /// <summary>The feedback on a wrong password.</summary>
    public const string WrongPassword = "Password Incorrect \n Please Try Again";

    /// <summary>The feedback while the typed text is being checked.</summary>
    public const string Checking = "Checking…";

    /// <summary>Wrong tries allowed before each further wrong try makes the player wait (the wait starts with the fourth).</summary>
    public const int FreeTries = 3;

    /// <summary>The first wait, in seconds; it doubles with every further wrong try up to <see cref="LongestWait"/>.</summary>
    public const double FirstWait = 5;

    /// <summary>The longest wait after wrong tries, in seconds.</summary>
    public const double LongestWait = 300;

    private static int s_wrongTries;
    private static double s_waitUntil;
    private static bool s_loaded;

    private Task<bool>? _check;
    private Action? _onRight;
    private Text? _details;
    private Button? _submit;
    private long _shownWait = -1;

    /// <summary>Raised on the main thread when the device's tester status changes (granted here, or ended by the gate).</summary>
    public static event Action<bool>? StatusChanged;

    /// <summary>True when the device belongs to a tester ("Tester" holds 1).</summary>
    public static bool IsTester(ISettingsStore settings) => settings.HasKey(TesterKey) && settings.GetInt(TesterKey) == 1;

    /// <summary>Tells the screens that the tester status is now <paramref name="tester"/>.</summary>
    public static void AnnounceStatus(bool tester) => StatusChanged?.Invoke(tester);

    /// <summary>Forgets what this process knows of the wrong tries, as a new process run does (tests); the settings keep theirs.</summary>
    public static void ResetTries()
    {
        s_wrongTries = 0;
        s_waitUntil = 0;
        s_loaded = false;
    }

    // The first time in a run: the tries and the wait left from an earlier run, as the settings keep them. A wait is never
    // longer than the longest one, whatever the device's clock did meanwhile.
    private static void Load(EngineHost host)
    {
        if (s_loaded) return;
        s_loaded = true;
        var settings = host.Settings;
        s_wrongTries = Math.Max(s_wrongTries, settings.GetInt(SettingsKeys.TesterWrongTries));
        if (long.TryParse(settings.GetString(SettingsKeys.TesterWaitUntil), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out long until))
        {
            double left = Math.Clamp((until - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) / 1000.0, 0, LongestWait);
            s_waitUntil = Math.Max(s_waitUntil, host.Time.RealtimeSinceStartup + left);
        }
    }

    private static void Save(EngineHost host, double wait)
    {
        var settings = host.Settings;
        settings.SetInt(SettingsKeys.TesterWrongTries, s_wrongTries);
        if (wait > 0)
        {
            long until = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)Math.Ceiling(wait * 1000);
            settings.SetString(SettingsKeys.TesterWaitUntil, until.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        settings.Flush();
    }

    /// <summary>True while a typed text is being checked.</summary>
    public bool IsChecking => _check != null;

    /// <summary>Shows the password panel with the focus in its field, clearing what an earlier try left there.</summary>
    public void Open(SceneObject? panel, InputField? field, Text? details)
    {
        panel?.SetActive(true);
        if (field != null) field.Text = "";
        if (details != null && !IsChecking) details.Content = "";
        field?.ActivateInputField();
    }

    /// <summary>
    /// Starts checking <paramref name="typed"/> against <paramref name="password"/> (null: no password is configured, nothing
    /// matches); <paramref name="onRight"/> runs on the main thread once it matched. A submit while a check runs, or while
    /// the player must wait after wrong tries, only says so.
    /// </summary>
    public void Submit(EngineHost host, TesterPassword? password, string? typed, Text? details, Button? submit, Action onRight)
    {
        _details = details;
        if (IsChecking) return;
        Load(host);
        if (WaitLeft(host) > 0)
        {
            ShowWait(host);
            return;
        }
        _onRight = onRight;
        _submit = submit;
        if (submit != null) submit.Interactable = false;
        if (details != null) details.Content = Checking;
        var text = typed ?? "";
        _check = password == null ? Task.FromResult(false) : Task.Run(() => password.Matches(text));
    }

    /// <summary>Hands a finished check over on the main thread, and counts down a wait; call every frame.</summary>
    public void Update(EngineHost host)
    {
        if (_check == null)
        {
            if (_details != null && _shownWait >= 0) ShowWait(host);
            return;
        }
        if (!_check.IsCompleted) return;
        bool right = _check.IsCompletedSuccessfully && _check.Result;
        if (!_check.IsCompletedSuccessfully) host.Log.Error("the tester password could not be checked");
        _check = null;
        if (_submit != null) _submit.Interactable = true;
        if (right)
        {
            s_wrongTries = 0;
            s_waitUntil = 0;
            if (_details != null) _details.Content = "";
            var settings = host.Settings;
            settings.DeleteKey(SettingsKeys.TesterWrongTries);
            settings.DeleteKey(SettingsKeys.TesterWaitUntil);
            settings.SetInt(TesterKey, 1);
            settings.Flush();
            _onRight?.Invoke();
            AnnounceStatus(true);
            return;
        }
        s_wrongTries++;
        if (s_wrongTries > FreeTries)
        {
            double wait = Math.Min(LongestWait, FirstWait * Math.Pow(2, s_wrongTries - FreeTries - 1));
            s_waitUntil = host.Time.RealtimeSinceStartup + wait;
            Save(host, wait);
            ShowWait(host);
            return;
        }
        Save(host, 0);
        if (_details != null) _details.Content = WrongPassword;
    }

    private static double WaitLeft(EngineHost host) => s_waitUntil - host.Time.RealtimeSinceStartup;

    private void ShowWait(EngineHost host)
    {
        long seconds = (long)Math.Ceiling(WaitLeft(host));
        if (seconds == _shownWait || _details == null) return;
        if (seconds <= 0)
        {
            _shownWait = -1;
            _details.Content = WrongPassword;
            return;
        }
        _shownWait = seconds;
        _details.Content = $"{WrongPassword}\nToo many wrong tries: wait {seconds} s";
    }
}
