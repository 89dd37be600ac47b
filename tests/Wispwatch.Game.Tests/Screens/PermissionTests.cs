/*
 * Runs the camera and location permission components on a headless host, with a simulated phone
 * whose permissions the test sets, answers or forgets. Most tests open a small screen through
 * Fixture, call a component or answer its prompt, let simulated time run, and then check panel
 * visibility, the phone's pending prompt and the events heard. The camera state is read from the
 * static CameraPermission._isAuthorized, which outlives any one screen. The last three tests use
 * the real home screen with a scripted date server, where the launch gate comes before the
 * permission questions.
 */
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Screens;

public sealed class PermissionTests
{
    private const string Camera = PermissionNames.Camera;
    private const string FineLocation = PermissionNames.FineLocation;

    /// <summary>A screen with the two permission components, their panels, and a record of what the camera state told.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Holds the events of all three handlers in the order they fire, so a test can check order
        /// as well as content. Opening the screen again adds to the same list.
        /// </summary>
        public readonly List<string> Heard = new();
        public readonly HeadlessHost Host;
        /// <summary>
        /// Null until Host.Open has run Build, and replaced by a new component each time the screen
        /// is opened again.
        /// </summary>
        public CameraPermission CameraPermission = null!;
        public LocationPermission LocationPermission = null!;

        /// <summary>
        /// The order matters: the permissions are set after the host exists but before the screen
        /// opens, because the camera component looks at them as it starts. Without a callback both
        /// permissions are undecided, and opening the screen raises the camera prompt.
        /// </summary>
        public Fixture(Action<SimulatedPermissions>? before = null)
        {
            GameHosts.ResetGameState(new Uri("http://127.0.0.1:1/"));
            var screens = new ScreenRegistry().Add("Permissions", Build);
            Host = new HeadlessHost(screens);
            before?.Invoke(Host.Phone.Permissions);
            Host.Open("Permissions");
        }

        public SimulatedPermissions Permissions => Host.Phone.Permissions;

        /// <summary>
        /// Wires the components by hand. The handlers are attached here, before the component's
        /// first announcement, so even the one made at start reaches Heard.
        /// </summary>
        private void Build(SceneObject root, EngineHost host)
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            // Both notices are left active, so a test that finds them hidden proves that the
            // component hid them.
            var ios = Widgets.Panel(canvas, "IosNotice").SceneObject;
            var android = Widgets.Panel(canvas, "AndroidNotice").SceneObject;
            var cameraPanel = Widgets.Panel(canvas, "CameraPanel").SceneObject;
            // Starts hidden, so seeing it later shows that the component raised it together with
            // the camera prompt.
            cameraPanel.SetActive(false);
            var holder = canvas.CreateChild("Holder");
            CameraPermission = holder.AddComponent<CameraPermission>();
            CameraPermission.textNotAuthorizedIOS = ios;
            CameraPermission.textNotAuthorizedAndroid = android;
            // The field is called locationPanel, but on the camera component it takes the camera's
            // explanation panel.
            CameraPermission.locationPanel = cameraPanel;
            CameraPermission.onAuthorized += v => Heard.Add($"authorized {v}");
            CameraPermission.onNotAuthorized += v => Heard.Add($"not authorized {v}");
            // The state arrives as a number: the tests below see 1 with NOT_AUTHORIZED and 2 with
            // AUTHORIZED.
            CameraPermission.OnVariableChange += s => Heard.Add($"state {s}");

