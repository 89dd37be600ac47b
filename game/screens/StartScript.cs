using System.Collections;
using Wispwatch.Platform;

/// <summary>
/// The launch gate: a full-screen panel over the screen it sits on until the event's window is confirmed by the date
/// service. It lets the player in, counts down to the start, says goodbye after the end, or reports a failed check.
/// Testers get past a counting gate with the password.
/// </summary>
public class StartScript : Component
{
    /// <summary>First moment of the event window, in the date service's clock.</summary>
    public static DateTime startTime = LaunchGateConfiguration.DefaultStart;

    /// <summary>Last moment of the event window, in the date service's clock.</summary>
    public static DateTime endTime = LaunchGateConfiguration.DefaultEnd;

    /// <summary>The testers' password (kept as a hash); null until the configuration sets it, and then nothing matches.</summary>
    public static TesterPassword? password;

    /// <summary>The gate has been passed in this process run.</summary>
    public static bool unlocked;

    /// <summary>Base address of the date service; the gate asks {address}/CheckDate.</summary>
    public static Uri? dateServiceAddress;

    /// <summary>Why there is no date service to ask (the app's own could not start), shown on the failed page; none otherwise.</summary>
    public static string? dateServiceUnavailable;

    public SceneObject? testModePanel;
    public InputField? passwordField;
    public CanvasScaler? mainCanvas;
    public Button? CloseButton;
    public Button? TestModeButton;
    public Button? TryAgainButton;
    public Button? ClaimRewards;
    public Text? TitleText;
    public Text? DetailsText;
    public DateTime CurrentTime;
    public bool setTimer;
    public Text? passwordDetails;

    /// <summary>Where the transport's error goes in small type under the failed page's message; optional (layout).</summary>
    public Text? errorDetails;

    /// <summary>The panel's submit button, kept from taps while a password is being checked; optional (layout).</summary>
    public Button? submitPasswordButton;

    /// <summary>A repeated check shows its checking page at least this long, so the player sees that it is trying.</summary>
    public const float RetryPageSeconds = 0.8f;

    private readonly TesterAccess _access = new();
    private Routine? _check;
    private bool _retrying;

    /// <summary>The whole seconds the countdown text shows, so a frame within the same second writes nothing.</summary>
    private long _shownSeconds = -1;

    protected override void Start()
    {
        CanvasScaling.MatchHeightOnWideScreens(Host, mainCanvas);

        var buttons = SceneObject.FindChild("buttonsPanel");
        CloseButton = buttons?.FindChild("CloseApp")?.GetComponent<Button>();
        TestModeButton = buttons?.FindChild("TestMode")?.GetComponent<Button>();
        TryAgainButton = buttons?.FindChild("TryAgain")?.GetComponent<Button>();
        ClaimRewards = buttons?.FindChild("ClaimRewards")?.GetComponent<Button>();
        TitleText = SceneObject.FindChild("TitleText")?.GetComponent<Text>();
        DetailsText = SceneObject.FindChild("DetailsText")?.GetComponent<Text>();
        passwordDetails = testModePanel?.FindChild("DetailsText")?.GetComponent<Text>();

        if (unlocked)
        {
            SceneObject.SetActive(false);
            return;
        }

        _check = StartRoutine(checkTime());
    }

    /// <summary>Asks the date service and judges the answer.</summary>
    public IEnumerator checkTime()
    {
        if (dateServiceAddress == null)
        {
            connectionFailed(dateServiceUnavailable ?? "No date service address is configured.");
            yield break;
        }

        // The transport's own time limit ends a request to a service that does not answer.
        double started = Host.Time.RealtimeSinceStartup;
        var request = Host.Services.Http.Get(checkDateUrl(dateServiceAddress));
        yield return request;
        if (_retrying)
        {
            // A refused connection fails within a frame: without a pause the player would not see the check happen.
            _retrying = false;
            while (Host.Time.RealtimeSinceStartup - started < RetryPageSeconds) yield return null;
        }
        processResult(request);
    }

