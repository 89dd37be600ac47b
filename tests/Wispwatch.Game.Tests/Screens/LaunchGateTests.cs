/*
 * Runs the home screen in a headless host against a local date service and checks how the launch
 * gate reacts to the answer: it opens, counts down, says goodbye or shows a failed page. The usual
 * path is to start a service, build a host on its address, open HomeScreen, run frames until a
 * page shows, and then read texts, visibility, stored settings or the request count. The gate's
 * state, its service address and the tester password are static members, so they outlive a screen,
 * and tests that replace them do so after the host is built. Password checks end outside the frame
 * loop, so those tests wait through WaitForTheCheck instead of RunUntil.
 */
using Microsoft.Extensions.Configuration;
using Wispwatch.Game.Tests.Support;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Screens;

public sealed class LaunchGateTests
{
    /// <summary>
    /// Ends in a line break because the gate may put the error text straight after it in the title
    /// or show it in a separate ErrorText. FailedPage joins both forms, so assertions can compare
    /// against this prefix followed by the detail.
    /// </summary>
    private const string FailedPrefix = "Could not connect to the internet, please connect and try again.\n";

    /// <summary>The home screen opened under the gate and run until the failed page offers to try again.</summary>
    private static HeadlessHost OpenToTheFailedPage(Uri dateService, HeadlessOptions? options = null)
    {
        var host = GameHosts.Home(dateService, options).WithPermissions();
        host.Open("HomeScreen");
        // The try-again button marks the failed page: the checking page and the countdown both
        // keep it hidden, so waiting for it cannot stop early on one of those.
        host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/TryAgain"), 2, "the failed page");
        return host;
    }

    /// <summary>The home screen opened under the gate and run until the countdown page offers the tester entry.</summary>
    private static HeadlessHost OpenToTheCountdown(Uri dateService)
    {
        var host = GameHosts.Home(dateService).WithPermissions();
        host.Open("HomeScreen");
        // The tester button marks the countdown, since the goodbye page hides it. On return the
        // countdown is showing and nothing has been tapped yet.
        host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/TestMode"), 2, "the countdown");
        return host;
    }

    /// <summary>
    /// Dates are written day first. The second and third cases are the edges of the window, and
    /// both count as inside: 25 October at midnight and 1 November at 12:00:00. One second after
    /// the latter, the late-answer test expects the goodbye page.
    /// </summary>
    [Theory]
    [InlineData("28/10/2021 19:00:00")]
    [InlineData("25/10/2021 00:00:00")]
    [InlineData("01/11/2021 12:00:00")]
    public async Task An_answer_inside_the_window_lets_the_player_in(string answer)
    {
        await using var service = ScriptedDateServer.Start(answer);
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();

        host.Open("HomeScreen");
        host.RunUntil(() => !host.IsVisible("StartScript"), 2, "the gate hiding");

        Assert.True(StartScript.unlocked);
        Assert.True(host.IsVisible("StartHunt"));
        // One request shows that the first answer was enough and the gate did not ask again while
        // it was hiding.
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public async Task An_early_answer_counts_down_from_the_first_frame()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.Open("HomeScreen");
        var gate = host.Component<StartScript>("StartScript");

        host.RunUntil(() => gate.setTimer, 2, "the countdown starting");
        // The flag only says that the timer has been set, so one more frame runs before the text
        // is read.
        host.Step();

        Assert.Equal("The Wispwatch will start in", host.TextOf("StartScript/TitleText"));
        // From 23 October 00:00:00 to the start on 25 October is exactly two days. Once a frame
        // has passed slightly less is left, and the fraction is cut off, giving 1 day 23:59:59 and
        // not 2 days.
        Assert.Equal("1 day\n23:59:59", host.TextOf("StartScript/DetailsText"));
        Assert.True(host.IsVisible("StartScript/buttonsPanel/TestMode"));
        Assert.True(host.IsVisible("StartScript/buttonsPanel/CloseApp"));
        Assert.False(host.IsVisible("StartScript/buttonsPanel/TryAgain"));
        Assert.False(StartScript.unlocked);

        // Two seconds of host time take the display from 23:59:59 to 23:59:57, so the countdown
        // follows frame time without a new answer from the service.
        host.RunFor(2);
        Assert.Equal("1 day\n23:59:57", host.TextOf("StartScript/DetailsText"));
    }