            var panel = Widgets.Panel(canvas, "LocationPanel").SceneObject;
            var title = Widgets.Panel(canvas, "TitlePanel").SceneObject;
            // The title and both buttons start hidden while the location panel stays up, so each
            // later change of visibility comes from LocationPermission.
            title.SetActive(false);
            var settings = Widgets.Button(panel, "LocationButton", "Settings").SceneObject;
            settings.SetActive(false);
            var close = Widgets.Button(panel, "CloseButton", "Close").SceneObject;
            close.SetActive(false);
            LocationPermission = holder.AddComponent<LocationPermission>();
            LocationPermission.locationPanel = panel;
            LocationPermission.titlePanel = title;
            LocationPermission.LocationButton = settings;
            LocationPermission.CloseButton = close;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_granted_camera_is_authorized_at_start_and_told_once()
    {
        // Granted before the screen opens, so no prompt is raised and the state is already
        // AUTHORIZED before this test runs any time.
        using var f = new Fixture(p => p.Set(Camera, true));

        Assert.Equal(PermissionStates.AUTHORIZED, CameraPermission._isAuthorized);
        f.Host.RunFor(5);

        // Five seconds take in several of the once-a-second checks, so a single entry shows that
        // an unchanged state is not told again. The two kinds of entry are filtered apart, so
        // their order is not tested here.
        Assert.Equal(["authorized True"], f.Heard.Where(h => !h.StartsWith("state")));
        Assert.Equal(["state 2"], f.Heard.Where(h => h.StartsWith("state")));
        Assert.Null(f.Permissions.PendingPrompt);
        Assert.False(f.Host.IsVisible("IosNotice"));
        Assert.False(f.Host.IsVisible("AndroidNotice"));
        Assert.False(f.Host.IsVisible("CameraPanel"));
    }

    [Fact]
    public void A_refused_camera_is_told_at_the_first_check_and_a_later_grant_at_the_next()
    {
        using var f = new Fixture();
        Assert.Equal(Camera, f.Permissions.PendingPrompt);
        Assert.True(f.Host.IsVisible("CameraPanel"));
        Assert.Equal(PermissionStates.DEFAULT, CameraPermission._isAuthorized);

        // The answer alone tells nothing. The component acts on it at its first timed check, which
        // the two runs below place between 1.9 and 2.1 seconds after the start.
        f.Permissions.Answer(false);
        f.Host.RunFor(1.9);
        Assert.Empty(f.Heard);

        f.Host.RunFor(0.2);
        Assert.Equal(PermissionStates.NOT_AUTHORIZED, CameraPermission._isAuthorized);
        // The state change is told before the authorized or not authorized event, and the refusal
        // event carries False.
        Assert.Equal(["state 1", "not authorized False"], f.Heard);
        Assert.True(f.Host.IsVisible("AndroidNotice"));

        // Three more seconds of checks find the same refusal, so the count stays at the two
        // entries already heard.
        f.Host.RunFor(3);
        Assert.Equal(2, f.Heard.Count);

        f.Permissions.Set(Camera, true); // on the app's settings page
        // Just over one second, enough for the next check to find the grant wherever the last one
        // fell.
        f.Host.RunFor(1.05);
        Assert.Equal(PermissionStates.AUTHORIZED, CameraPermission._isAuthorized);
        Assert.Equal(["state 1", "not authorized False", "state 2", "authorized True"], f.Heard);
        Assert.False(f.Host.IsVisible("AndroidNotice"));
    }

    [Fact]
    public void Writing_the_same_state_twice_tells_once()
    {
        using var f = new Fixture(p => p.Set(Camera, true));
        // Drops what was told at the start, so that only the two writes below are counted.
        f.Heard.Clear();

        // Writes through the property, whose setter raises the events. The second write finds the
        // value already there and stays silent.
        f.CameraPermission.isAuthorized = PermissionStates.NOT_AUTHORIZED;
        f.CameraPermission.isAuthorized = PermissionStates.NOT_AUTHORIZED;

        Assert.Equal(["state 1", "not authorized False"], f.Heard);
    }