    /// <summary>Judges a finished request: the event is running, not yet, no more, or the check failed.</summary>
    public void processResult(HttpRequest request)
    {
        if (request.Error != null)
        {
            connectionFailed(request.Error);
            return;
        }

        if (!DateAnswer.TryParse(request.Text, out var now, out var parseError))
        {
            connectionFailed(DateAnswer.FailureText(request.Text, parseError));
            return;
        }

        CurrentTime = now;
        if (CurrentTime < startTime)
        {
            tooEarly();
            return;
        }
        if (CurrentTime > endTime)
        {
            tooLate();
            return;
        }

        SceneObject.SetActive(false);
        var settings = Host.Settings;
        if (settings.HasKey(SettingsKeys.Tester))
        {
            bool wasTester = settings.GetInt(SettingsKeys.Tester) != 0;
            settings.SetInt(SettingsKeys.Tester, 0);
            settings.Flush();
            // The screens follow the verdict: a former tester loses the test controls at once.
            if (wasTester) TesterAccess.AnnounceStatus(false);
        }
        unlocked = true;
    }

    public void tooEarly()
    {
        setText(TitleText, "The Wispwatch will start in");
        show(DetailsText, true);
        show(TestModeButton, true);
        show(CloseButton, true);
        _shownSeconds = -1;
        setTimer = true;
    }

    public void tooLate()
    {
        setText(TitleText, "The Wispwatch, has finished - Thank You for Playing.");
        show(CloseButton, true);
        show(ClaimRewards, true);
    }

    public void connectionFailed(string error)
    {
        // With a place for it, the transport's error stands in small type under the message instead of at heading size.
        if (errorDetails != null)
        {
            setText(TitleText, "Could not connect to the internet, please connect and try again.\n");
            errorDetails.Content = error;
            errorDetails.SceneObject.SetActive(true);
        }
        else
            setText(TitleText, "Could not connect to the internet, please connect and try again.\n" + error);
        show(TryAgainButton, true);
        show(CloseButton, true);
    }

    public void ResetPage()
    {
        setText(TitleText, "Checking Internet Access\nPlease Wait");
        show(TryAgainButton, false);
        show(CloseButton, false);
        show(DetailsText, false);
        if (errorDetails != null) errorDetails.SceneObject.SetActive(false);
        setTimer = false;
    }

    protected override void Update()
    {
        _access.Update(Host);
        if (!setTimer) return;

        CurrentTime = CurrentTime.AddTicks((long)(Host.Time.DeltaTime * (double)TimeSpan.TicksPerSecond));
        var remaining = startTime - CurrentTime;
        if (remaining <= TimeSpan.Zero)
        {
            // The start has come: ask again rather than count on into negative numbers. The check starts from a
            // clean page, without the tester entry of the countdown.
            setText(DetailsText, CountdownText.Format(TimeSpan.Zero));
            show(TestModeButton, false);
            testModePanel?.SetActive(false);
            tryAgain();
            return;
        }

        var wholeSeconds = remaining.Ticks / TimeSpan.TicksPerSecond;
        if (wholeSeconds == _shownSeconds) return;
        _shownSeconds = wholeSeconds;
        setText(DetailsText, CountdownText.Format(remaining));
    }

    /// <summary>
    /// The countdown counts frame time, which stands still while the app is paused: after a pause it would be behind by
    /// the whole pause. So a countdown that resumes asks the date service again instead.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && setTimer) tryAgain();
    }

    /// <summary>Starts the check again from the checking page.</summary>
    public void tryAgain()
    {
        ResetPage();
        _retrying = true;
        if (_check != null) StopRoutine(_check);
        _check = StartRoutine(checkTime());
    }

    /// <summary>After the event: the offers screen.</summary>
    public void claimRewards() => Host.LoadScreen("QrReader");

    /// <summary>Tester entry: a known tester passes at once, anyone else gets the password panel.</summary>
    public void testMode()
    {
        if (TesterAccess.IsTester(Host.Settings))
        {
            SceneObject.SetActive(false);
            unlocked = true;
            return;
        }

        _access.Open(testModePanel, passwordField, passwordDetails);
    }

    public void backButton() => testModePanel?.SetActive(false);

    /// <summary>Checks the typed password (on a worker; the panel says it is checking); a right one lets the tester in.</summary>
    public void submitButton() =>
        _access.Submit(Host, password, passwordField?.Text, passwordDetails, submitPasswordButton, () =>
        {
            SceneObject.SetActive(false);
            testModePanel?.SetActive(false);
            unlocked = true;
        });

    /// <summary>True while a typed password is being checked.</summary>
    public bool checkingPassword => _access.IsChecking;

    /// <summary>Quits the app (the "CloseApp" button).</summary>
    public void closeApp() => Host.Services.App.Quit();

    internal static string checkDateUrl(Uri address) => address.AbsoluteUri.TrimEnd('/') + "/CheckDate";

    private static void setText(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    private static void show(Component? element, bool shown) => element?.SceneObject.SetActive(shown);
}