    [Fact]
    public async Task At_the_countdowns_end_the_gate_asks_again_instead_of_counting_below_zero()
    {
        // Three seconds before the start, so the countdown reaches zero within the time the test
        // runs.
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 24, 23, 59, 57));
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.Open("HomeScreen");
        var gate = host.Component<StartScript>("StartScript");
        host.RunUntil(() => gate.setTimer, 2, "the countdown starting");

        // The service's clock runs on as the phone's does.
        service.Time.Advance(TimeSpan.FromSeconds(3));
        var shown = new List<string>();
        // The condition doubles as a recorder: whenever it is evaluated it stores the details
        // text, or an empty string if the object is not found, so a negative value shown for a
        // single frame would still be caught below.
        host.RunUntil(() =>
        {
            shown.Add(host.Find("StartScript/DetailsText") is { } d ? d.GetComponent<Text>()!.Content : "");
            return !host.IsVisible("StartScript");
        }, 4, "the gate opening at the start");

        Assert.True(StartScript.unlocked);
        Assert.DoesNotContain(shown, t => t.Contains('-'));
        // This looks for a whole entry, not a part of one. With less than a day left the day line
        // is empty but its line break stays, hence the leading break before 00:00:01.
        Assert.Contains("\n00:00:01", shown);
    }

    [Fact]
    public async Task A_countdown_resumed_after_a_pause_asks_the_service_again_and_counts_from_its_answer()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.Open("HomeScreen");
        var gate = host.Component<StartScript>("StartScript");
        host.RunUntil(() => gate.setTimer, 2, "the countdown starting");
        host.Step();
        Assert.Equal("1 day\n23:59:59", host.TextOf("StartScript/DetailsText"));

        // An hour in the background: the frames stand still, the service's clock does not.
        host.SetPaused(true);
        host.Step(10);
        service.Time.Advance(TimeSpan.FromHours(1));
        host.SetPaused(false);
        // The flag alone could still be set from before the pause, so the text must also show the
        // new hour. Two days less one hour is 1 day 23:00:00, which reads 1 day 22:59:59 after a
        // frame; the old countdown would still stand near 23:59:59.
        host.RunUntil(() => gate.setTimer && host.TextOf("StartScript/DetailsText")!.StartsWith("1 day\n22:"), 2, "the countdown after the pause");

        // The last digit is left open because a few frames may have run since the answer: anything
        // from 22:59:50 to 22:59:59 passes.
        Assert.StartsWith("1 day\n22:59:5", host.TextOf("StartScript/DetailsText"));
        Assert.False(StartScript.unlocked);
    }

    [Fact]
    public async Task A_pause_while_the_event_runs_asks_nothing_again()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.Open("HomeScreen");
        host.RunUntil(() => !host.IsVisible("StartScript"), 2, "the gate hiding");

        host.SetPaused(true);
        host.Step(3);
        host.SetPaused(false);
        host.Step(3);

        // Still the single request from opening. Resuming asks again during a countdown, but not
        // once the gate has let the player in.
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public async Task A_late_answer_says_goodbye_and_offers_the_rewards()
    {
        // One second past the last accepted moment, which pins the end of the window from the
        // outside.
        await using var service = DemoDateService.Start(new DateTime(2021, 11, 1, 12, 0, 1));
        // Registers a bare QrReader screen so that the tap on ClaimRewards has a screen to open
        // and the test can check its name.
        using var host = GameHosts.Home(service.BaseAddress, moreScreens: s => s.Add("QrReader", (root, _) => root.CreateChild("QrScreen")))
            .WithPermissions();
        host.Open("HomeScreen");
        host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/ClaimRewards"), 2, "the closed page");

        Assert.Equal("The Wispwatch, has finished - Thank You for Playing.", host.TextOf("StartScript/TitleText"));
        Assert.True(host.IsVisible("StartScript/buttonsPanel/CloseApp"));
        Assert.False(host.IsVisible("StartScript/buttonsPanel/TestMode"));

        host.Tap("ClaimRewards");
        Assert.Equal("QrReader", host.Screen.Name);
        Assert.False(StartScript.unlocked);
    }

    /// <summary>
    /// The accepted form is exact: the first case differs from a valid answer only by a trailing
    /// line break and still fails, so the body is not trimmed. The others use another order of the
    /// date parts or leave out the seconds.
    /// </summary>
    [Theory]
    [InlineData("23/10/2021 00:00:00\n")]
    [InlineData("2021-10-28 19:00:00")]
    [InlineData("28/10/2021 19:00")]
    [InlineData("")]
    public async Task An_answer_in_another_form_shows_the_body_and_the_parsers_error(string body)
    {
        await using var service = ScriptedDateServer.Start(body);
        using var host = OpenToTheFailedPage(service.BaseAddress);

        var title = FailedPage(host)!;
        Assert.StartsWith(FailedPrefix + body + " - ", title);
        // Checks that some description follows the separator without fixing its words, which come
        // from the parser.
        Assert.True(title.Length > (FailedPrefix + body + " - ").Length, "the parser's description follows the body");
        Assert.True(host.IsVisible("StartScript/buttonsPanel/CloseApp"));
        Assert.False(StartScript.unlocked);
    }

    [Fact]
    public async Task A_web_page_instead_of_a_date_is_shown_by_its_start_only()
    {
        // The repeated paragraph alone is 40 times 20, or 800 characters. The page has to be
        // longer than DateAnswer.LongestShown, or the slice below would throw and there would be
        // nothing to shorten.
        var page = "<!DOCTYPE html><html><head><title>It works</title></head><body>" + string.Concat(Enumerable.Repeat("<p>Default page.</p>", 40)) + "</body></html>";
        await using var service = ScriptedDateServer.Start(page);
        using var host = OpenToTheFailedPage(service.BaseAddress);

        var start = page[..DateAnswer.LongestShown] + "…";
        var title = FailedPage(host)!;
        Assert.StartsWith(FailedPrefix + start + " - ", title);
        Assert.DoesNotContain("</html>", title);
        // The parser's own description quotes the answer too. Searching only behind the first copy
        // proves that the second quotation is present and is the shortened text as well.
        Assert.Contains(start, title[(FailedPrefix + start + " - ").Length..]);
        // The shortened text appears twice, so room for three copies plus 80 characters covers the
        // separators and the parser's words while still bounding the whole message.
        Assert.True(title.Length < FailedPrefix.Length + 3 * DateAnswer.LongestShown + 80, $"the page says {title.Length} characters");
    }

    [Fact]
    public async Task A_service_that_is_down_shows_the_failed_page_and_try_again_repeats_the_check()
    {
        var nobody = ScriptedDateServer.NobodyListening();
        using var host = OpenToTheFailedPage(nobody);

        var title = FailedPage(host)!;
        Assert.StartsWith(FailedPrefix, title);
        Assert.True(title.Length > FailedPrefix.Length, "the transport's description is shown");

        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        // The same screen stays open and only the static address changes. The gate must therefore
        // read the address when it checks, not keep the one it had when the screen opened.
        StartScript.dateServiceAddress = service.BaseAddress;
        host.Tap("TryAgain");
        host.RunUntil(() => !host.IsVisible("StartScript"), 2, "the gate opening after trying again");
        Assert.True(StartScript.unlocked);
    }

    [Fact]
    public void When_the_apps_own_date_service_could_not_start_the_gate_says_why_on_its_failed_page()
    {
        using var host = GameHosts.Home(ScriptedDateServer.NobodyListening()).WithPermissions();
        // Applied between building the host and opening the screen, because the gate makes its
        // first check once it is open. That is why the test does not use OpenToTheFailedPage,
        // which does both in one go.
        LaunchGateConfiguration.Apply(new Microsoft.Extensions.Configuration.ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["Tester:PasswordHash"] = DemoPassword.Hash.Encoded }).Build(),
            hostedDateService: null, hostedDateServiceFailure: "The game's date service could not start: no address to listen on.");

        host.Open("HomeScreen");
        host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/TryAgain"), 2, "the failed page");

        Assert.Equal(FailedPrefix + "The game's date service could not start: no address to listen on.", FailedPage(host));
        Assert.True(host.IsVisible("StartScript/buttonsPanel/CloseApp"));
        Assert.False(StartScript.unlocked);
    }

    [Fact]
    public async Task An_error_status_is_a_failed_check()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        // The body remains a valid date inside the window, so the status alone must cause the
        // failure; a gate that parsed the body regardless would open.
        service.Status = 503;
        using var host = OpenToTheFailedPage(service.BaseAddress);

        Assert.Equal(FailedPrefix + "HTTP 503 Service Unavailable", FailedPage(host));
    }

    [Fact]
    public async Task A_service_too_slow_to_answer_shows_the_failed_page()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        service.Delay = TimeSpan.FromSeconds(20);
        // The answer is due after 20 seconds but the client gives up after half a second, so the
        // timeout decides the result although the date itself would open the gate.
        using var host = OpenToTheFailedPage(service.BaseAddress, new HeadlessOptions { HttpTimeout = TimeSpan.FromSeconds(0.5) });

        Assert.StartsWith(FailedPrefix + "Request timeout", FailedPage(host));
        Assert.False(StartScript.unlocked);
    }

    [Fact]
    public async Task The_gate_shows_checking_until_the_answer_arrives()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        service.Delay = TimeSpan.FromSeconds(20);
        // With WaitForHttp off the frames run on without the answer. Five frames are over long
        // before the 20-second delay, which holds the gate on its checking page for the
        // assertions.
        using var host = GameHosts.Home(service.BaseAddress, new HeadlessOptions { WaitForHttp = false }).WithPermissions();

        host.Open("HomeScreen");
        host.Step(5);

        Assert.Equal("Checking Internet Access\nPlease Wait", host.TextOf("StartScript/TitleText"));
        Assert.False(host.IsVisible("StartScript/buttonsPanel/TryAgain"));
        Assert.False(host.IsVisible("StartScript/buttonsPanel/CloseApp"));
    }

    [Fact]
    public async Task A_tester_gets_in_with_the_password_and_keeps_the_status_until_the_event_runs()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = OpenToTheCountdown(service.BaseAddress);

        host.Tap("StartScript/buttonsPanel/TestMode");
        Assert.True(host.IsVisible("TestModePanel"));
        Assert.True(host.Component<InputField>("TestModePanel/PasswordField").IsFocused);

        // Differs from the accepted password only in the case of its first letter, so this also
        // proves that the comparison is case-sensitive. It can be typed without a tap because the
        // panel opens with its field focused.
        host.Type("wisp2021");
        // Read before the tap, since a fast check may already have counted the wrong try by the
        // time the tap returns.
        int tries = WrongTries(host);
        host.Tap("TestModePanel/Submit");
        WaitForTheCheck(host, () => WrongTries(host) == tries + 1);
        Assert.Equal("Password Incorrect \n Please Try Again", host.TextOf("TestModePanel/DetailsText"));
        Assert.True(host.IsVisible("StartScript"));
        Assert.False(host.SettingsStore.HasKey("Tester"));

        // The rejected text stays in the field. The tap gives the field focus again, and eight
        // backspaces remove its eight characters before the right password is typed.
        host.Tap("TestModePanel/PasswordField");
        for (int i = 0; i < 8; i++) host.PressKey(Key.Backspace);
        host.Type("Wisp2021");
        host.Tap("TestModePanel/Submit");
        WaitForTheCheck(host, () => host.SettingsStore.GetInt("Tester") == 1);

        Assert.False(host.IsVisible("StartScript"));
        Assert.True(StartScript.unlocked);
        Assert.Equal(1, host.SettingsStore.GetInt("Tester"));
        // Neither the wrong nor the right password may reach the debug log.
        Assert.DoesNotContain(host.DebugLog.Lines, l => l.Contains("Wisp2021") || l.Contains("wisp2021"));
    }

    [Fact]
    public async Task A_known_tester_passes_without_the_password_and_a_running_event_ends_the_status()
    {
        await using var early = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using (var host = GameHosts.Home(early.BaseAddress, new HeadlessOptions { DataFolder = TestFolders.Fresh() }).WithPermissions())
        {
            // Stored before the screen opens, as if from an earlier run. The tester button then
            // unlocks the gate directly, without the password panel.
            host.SettingsStore.SetInt("Tester", 1);
            host.Open("HomeScreen");
            host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/TestMode"), 2, "the countdown");

            host.Tap("StartScript/buttonsPanel/TestMode");

            Assert.False(host.IsVisible("StartScript"));
            Assert.False(host.IsVisible("TestModePanel"));
            Assert.True(StartScript.unlocked);
            Assert.True(host.IsVisible("ResetButton"));
        }

        await using var running = DemoDateService.Start(new DateTime(2021, 10, 28, 19, 0, 0));
        var folder = TestFolders.Fresh();
        using var next = GameHosts.Home(running.BaseAddress, new HeadlessOptions { DataFolder = folder }).WithPermissions();
        next.SettingsStore.SetInt("Tester", 1);
        next.OpenHomePastTheGate();

        // The default of -1 tells a stored 0 from a missing key: the running event must write 0,
        // not merely leave the status unset.
        Assert.Equal(0, next.SettingsStore.GetInt("Tester", -1));
    }

    [Fact]
    public async Task Back_closes_the_tester_panel_over_the_countdown()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = OpenToTheCountdown(service.BaseAddress);

        host.Tap("StartScript/buttonsPanel/TestMode");
        host.Tap("TestModePanel/Back");

        Assert.False(host.IsVisible("TestModePanel"));
        Assert.True(host.IsVisible("StartScript/DetailsText"));
    }

    [Fact]
    public async Task Entering_the_screen_again_after_passing_hides_the_gate_at_once_without_asking()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        // Registers a bare Main screen so that StartHunt can leave the home screen and the test
        // can enter it a second time.
        using var host = GameHosts.Home(service.BaseAddress, moreScreens: s => s.Add("Main", (root, _) => root.CreateChild("Map")))
            .WithPermissions();
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.OpenHomePastTheGate();

        host.Tap("StartHunt");
        Assert.Equal("Main", host.Screen.Name);
        host.Open("HomeScreen");

        // No frames are run after opening, so the gate has to hide during the opening itself. The
        // count of one below shows that it relied on the earlier pass instead of asking again.
        Assert.False(host.IsVisible("StartScript"));
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public async Task Close_app_quits()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = OpenToTheCountdown(service.BaseAddress);

        host.Tap("StartScript/buttonsPanel/CloseApp");

        Assert.True(host.Phone.App.QuitRequested);
    }

    [Fact]
    public async Task The_third_tap_on_the_moon_opens_the_tester_panel_and_the_sixth_again()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.OpenHomePastTheGate();

        host.Tap("Moon");
        host.Tap("Moon");
        Assert.False(host.IsVisible("TesterPanel"));
        host.Tap("Moon");
        Assert.True(host.IsVisible("TesterPanel"));
        Assert.True(host.Component<InputField>("TesterPanel/PasswordField").IsFocused);

        // Closing the panel does not upset the counting: taps four and five leave it closed, and
        // the sixth opens it again.
        host.Tap("TesterPanel/Back");
        host.Tap("Moon");
        host.Tap("Moon");
        Assert.False(host.IsVisible("TesterPanel"));
        host.Tap("Moon");
        Assert.True(host.IsVisible("TesterPanel"));

        host.Tap("TesterPanel/PasswordField");
        host.Type("Wisp2021");
        host.Tap("TesterPanel/Submit");
        WaitForTheCheck(host, () => host.SettingsStore.GetInt("Tester") == 1);
        Assert.Equal(1, host.SettingsStore.GetInt("Tester"));
        Assert.False(host.IsVisible("TesterPanel"));
        Assert.False(host.IsVisible("Moon"));
    }

    [Fact]
    public async Task A_tester_tapping_three_times_sees_no_panel()
    {
        await using var service = ScriptedDateServer.Start("28/10/2021 19:00:00");
        using var host = GameHosts.Home(service.BaseAddress).WithPermissions();
        host.SettingsStore.SetInt("FirstLoad", 1);
        host.OpenHomePastTheGate();
        // Set only after the gate has been passed, because a running event resets a stored tester
        // status to 0. Setting it earlier would leave an ordinary player, for whom the third tap
        // opens the panel.
        host.SettingsStore.SetInt("Tester", 1);

        for (int i = 0; i < 3; i++) host.Tap("Moon");

        Assert.False(host.IsVisible("TesterPanel"));
    }

    [Fact]
    public async Task Wrong_passwords_make_the_panel_wait_and_a_second_panel_is_no_way_round_it()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = OpenToTheCountdown(service.BaseAddress);
        // Both static fields get the same password after the host is built, so the panel must read
        // them when it checks. The iteration count sets the work per check, and this test goes
        // through several.
        StartScript.password = TestMode.password = TesterPassword.Create("Lantern8", iterations: 10_000);
        host.Tap("StartScript/buttonsPanel/TestMode");

        // Expects a focused, empty field and leaves one behind, so calls can follow each other:
        // the tap restores focus and eight backspaces clear the eight characters typed.
        void WrongTry()
        {
            host.Type("Lantern9");
            int tries = WrongTries(host);
            host.Tap("TestModePanel/Submit");
            WaitForTheCheck(host, () => WrongTries(host) == tries + 1);
            host.Tap("TestModePanel/PasswordField");
            for (int k = 0; k < 8; k++) host.PressKey(Key.Backspace);
        }
        for (int i = 0; i < TesterAccess.FreeTries; i++) WrongTry();
        // Three wrong tries are free; the fourth starts the wait.
        Assert.Equal(TesterAccess.WrongPassword, host.TextOf("TestModePanel/DetailsText"));
        WrongTry();
        Assert.Contains("Too many wrong tries: wait 5 s", host.TextOf("TestModePanel/DetailsText"));

        // While the wait lasts even the right password is not checked.
        host.Type("Lantern8");
        host.Tap("TestModePanel/Submit");
        // No waiting is needed here, because a refused submit starts no check. The typed password
        // stays in the field, so the submit after the wait sends it without typing it again.
        Assert.False(host.Component<StartScript>("StartScript").checkingPassword);
        Assert.True(host.IsVisible("StartScript"));

        // The extra tenth of a second takes host time just past the end of the wait, after which
        // the panel drops the waiting message for the ordinary one.
        host.RunFor(TesterAccess.FirstWait + 0.1);
        Assert.Equal(TesterAccess.WrongPassword, host.TextOf("TestModePanel/DetailsText"));
        host.Tap("TestModePanel/Submit");
        WaitForTheCheck(host, () => host.SettingsStore.GetInt("Tester") == 1);
        Assert.False(host.IsVisible("StartScript"));
        Assert.Equal(1, host.SettingsStore.GetInt("Tester"));
    }

    [Fact]
    public async Task The_wait_after_wrong_passwords_outlives_a_restart_and_a_right_password_clears_it()
    {
        await using var service = DemoDateService.Start(new DateTime(2021, 10, 23, 0, 0, 0));
        using var host = OpenToTheCountdown(service.BaseAddress);
        StartScript.password = TestMode.password = TesterPassword.Create("Lantern8", iterations: 10_000);
        host.Tap("StartScript/buttonsPanel/TestMode");
        // The bound is inclusive, so the loop makes one try more than the free ones: with three
        // free tries, i runs from 0 to 3 and the fourth try starts the wait.
        for (int i = 0; i <= TesterAccess.FreeTries; i++)
        {
            host.Type("Lantern9");
            int tries = WrongTries(host);
            host.Tap("TestModePanel/Submit");
            WaitForTheCheck(host, () => WrongTries(host) == tries + 1);
            host.Tap("TestModePanel/PasswordField");
            for (int k = 0; k < 8; k++) host.PressKey(Key.Backspace);
        }
        Assert.Equal(TesterAccess.FreeTries + 1, host.SettingsStore.GetInt(SettingsKeys.TesterWrongTries));
        Assert.True(host.SettingsStore.HasKey(SettingsKeys.TesterWaitUntil));

        // A new run of the game knows only what the settings kept: the wait goes on, and the next wrong try waits longer.
        TesterAccess.ResetTries();
        host.Type("Lantern8");
        host.Tap("TestModePanel/Submit");
        Assert.False(host.Component<StartScript>("StartScript").checkingPassword);
        // The seconds left are worked out from a stored wall-clock time, and real time passes
        // while the test runs, so any value from 1 to 5 is accepted.
        Assert.Matches(@"Too many wrong tries: wait [1-5] s", host.TextOf("TestModePanel/DetailsText"));

        host.RunFor(TesterAccess.FirstWait + 0.1);
        TesterAccess.ResetTries();
        // RunFor advances host time, not the wall clock, so the stored end of the wait would still
        // lie ahead. Removing it stands for the elapsed time, while the count of wrong tries stays
        // for the right password to clear.
        host.SettingsStore.DeleteKey(SettingsKeys.TesterWaitUntil); // the wall clock moved on as far
        host.Tap("TestModePanel/Submit");
        WaitForTheCheck(host, () => host.SettingsStore.GetInt("Tester") == 1);
        Assert.Equal(1, host.SettingsStore.GetInt("Tester"));
        Assert.False(host.SettingsStore.HasKey(SettingsKeys.TesterWrongTries));
        Assert.False(host.SettingsStore.HasKey(SettingsKeys.TesterWaitUntil));
    }

    [Fact]
    public void Try_again_shows_the_checking_page_while_it_asks()
    {
        var nobody = ScriptedDateServer.NobodyListening();
        using var host = OpenToTheFailedPage(nobody);

        host.Tap("TryAgain");
        host.Step(3);
        Assert.Equal("Checking Internet Access\nPlease Wait", host.TextOf("StartScript/TitleText"));
        // The error from the first failure must be gone while the new check runs, or the player
        // would read an old reason under the checking text.
        Assert.False(host.IsVisible("StartScript/ErrorText"));
        host.RunUntil(() => host.IsVisible("StartScript/buttonsPanel/TryAgain"), 3, "the failed page again");
        Assert.StartsWith(FailedPrefix, FailedPage(host));
    }

    /// <summary>The failed page as the player reads it: the message, then the transport's error in small type below it.</summary>
    private static string FailedPage(HeadlessHost host)
    {
        var title = host.TextOf("StartScript/TitleText") ?? "";
        // Without a visible ErrorText the title holds the whole message. Otherwise the title must
        // be exactly the prefix, and the error is added: the prefix followed by HTTP 503 Service
        // Unavailable, for example. Callers get one string either way.
        if (!host.IsVisible("StartScript/ErrorText")) return title;
        Assert.Equal(FailedPrefix, title);
        return title + host.TextOf("StartScript/ErrorText");
    }

    /// <summary>
    /// The password is checked on a worker while the frames go on: runs frames until <paramref name="answered"/> (real
    /// time). The answer is looked for in what the check leaves behind, not in the check being under way: a fast check on
    /// a busy machine can be over within the frames of the tap itself.
    /// </summary>
    private static void WaitForTheCheck(HeadlessHost host, Func<bool> answered)
    {
        // Searches the whole screen, since either component can run a check; an object without the
        // component counts as not checking.
        bool Checking() => host.Screen.Root.SelfAndDescendants().Any(o =>
            (o.GetComponent<StartScript>()?.checkingPassword ?? false) || (o.GetComponent<TestMode>()?.checkingPassword ?? false));
        // Both conditions are needed: before a check begins nothing is being checked either, and
        // an answer may be stored while the check is still marked as running. The limit is real
        // time because the worker does not follow host time. Arguments are evaluated in order, so
        // the message reads the panel after the wait has ended.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return !Checking() && answered(); }, TimeSpan.FromSeconds(20)),
            "the password check did not end with its answer: the panel says \"" + host.TextOf("TestModePanel/DetailsText") + "\"");
    }

    /// <summary>
    /// A missing key counts as zero: it is absent before the first wrong try and is deleted again
    /// by a right password.
    /// </summary>
    private static int WrongTries(HeadlessHost host) =>
        host.SettingsStore.HasKey(SettingsKeys.TesterWrongTries) ? host.SettingsStore.GetInt(SettingsKeys.TesterWrongTries) : 0;
}