    [Fact]
    public void A_new_screen_starts_the_state_from_default_again()
    {
        using var f = new Fixture(p => p.Set(Camera, true));
        Assert.Equal(PermissionStates.AUTHORIZED, CameraPermission._isAuthorized);

        // Switched off in the app's settings page, the permission is asked for again, as a phone does.
        f.Permissions.Forget(Camera);
        // The state is static and still AUTHORIZED from the first visit, so the new component has
        // to put it back to DEFAULT. Otherwise the forgotten permission would still count as
        // granted.
        f.Host.Open("Permissions");

        Assert.Equal(Camera, f.Permissions.PendingPrompt);
        Assert.Equal(PermissionStates.DEFAULT, CameraPermission._isAuthorized);
    }

    [Fact]
    public void Asking_for_location_keeps_the_ways_out_back_while_the_prompt_is_up_and_the_panel_goes_soon_after_a_yes()
    {
        // Granting the camera keeps its prompt away, so the pending prompt checked below can only
        // be the location one.
        using var f = new Fixture(p => p.Set(Camera, true));

        f.LocationPermission.checkPermision();
        Assert.Equal(FineLocation, f.Permissions.PendingPrompt);
        // Nothing stands beside the phone's own question: the ways out wait for its answer.
        f.Host.RunFor(1);
        Assert.False(f.Host.IsVisible("LocationButton"));
        Assert.False(f.Host.IsVisible("CloseButton"));
        Assert.True(f.Host.IsVisible("LocationPanel"));

        f.Permissions.Answer(true);
        // RunUntil gives back the number of frames it ran, and multiplying by FrameSeconds turns
        // that into simulated seconds.
        var frames = f.Host.RunUntil(() => !f.Host.IsVisible("LocationPanel"), 1, "the location panel hiding");

        // One frame is added to the tenth of a second because a change shows only on a whole
        // frame. With frames of 0.02 seconds, for example, the limit would be 0.12 seconds, or six
        // frames.
        Assert.InRange(frames * f.Host.FrameSeconds, 0, 0.1 + f.Host.FrameSeconds);
    }

    [Fact]
    public void A_no_to_the_location_question_brings_the_ways_out_within_a_tenth_of_a_second()
    {
        using var f = new Fixture(p => p.Set(Camera, true));
        f.LocationPermission.checkPermision();

        f.Permissions.Answer(false);
        // Both buttons must be visible on the same frame for the wait to end.
        var frames = f.Host.RunUntil(() => f.Host.IsVisible("LocationButton") && f.Host.IsVisible("CloseButton"), 1, "the ways out");

        Assert.InRange(frames * f.Host.FrameSeconds, 0, 0.1 + f.Host.FrameSeconds);
        Assert.True(f.Host.IsVisible("LocationPanel"));
    }

    [Fact]
    public void A_camera_question_left_unanswered_past_the_first_checks_announces_nothing_until_the_no()
    {
        using var f = new Fixture();
        Assert.Equal(Camera, f.Permissions.PendingPrompt);

        // Four seconds pass the first check at about two and further ones after it. An unanswered
        // prompt counts as neither yes nor no, so the state stays DEFAULT.
        f.Host.RunFor(4);
        Assert.Equal(PermissionStates.DEFAULT, CameraPermission._isAuthorized);
        Assert.DoesNotContain(f.Heard, h => h.StartsWith("not authorized"));
        Assert.False(f.Host.IsVisible("AndroidNotice"));

        f.Permissions.Answer(false);
        // The checks have been running all along, so the refusal is found within one second
        // instead of after the first two.
        f.Host.RunFor(1.1);
        Assert.Equal(PermissionStates.NOT_AUTHORIZED, CameraPermission._isAuthorized);
        Assert.Contains("not authorized False", f.Heard);
        Assert.True(f.Host.IsVisible("AndroidNotice"));
    }

    [Fact]
    public void Asking_for_location_when_already_granted_hides_the_panel_at_once()
    {
        using var f = new Fixture(p => { p.Set(Camera, true); p.Set(FineLocation, true); });

        f.LocationPermission.checkPermision();

        // No frame is run after the call, so the panel must be hidden inside checkPermision itself
        // and not by a later check.
        Assert.False(f.Host.IsVisible("LocationPanel"));
        Assert.False(f.Host.IsVisible("LocationButton"));
    }

    [Fact]
    public void A_refused_location_opens_the_apps_settings_page_and_leaves_the_panels()
    {
        // Setting false records a refusal, which differs from leaving the permission unset: an
        // unset one is asked for with a prompt, a refused one leads to the settings page.
        using var f = new Fixture(p => { p.Set(Camera, true); p.Set(FineLocation, false); });

        f.LocationPermission.locationRequest();

        // Exactly one intent may be sent. Its action and package data together name the settings
        // page of this app.
        var intent = Assert.Single(f.Host.Phone.App.Intents);
        Assert.Equal("android.settings.APPLICATION_DETAILS_SETTINGS", intent.Action);
        Assert.Equal("package:" + f.Host.Phone.App.PackageName, intent.Data);
        Assert.Equal(0x10000000, intent.Flags);
        Assert.Equal(["android.intent.category.DEFAULT"], intent.Categories);
        Assert.True(f.Host.Phone.App.SettingsPageOpen);
        // The log line is matched in fragments, so their order and the text between them may
        // change. The full package name is checked on the intent above.
        Assert.Contains(f.Host.DebugLog.Lines, l => l.Contains("action=android.settings.APPLICATION_DETAILS_SETTINGS")
            && l.Contains("data=package:") && l.Contains("flags=0x10000000"));
        Assert.True(f.Host.IsVisible("LocationPanel"));
        Assert.False(f.Host.IsVisible("TitlePanel"));
    }

    [Fact]
    public void A_location_granted_on_asking_again_shows_the_title()
    {
        using var f = new Fixture(p => { p.Set(Camera, true); p.Set(FineLocation, true); });

        // The same call as in the refused case. With the permission granted it swaps the location
        // panel for the title and sends no intent.
        f.LocationPermission.locationRequest();

        Assert.False(f.Host.IsVisible("LocationPanel"));
        Assert.True(f.Host.IsVisible("TitlePanel"));
        Assert.Empty(f.Host.Phone.App.Intents);
    }

    [Fact]
    public void Close_quits_the_app()
    {
        using var f = new Fixture(p => p.Set(Camera, true));

        f.LocationPermission.closeApp();

        Assert.True(f.Host.Phone.App.QuitRequested);
    }

    [Fact]
    public async Task On_the_home_screen_a_first_start_asks_for_location_and_the_buttons_do_the_same()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress);
        // With the camera granted beforehand, the location question is the only one this test
        // meets.
        host.Phone.Permissions.Set(Camera, true);
        // Marks the contact form as answered on an earlier start, so that it does not join the
        // questions under test. It has to be stored before the screen opens.
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.OpenHomePastTheGate();

        Assert.True(host.IsVisible("LocationPanel"));
        host.Tap("AllowLocation");
        Assert.Equal(FineLocation, host.Phone.Permissions.PendingPrompt);
        Assert.False(host.IsVisible("LocationButton"));
        host.Phone.Permissions.Answer(false);
        // Twice the tenth of a second within which the buttons return after a refusal.
        host.RunFor(0.2);
        Assert.True(host.IsVisible("CloseButton"));
        host.Tap("LocationButton");
        // The settings page opens at once: a refused permission is not asked again.
        Assert.True(host.Phone.App.SettingsPageOpen);
        Assert.Null(host.Phone.Permissions.PendingPrompt);
        // The open settings page pauses the game, as leaving an app does on a phone.
        Assert.True(host.IsPaused);

        // The grant and the closing of the page both happen before another frame runs, so the
        // resumed game finds the permission given and moves on without a tap.
        host.Phone.Permissions.Set(FineLocation, true);
        host.Phone.App.SettingsPageOpen = false;
        host.RunFor(0.2);
        Assert.False(host.IsPaused);
        Assert.False(host.IsVisible("LocationPanel"));
        Assert.True(host.IsVisible("StartHunt"));
    }

    [Fact]
    public async Task On_a_first_start_the_questions_come_one_at_a_time_gate_then_location_then_camera()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        // The delay is real time, and WaitForHttp set to false lets frames run while the answer is
        // still out. Together they make the waiting gate visible to the test.
        service.Delay = TimeSpan.FromSeconds(0.5);
        using var host = GameHosts.Home(service.BaseAddress, new HeadlessOptions { WaitForHttp = false });
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.Open("HomeScreen");
        host.Step(5);

        Assert.True(host.IsVisible("StartScript"));
        Assert.Null(host.Phone.Permissions.PendingPrompt);

        // The answer comes in real time, half a second later.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return !host.IsVisible("StartScript"); }, TimeSpan.FromSeconds(10)),
            "the gate did not open");
        // The gate has just opened. The location panel may take these two frames to come up, and
        // the phone's own prompt waits until AllowLocation is tapped.
        host.Step(2);
        Assert.True(host.IsVisible("LocationPanel"));
        Assert.Null(host.Phone.Permissions.PendingPrompt);
        Assert.Equal(PermissionStates.DEFAULT, CameraPermission._isAuthorized);

        host.Tap("AllowLocation");
        Assert.Equal(FineLocation, host.Phone.Permissions.PendingPrompt);
        host.Phone.Permissions.Answer(true);
        host.RunFor(0.2);

        Assert.False(host.IsVisible("LocationPanel"));
        // The camera prompt may come only once the location question is settled, since the phone
        // holds one pending prompt here.
        Assert.Equal(Camera, host.Phone.Permissions.PendingPrompt);
        Assert.True(host.IsVisible("CameraPanel"));
        host.Phone.Permissions.Answer(true);
        // Long enough for the camera's first check, about two seconds after it starts, to turn the
        // answer into a state.
        host.RunFor(2.5);

        Assert.Equal(PermissionStates.AUTHORIZED, CameraPermission._isAuthorized);
        Assert.False(host.IsVisible("CameraPanel"));
        Assert.True(host.IsVisible("StartHunt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_camera_explanation_goes_as_soon_as_the_question_is_answered_and_the_state_still_waits_for_its_check(bool allow)
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress);
        // With location already granted, the camera question is the first to come. FirstLoad is
        // left unset, so the contact form is still open underneath.
        host.Phone.Permissions.Set(FineLocation, true);
        host.OpenHomePastTheGate();
        host.RunUntil(() => host.Phone.Permissions.PendingPrompt == Camera, 1, "the camera question");
        Assert.True(host.IsVisible("CameraPanel"));

        host.Phone.Permissions.Answer(allow);
        // Two frames are far less than the wait for a check, so the panel must go because of the
        // answer itself, not because of the state change.
        host.Step(2);

        Assert.False(host.IsVisible("CameraPanel"));
        // The contact form under it takes the player's tap at once.
        host.Tap("ContactForm/NameField");
        Assert.True(host.Component<InputField>("ContactForm/NameField").IsFocused);
        // What the answer means is told at the once-a-second check, as before: not yet, then within the second.
        Assert.Equal(PermissionStates.DEFAULT, CameraPermission._isAuthorized);
        Assert.False(host.IsVisible("CameraNotice"));
        // Waits for either outcome and leaves the next line to compare it with the answer. The
        // limit of 2.1 seconds covers the longer wait before the first check.
        host.RunUntil(() => CameraPermission._isAuthorized != PermissionStates.DEFAULT, 2.1, "the camera state");
        Assert.Equal(allow ? PermissionStates.AUTHORIZED : PermissionStates.NOT_AUTHORIZED, CameraPermission._isAuthorized);
        Assert.Equal(!allow, host.IsVisible("CameraNotice"));
        Assert.False(host.IsVisible("CameraPanel"));
    }
}
