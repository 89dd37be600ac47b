/*
 * Drives the built program through scripted scenarios and judges it by its exit code, its JSON
 * dumps and its screenshots. A test writes a script, launches the program with it, checks the exit
 * code, copies the screenshots worth keeping and then looks up objects in the dumps by name or
 * measures colours in the pictures. Launches that must remember something share a settings file in
 * a temporary folder. The password tests also run the program's hash command as a separate
 * process. The gate's failure page relies on a socket that stays bound for the whole test run.
 */
using Wispwatch.Platform;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The real app from launch: the gate asks the hosted date service and lets the player in, the first start's contact
/// form, the settings saved and found again by the next launch; and the gate's four pages as the demo clock or the
/// service make them. Screenshots are kept under .out/screenshots for people to look at.
/// </summary>
public class HomeFlowTests
{
    /// <summary>
    /// The name is entered in two places: the contact form gets the first part and the settings
    /// panel appends the rest. The line "type  King" has two spaces on purpose, one to end the
    /// command and one to be typed, which gives "Ada Lovelace King". ARPowerSaving is left alone so
    /// that one switch is expected to stay off.
    /// </summary>
    private const string FirstLaunch = """
        # first launch: the gate passes, the contact form asks, then the settings
        # past the launch gate, which asks the date service on a worker
        wait-for-gone StartScript 60
        wait 1.5
        dump gate
        screenshot contact-form
        tap ContactForm/NameField
        type Ada Lovelace
        tap ContactForm/ContactField
        type ada@example.org
        tap ContactForm/SaveButton
        wait 0.3
        screenshot home
        tap Settings
        wait 0.3
        tap SettingsPanel/NameField
        type  King
        tap MapPowerSaving
        tap DisableAR
        screenshot settings-changed
        tap SettingsPanel/SaveButton
        wait 0.3
        tap Progress
        wait 0.3
        screenshot progress
        dump progress
        tap CloseProgress
        wait 0.2
        dump saved
        quit
        """;

    /// <summary>
    /// Types and saves nothing, so whatever the settings panel shows here must have come from the
    /// file the first launch wrote.
    /// </summary>
    private const string SecondLaunch = """
        # the next launch: the same details in the settings
        # past the launch gate, which asks the date service on a worker
        wait-for-gone StartScript 60
        wait 1.5
        tap Settings
        wait 0.3
        screenshot settings-again
        dump reopened
        quit
        """;

    /// <summary>
    /// Permissions are granted from the start so that no location or camera question stands between
    /// the script and the home screen. The tests about permissions leave this array out and pass
    /// the first screen themselves.
    /// </summary>
    private static readonly string[] HomeArguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true"];

    /// <summary>
    /// Two launches on one settings file: the first fills in the details and changes two switches,
    /// the second only looks. The first run's dumps show what was saved, and the second's show what
    /// was read back.
    /// </summary>
    [WindowFact]
    public void The_gate_lets_the_player_in_and_the_settings_survive_a_relaunch()
    {
        // The folder is new and the file does not exist yet, which is what makes the first launch
        // a first start.
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-profile-").FullName, "settings.json");
        string[] arguments = [.. HomeArguments, "--SettingsFile", settingsFile];

        // The block ends the first run, with its dumps and output, before the second launch opens
        // the same settings file.
        using (var first = AppRun.Start(FirstLaunch, 120, arguments))
        {
            Assert.True(first.ExitCode == 0, first.Output);
            Keep(first, "contact-form", "home", "settings-changed", "progress");
            using var gate = first.Dump("gate");
            Assert.Equal("HomeScreen", gate.RootElement.GetProperty("screen").GetString());
            // Hidden objects stay in the dump with "shown" set to false, so the lookup must still
            // find the gate. If it were gone from the dump altogether, taking Value would throw.
            Assert.False(Find(gate.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean(), "the gate still covers the home screen");
            Assert.True(Find(gate.RootElement, "ContactForm")!.Value.GetProperty("shown").GetBoolean(), "the first start asks for the details");

            using var saved = first.Dump("saved");
            var settings = saved.RootElement.GetProperty("settings");
            Assert.Equal("Ada Lovelace King", settings.GetProperty("Name").GetString());
            Assert.Equal("ada@example.org", settings.GetProperty("Contact").GetString());
            // The two switches tapped in the script, map power saving and DisableAR, are stored as
            // 1, and the untouched AR power saving as 0. FirstLoad is 1 once the contact form has
            // been saved.
            Assert.Equal(1, settings.GetProperty("PowerMap").GetInt32());
            Assert.Equal(0, settings.GetProperty("PowerAR").GetInt32());
            Assert.Equal(1, settings.GetProperty("DisableAR").GetInt32());
            Assert.Equal(1, settings.GetProperty("FirstLoad").GetInt32());
            Assert.False(Find(saved.RootElement, "SettingsPanel")!.Value.GetProperty("shown").GetBoolean());
            Assert.False(Find(saved.RootElement, "ProgressPanel")!.Value.GetProperty("shown").GetBoolean());

            using var progress = first.Dump("progress");
            // No area is completed on a new profile, and the total must be at least 1, so an empty
            // list of areas would fail here.
            Assert.Matches(@"^0 of [1-9]\d* areas completed\.$", Find(progress.RootElement, "ProgressPanel", "StatusText")!.Value.GetProperty("text").GetString());

            // The home screen: the lantern-coloured first button on the night sky.
            var home = first.Picture("home");
            // The area is left, top, width and height as fractions of the picture. On 540 by 960
            // pixels this one covers columns 108 to 432 and rows 499 to 547, and more than half of
            // it must be within 30 of the button's colour.
            Assert.True(PixelProbe.Share(home, (0.2, 0.52, 0.6, 0.05), (242, 184, 75), tolerance: 30) > 0.5, "the Start the Hunt button is not drawn");
            Assert.True(PixelProbe.Share(home, (0.0, 0.3, 0.15, 0.2), (14, 20, 45), tolerance: 20) > 0.5, "the night sky is not behind the home screen");
        }

        using var second = AppRun.Start(SecondLaunch, 120, arguments);
        Assert.True(second.ExitCode == 0, second.Output);
        Keep(second, "settings-again");
        using var reopened = second.Dump("reopened");
        var root = reopened.RootElement;
        // The saved FirstLoad must keep the form away; the script of this launch never closes it.
        Assert.False(Find(root, "ContactForm")!.Value.GetProperty("shown").GetBoolean(), "the contact form came back after it was saved");
        Assert.Equal("Ada Lovelace King", Find(root, "SettingsPanel", "NameField")!.Value.GetProperty("text").GetString());
        Assert.Equal("ada@example.org", Find(root, "SettingsPanel", "ContactField")!.Value.GetProperty("text").GetString());
        Assert.True(KnobShown(root, "MapPowerSaving"));
        Assert.False(KnobShown(root, "ARPowerSaving"));
        Assert.True(KnobShown(root, "DisableAR"));
    }

    /// <summary>
    /// Launches the program once for each page at each of two window sizes, eight runs in all. The
    /// pages differ only in the date service arguments, and the script is the same for all of them.
    /// </summary>
    [WindowFact]
    public void The_gate_shows_its_four_pages()
    {
        // Unlike the other scripts this one does not wait for the gate to go, since here the gate
        // is expected to stay.
        const string look = """
            wait 1.5
            screenshot gate
            dump gate
            quit
            """;

        // A service that takes the call and never answers keeps the gate checking.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // The port is only known after Start, because the listener asked for port 0 and the system
        // chooses one.
        silent.Start();
        // Accepted connections are held here, open and unanswered, until the finally block.
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            // The loop has no end of its own: stopping the listener makes the pending accept
            // throw, and these two exception kinds are taken as the signal to finish.
            try { while (true) held.Add(await silent.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        var silentAddress = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";

        // Each title is compared as a beginning, so text that follows it on the page does not
        // matter. The demo times sit on either side of the event: one two days before it opens on
        // 25 October, one after it is over.
        var pages = new (string Name, string[] Arguments, string Title)[]
        {
            ("gate-checking", ["--DateService:BaseAddress", silentAddress], "Checking Internet Access\nPlease Wait"),
            ("gate-countdown", ["--DateService:DemoStart", "2021-10-23T00:00:00"], "The Wispwatch will start in"),
            ("gate-finished", ["--DateService:DemoStart", "2021-11-02T09:00:00"], "The Wispwatch, has finished - Thank You for Playing."),
            ("gate-failed", ["--DateService:BaseAddress", ClosedAddress()], "Could not connect to the internet, please connect and try again.\n"),
        };
        try
        {
            // The empty prefix keeps the default window; "tall-" marks the 1080 by 2400 runs, so
            // their kept screenshots do not overwrite the others.
            foreach (var (prefix, size) in new[] { ("", Array.Empty<string>()), ("tall-", ["--Window:Width", "1080", "--Window:Height", "2400"]) })
            foreach (var (page, extra, title) in pages)
            {
                var name = prefix + page;
                using var run = AppRun.Start(look, 120, [.. HomeArguments, .. size, .. extra]);
                Assert.True(run.ExitCode == 0, run.Output);
                Keep(run, ("gate", name));
                using var dump = run.Dump("gate");
                var gate = Find(dump.RootElement, "StartScript")!.Value;
                Assert.True(gate.GetProperty("shown").GetBoolean(), $"{name}: the gate is not shown");
                Assert.StartsWith(title, Find(gate, "TitleText")!.Value.GetProperty("text").GetString());

                var picture = run.Picture("gate");
                // Counts different colours where the title belongs. The text in the dump only
                // shows that a title is set, while this shows that something is drawn.
                Assert.True(PixelProbe.Variety(picture, (0.05, 0.25, 0.9, 0.2)) > 8, $"{name}: no title text is drawn");
                // The checking page offers nothing to press, so neither button colour may fill
                // more than a tenth of the area. On the other pages one of the two colours has to.
                bool buttons = page != "gate-checking";
                Assert.Equal(buttons, PixelProbe.Share(picture, (0.2, 0.6, 0.6, 0.25), (44, 58, 112), tolerance: 12) > 0.1
                    || PixelProbe.Share(picture, (0.2, 0.6, 0.6, 0.25), (242, 184, 75), tolerance: 30) > 0.1);
                // The demo clock starts exactly two days ahead and runs on while the window opens.
                // After 4 seconds the text reads 1 day and 23:59:56; leaving out the last digit
                // accepts a dump taken up to ten seconds in.
                if (page == "gate-countdown")
                    Assert.StartsWith("1 day\n23:59:5", Find(gate, "DetailsText")!.Value.GetProperty("text").GetString());
            }
        }
        finally
        {
            // Stopping the listener ends the accept loop; the connections it collected are closed
            // after that, whether or not a page failed.
            silent.Stop();
            foreach (var c in held) c.Dispose();
        }
    }

    /// <summary>
    /// Watches the gate across the moment of opening: one dump while the countdown is in its last
    /// seconds, one after the gate has gone.
    /// </summary>
    [WindowFact]
    public void The_countdown_reaching_zero_asks_again_and_lets_the_player_in()
    {
        // The text waited for leaves out the last digit, so any reading from 00:00:09 down to
        // 00:00:00 lets the script go on. Waiting on the text rather than for a fixed time keeps
        // the first dump before the opening on slow and fast machines alike.
        const string wait = """
            wait-limit 60
            wait-for-text StartScript/DetailsText 00:00:0
            dump counting
            wait-for-gone StartScript
            dump opened
            quit
            """;
        // A few seconds before the start: the window takes a moment to open, the demo clock runs on meanwhile.
        using var run = AppRun.Start(wait, 120, [.. HomeArguments, "--DateService:DemoStart", "2021-10-24T23:59:52"]);
        Assert.True(run.ExitCode == 0, run.Output);

        using (var counting = run.Dump("counting"))
        {
            var gate = Find(counting.RootElement, "StartScript")!.Value;
            Assert.True(gate.GetProperty("shown").GetBoolean());
            // With no whole day left the line for days is empty, so the text begins with a line
            // break.
            Assert.Matches(@"^\n00:00:0\d$", Find(gate, "DetailsText")!.Value.GetProperty("text").GetString());
        }
        using var opened = run.Dump("opened");
        Assert.False(Find(opened.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean());
        // The gate changing state must not leave an exception in the game's log even though the
        // page opened.
        Assert.DoesNotContain(opened.RootElement.GetProperty("log").EnumerateArray(), l => (l.GetString() ?? "").Contains("Exception"));
    }

    /// <summary>
    /// The end of the program is seen by what is missing. If the tap did nothing, the script would
    /// go on, wait 30 seconds and take a screenshot, so that file must not exist.
    /// </summary>
    [WindowFact]
    public void Close_App_on_the_countdown_ends_the_program()
    {
        const string close = """
            wait-for StartScript/buttonsPanel/CloseApp 60
            wait 1.5
            tap StartScript/buttonsPanel/CloseApp
            wait 30
            screenshot still-running
            quit
            """;
        // Started before the launch, so the time to open the window counts too.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var run = AppRun.Start(close, 120, [.. HomeArguments, "--DateService:DemoStart", "2021-10-23T00:00:00"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.False(File.Exists(Path.Combine(run.OutputFolder, "still-running.png")), "the program ran on after Close App");
        // The limit of 25 seconds is shorter than the script's wait of 30, so a program that only
        // ended by reaching "quit" would fail here as well.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(25), $"the program took {clock.Elapsed} to end");
    }

    /// <summary>
    /// Follows a first start with nothing granted: location is asked first, then the camera, then
    /// the contact form, and only then the home screen. The tall window also checks where the
    /// layout puts the buttons.
    /// </summary>
    [WindowFact]
    public void A_tall_phone_asks_for_the_permissions_and_details_then_shows_the_buttons_lower()
    {
        // The order matters. The camera question appears only after location is answered, and the
        // contact form is filled in after the camera panel has closed. Where the delay depends on
        // frame speed the script waits for the panel itself instead of for a fixed time.
        const string firstStart = """
            # a first start with nothing granted yet, on a phone more than twice as tall as wide
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            screenshot location-panel
            tap AllowLocation
            wait 0.2
            dump location-asked
            permission allow
            # the camera is asked a few frames after the answer, however long those frames take on a busy machine
            wait-for CameraPanel
            wait 0.2
            dump camera-asked
            screenshot camera-panel
            permission allow
            # the camera panel goes with the next once-a-second check of the permission
            wait 2.5
            screenshot contact-form
            tap ContactForm/NameField
            type Grace
            tap ContactForm/SaveButton
            wait 0.3
            screenshot home
            tap Progress
            wait 0.3
            screenshot progress
            tap CloseProgress
            tap Settings
            wait 0.3
            screenshot settings
            dump settings
            quit
            """;

        // HomeArguments is not used here, because it grants the permissions this test wants to be
        // asked for.
        using var run = AppRun.Start(firstStart, 120, "--FirstScreen", "HomeScreen", "--Window:Width", "1080", "--Window:Height", "2400");
        Assert.True(run.ExitCode == 0, run.Output);
        // Kept under names starting with "tall-", so they do not replace pictures of the same
        // screens at the ordinary size.
        Keep(run, ("location-panel", "tall-location-panel"), ("camera-panel", "tall-camera-panel"), ("contact-form", "tall-contact-form"), ("home", "tall-home"),
            ("progress", "tall-progress"), ("settings", "tall-settings"));

        using (var asked = run.Dump("location-asked"))
        {
            Assert.Equal(PermissionNames.FineLocation,
                asked.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").GetString());
            // The button leading to the app's settings is hidden as long as the system's question
            // is unanswered; the refusal test shows it appearing after a "deny".
            Assert.False(Find(asked.RootElement, "LocationPanel", "LocationButton")!.Value.GetProperty("shown").GetBoolean(),
                "while the question is open the panel offers the app's settings beside it");
        }
        using (var asked = run.Dump("camera-asked"))
        {
            // The camera comes second, once the location panel has gone, with its own explanation.
            Assert.Equal(PermissionNames.Camera, asked.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").GetString());
            Assert.False(Find(asked.RootElement, "LocationPanel")!.Value.GetProperty("shown").GetBoolean());
            Assert.True(Find(asked.RootElement, "CameraPanel")!.Value.GetProperty("shown").GetBoolean());
        }
        using (var settings = run.Dump("settings"))
        {
            Assert.Equal("Grace", Find(settings.RootElement, "SettingsPanel", "NameField")!.Value.GetProperty("text").GetString());
            Assert.False(Find(settings.RootElement, "LocationPanel")!.Value.GetProperty("shown").GetBoolean());
        }

        // The design is 1920 units tall and the phone shows 2400 at the same scale: the button panel keeps to the
        // bottom and sits 80 units lower still, so "Start the Hunt" spans 1522 to 1658 pixels from the top.
        var home = run.Picture("home");
        // Probes rows 1530 to 1630, which lie inside the button's 1522 to 1658 with a margin at
        // both edges.
        Assert.True(PixelProbe.Share(home, (0.2, 1530 / 2400.0, 0.6, 100 / 2400.0), (242, 184, 75), tolerance: 30) > 0.6,
            "Start the Hunt is not where the tall screen puts it");
        // Without the extra 80 units the button would span 1442 to 1578. Rows 1445 to 1515 fall
        // inside that span but above the real top edge of 1522, so the button's colour there means
        // the shift was not applied.
        Assert.True(PixelProbe.Share(home, (0.2, 1445 / 2400.0, 0.6, 70 / 2400.0), (242, 184, 75), tolerance: 30) < 0.05,
            "Start the Hunt is drawn where a phone of ordinary shape would have it");
    }

    /// <summary>
    /// Leaves the location question open and checks the note drawn over the phone twice: by its
    /// colours in the screenshot, and by comparing the rectangles of the controls in the dump with
    /// the band's height.
    /// </summary>
    [WindowFact]
    public void The_note_about_a_pending_prompt_sits_in_a_band_at_the_edge_and_leaves_the_buttons_clear()
    {
        const string asking = """
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            tap AllowLocation
            wait 0.3
            screenshot location-prompt window
            dump prompt
            quit
            """;
        using var run = AppRun.Start(asking, 120, "--FirstScreen", "HomeScreen");
        Assert.True(run.ExitCode == 0, run.Output);
        Keep(run, "location-prompt", "location-prompt-window");
        using var dump = run.Dump("prompt");
        // The question must really be open, otherwise there would be no note to look for.
        Assert.NotNull(dump.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").GetString());

        // The band: the top 33 rows of the 960 (a dark fill with white text across it).
        var picture = run.Picture("location-prompt");
        const double band = 33 / 960.0;
        // The probe runs from about row 2 to row 31, just inside the band, so a blurred edge does
        // not count against it. The share is only 0.6 because the white text takes up some of the
        // area.
        Assert.True(PixelProbe.Share(picture, (0, 0.002, 1, band - 0.004), (20, 24, 32), tolerance: 25) > 0.6, "no dark band at the top edge");
        // A small share is enough, since lettering covers little of its line; the test is that
        // there is any white at all in quantity.
        Assert.True(PixelProbe.Share(picture, (0.1, 0.005, 0.8, band - 0.01), (255, 255, 255), tolerance: 60) > 0.02, "the band carries no text");
        // No shown button reaches into the band (rectangles count from the bottom left, in pixels).
        var height = dump.RootElement.GetProperty("screenHeight").GetDouble();
        // Goes through every visible control, including those nested deep in panels.
        foreach (var button in Buttons(dump.RootElement.GetProperty("objects")))
        {
            var r = button.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            // Index 1 is the bottom edge and index 3 the height, so their sum is the top edge. On
            // a screen 960 high it may reach 927 at most. A rectangle without width or height
            // covers nothing and passes.
            Assert.True(r[1] + r[3] <= height - 33 || r[2] <= 0 || r[3] <= 0, $"the note covers \"{button.GetProperty("path").GetString()}\"");
        }
        // Among them the button the screen asks for next.
        Assert.Contains(Buttons(dump.RootElement.GetProperty("objects")), b => b.GetProperty("name").GetString() == "AllowLocation");
        // Checked again by itself, without the allowance for empty rectangles that the loop makes.
        var allow = Find(dump.RootElement, "AllowLocation")!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.True(allow[1] + allow[3] <= height - 33, "Allow Location lies under the band");
    }

    /// <summary>
    /// Walks the object tree depth first and yields what can be pressed or typed into. An object
    /// counts only if it is shown, has a rectangle and lists one of the four component names. Its
    /// children are visited even when it does not count itself, so a button inside a plain panel is
    /// found.
    /// </summary>
    private static IEnumerable<JsonElement> Buttons(JsonElement list)
    {
        foreach (var o in list.EnumerateArray())
        {
            if (o.GetProperty("shown").GetBoolean() && o.TryGetProperty("rect", out _) && o.TryGetProperty("components", out var cs)
                && cs.EnumerateArray().Any(c => c.GetString() is "Button" or "InputField" or "Toggle" or "Slider"))
                yield return o;
            if (o.TryGetProperty("children", out var children))
                foreach (var c in Buttons(children)) yield return c;
        }
    }

    /// <summary>
    /// Refuses both permissions at the prompts and then allows them on the simulated settings page.
    /// Dumps taken between the steps show which panel or notice is up at each stage.
    /// </summary>
    [WindowFact]
    public void Refused_permissions_are_granted_on_the_simulators_app_settings_page()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-permissions-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");
        // A saved FirstLoad of 1 keeps the contact form from opening, so the script does not have
        // to fill it in.
        File.WriteAllText(settingsFile, """{ "FirstLoad": 1 }""");
        // Lines with "tap" press things on the phone's screen; "panel-tap" presses the simulator's
        // own panel, where the settings page lives. Closing the page after allowing location is
        // what brings up the camera question, so the second "deny" answers the camera and not
        // location.
        const string refuse = """
            # camera and location refused at the prompts, then allowed on the app's settings page
            # past the launch gate, which asks the date service on a worker
            wait-for-gone StartScript 60
            wait 1.5
            tap AllowLocation
            wait 0.2
            permission deny
            wait 0.3
            screenshot location-refused
            dump refused
            # a refused permission is not asked again: the settings page opens at once
            tap LocationButton
            wait 0.3
            screenshot settings-page window
            dump settings-page
            panel-tap LocationPermission
            panel-tap CloseAppSettings
            wait 0.5
            dump location-granted
            permission deny
            wait 2.5
            screenshot camera-notice
            dump camera-refused
            panel-tap OpenAppSettings
            wait 0.2
            panel-tap CameraPermission
            panel-tap CloseAppSettings
            wait 1.5
            dump camera-granted
            quit
            """;

        using var run = AppRun.Start(refuse, 120, "--FirstScreen", "HomeScreen", "--SettingsFile", settingsFile);
        Assert.True(run.ExitCode == 0, run.Output);
        Keep(run, ("location-refused", "location-refused"), ("camera-notice", "camera-notice"), ("settings-page-window", "settings-page"));

        // Reads the visible flag at the end of a chain of names. A name that is not in the dump
        // throws rather than returning false, so a misspelt name cannot pass as hidden.
        bool Shown(JsonDocument d, params string[] names) => Find(d.RootElement, names)!.Value.GetProperty("shown").GetBoolean();
        using (var refused = run.Dump("refused"))
        {
            // After a refusal the panel stays and now offers both ways on: the button to the
            // settings page and the one to close it.
            Assert.True(Shown(refused, "LocationPanel"));
            Assert.True(Shown(refused, "LocationPanel", "LocationButton"));
            Assert.True(Shown(refused, "LocationPanel", "CloseButton"));
        }
        using (var page = run.Dump("settings-page"))
        {
            var log = page.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
            // All four fragments must stand in the same log line, which ties the flags, category
            // and package to this one request.
            Assert.Contains(log, l => l.Contains("action=android.settings.APPLICATION_DETAILS_SETTINGS")
                && l.Contains("data=package:") && l.Contains("flags=0x10000000") && l.Contains("android.intent.category.DEFAULT"));
            Assert.True(Shown(page, "LocationPanel"), "the panels stay as they were while the settings page is open");
            // A JSON null here means no question is open: the second press led to the settings
            // page and not to another prompt.
            Assert.Equal(JsonValueKind.Null, page.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").ValueKind);
        }
        using (var granted = run.Dump("location-granted"))
        {
            Assert.False(Shown(granted, "LocationPanel"), "the panel did not go once location was allowed on the settings page");
            // The next question follows by itself once location is allowed, with no further tap on
            // the phone.
            Assert.Equal(PermissionNames.Camera, granted.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").GetString());
        }
        using (var cameraRefused = run.Dump("camera-refused"))
            Assert.True(Shown(cameraRefused, "CameraNotice"), "a refused camera shows no notice on the home screen");
        using var cameraGranted = run.Dump("camera-granted");
        // The notice has to go while the home screen stays open; the app is not started again
        // between the two dumps.
        Assert.False(Shown(cameraGranted, "CameraNotice"), "the camera notice stayed after the camera was allowed");
    }

    /// <summary>
    /// Signs in as a tester, opens the capture from the first row of the progress list and returns
    /// with the back button. The dumps cover the list, the capture screen and the screen returned
    /// to.
    /// </summary>
    [WindowFact]
    public void A_tester_jumps_from_the_progress_list_to_the_capture_and_comes_back()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-tester-").FullName;
        var settingsFile = Path.Combine(folder, "settings.json");
        // Two areas are complete and one of them is also claimed, so the list has to show all
        // three kinds of row: caught, caught and claimed, and not caught.
        File.WriteAllText(settingsFile, """
            { "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "marketsquareComplete": 1, "oldmillComplete": 1, "oldmillClaimed": 1 }
            """);
        // The shared login steps come first, with a screenshot slipped in before the password is
        // submitted. ResetButton appearing is the sign that the login worked. The safety warning
        // is photographed half a second after the jump, and the later 5.5 second wait gives it
        // time to go before the "away" dump.
        var tester = Scenarios.TesterLogin(1.5, 0.2, beforeSubmit: "screenshot tester-panel") + """
            wait-for ResetButton 60
            tap Progress
            wait 0.3
            screenshot progress-caught
            dump progress
            tap Content/ProgressRow
            wait 0.5
            screenshot ar-safety
            wait 5.5
            screenshot ar-jump
            dump away
            tap BackButton
            wait 0.3
            screenshot back-to-map
            dump back
            quit
            """;

        using var run = AppRun.Start(tester, 120, [.. HomeArguments, "--SettingsFile", settingsFile]);
        Assert.True(run.ExitCode == 0, run.Output);
        Keep(run, "tester-panel", "progress-caught", "ar-safety", "ar-jump", "back-to-map");

        using (var progress = run.Dump("progress"))
        {
            Assert.Equal(1, progress.RootElement.GetProperty("settings").GetProperty("Tester").GetInt32());
            // The rows are checked as a flat list of texts, so neither their order nor their place
            // in the panel matters.
            var texts = Texts(Find(progress.RootElement, "ProgressPanel")!.Value).ToList();
            Assert.Contains(texts, t => t.StartsWith("2 of ") && t.EndsWith(" areas completed."));
            Assert.Contains(texts, t => t.StartsWith("You have caught ") && t.EndsWith(" in this area."));
            // The plain "caught" sentence ends in "in this area.", so it cannot match this longer
            // one, and each row kind needs its own line.
            Assert.Contains(texts, t => t.StartsWith("You have caught ") && t.EndsWith(" in this area and you have claimed your offer."));
            Assert.Contains("You have not caught the spirit in this area yet.", texts);
        }
        using (var away = run.Dump("away"))
        {
            Assert.Equal("Ar", away.RootElement.GetProperty("screen").GetString());
            // The first row's capture opens, past its safety warning, with the status line telling what to do.
            Assert.False(Find(away.RootElement, "SafetyPanel")!.Value.GetProperty("shown").GetBoolean(), "the safety warning stayed");
            Assert.Contains("spirit", Find(away.RootElement, "StatusText")!.Value.GetProperty("text").GetString());
        }
        using var back = run.Dump("back");
        // Back leads to the map screen "Main", not to the home screen the program was started on.
        Assert.Equal("Main", back.RootElement.GetProperty("screen").GetString());
    }

    /// <summary>
    /// Takes a password through the whole path: the hash command turns it into a hash, the hash is
    /// passed to a second launch, and the gate accepts the password typed there. A wrong one is
    /// tried first, and at the end the run's records are searched for either of them.
    /// </summary>
    [WindowFact]
    public void An_organisers_own_password_lets_a_tester_past_the_countdown()
    {
        // The hash is made by the program itself rather than written into the test, so the command
        // and the gate have to agree on its form.
        var hash = HashCommand("Lantern8\n", out var error, out var code);
        Assert.True(code == 0, error);
        // Four parts joined by dollar signs: the scheme's name, a number and two runs of Base64
        // characters.
        Assert.Matches(@"^pbkdf2-sha256\$\d+\$[A-Za-z0-9+/=]+\$[A-Za-z0-9+/=]+$", hash);
        Assert.DoesNotContain("Lantern8", hash + error);

        // The field keeps the rejected text, so the eight backspaces remove its eight characters
        // before the right password is typed. ResetButton can only be waited for after that,
        // because it belongs to the screen behind the gate.
        const string enter = """
            wait-for StartScript/buttonsPanel/TestMode 60
            wait 1.5
            tap StartScript/buttonsPanel/TestMode
            tap TestModePanel/PasswordField
            type Wisp2021
            tap TestModePanel/Submit
            # the password is checked on a worker; the wrong answer comes once the hash is done
            wait 2
            screenshot gate-password-wrong
            dump wrong
            tap TestModePanel/PasswordField
            key backspace
            key backspace
            key backspace
            key backspace
            key backspace
            key backspace
            key backspace
            key backspace
            type Lantern8
            tap TestModePanel/Submit
            wait-for ResetButton 60
            dump entered
            quit
            """;
        // The demo clock stands two days before the opening, so time alone cannot let the player
        // in during this run.
        using var run = AppRun.Start(enter, 120,
            [.. HomeArguments, "--DateService:DemoStart", "2021-10-23T00:00:00", "--Tester:PasswordHash", hash]);
        Assert.True(run.ExitCode == 0, run.Output);
        Keep(run, "gate-password-wrong");

        using (var wrong = run.Dump("wrong"))
        {
            // The spaces around the line break are part of the text, and the comparison is exact.
            Assert.Equal("Password Incorrect \n Please Try Again", Find(wrong.RootElement, "TestModePanel", "DetailsText")!.Value.GetProperty("text").GetString());
            Assert.True(Find(wrong.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean());
        }
        using var entered = run.Dump("entered");
        Assert.False(Find(entered.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean(), "the organiser's password did not open the gate");
        Assert.Equal(1, entered.RootElement.GetProperty("settings").GetProperty("Tester").GetInt32());
        // Nothing the game or the scenario logs, prints or dumps carries a typed password, not even the scenario's echo of
        // its own lines: those say how long it was.
        var log = entered.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
        // The first "type" is the fifth line of the script, counting from 1.
        Assert.Contains("scenario line 5: type (hidden, 8 characters)", log);
        // Gathers the places a typed password could end up: the console output, the game's log as
        // dumped and as written to file, and both dumps.
        var artifacts = new[] { run.Output, string.Join('\n', log), File.ReadAllText(Path.Combine(run.OutputFolder, "log.txt")),
            File.ReadAllText(Path.Combine(run.OutputFolder, "wrong.json")), File.ReadAllText(Path.Combine(run.OutputFolder, "entered.json")) };
        foreach (var secret in new[] { "Lantern8", "Wisp2021" })
            Assert.DoesNotContain(artifacts, a => a.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// One character too few and one too many, so the rule is exactly eight and not at least or at
    /// most eight. The line break that ends the input does not count towards the length given in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData("Lantern\n", 7)]
    [InlineData("Lantern88\n", 9)]
    public void The_hash_command_wants_a_password_of_eight_characters(string typed, int length)
    {
        var hash = HashCommand(typed, out var error, out var code);

        Assert.Equal(2, code);
        // Nothing may reach standard output on a refusal, so a script that captures the hash gets
        // an empty string.
        Assert.Equal("", hash);
        Assert.Contains($"must have 8 characters, not {length}", error);
        // Trim removes the line break, so the message is searched for the bare password.
        Assert.DoesNotContain(typed.Trim(), error);
    }

    /// <summary>Runs the program's hash command with <paramref name="input"/> on its standard input; returns what it printed.</summary>
    private static string HashCommand(string input, out string error, out int exitCode)
    {
        // Stops with the expected path if the program was not built, which is clearer than an
        // error from the dotnet command.
        Assert.True(File.Exists(RepoPaths.AppAssembly), $"the program is not built at {RepoPaths.AppAssembly}");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        info.ArgumentList.Add(RepoPaths.AppAssembly);
        info.ArgumentList.Add("--hash-tester-password");
        using var p = System.Diagnostics.Process.Start(info)!;
        p.StandardInput.Write(input);
        // Closing the input marks its end, so the command cannot wait for more.
        p.StandardInput.Close();
        // Both streams are read while the process runs. Waiting for the exit first could hang for
        // good, because a process blocks once the pipe it writes to is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the hash command did not end");
        // By now the process has ended and its streams have closed, so Result returns without a
        // long wait.
        error = errors.Result;
        exitCode = p.ExitCode;
        // Trimmed so that the printed line break does not end up in the hash argument, and so that
        // no output compares equal to an empty string.
        return output.Result.Trim();
    }

    /// <summary>
    /// Yields the texts of an object and everything below it, a parent's before its children's.
    /// Missing, null and empty texts are left out. Hidden objects are not filtered, so a result
    /// says what is in the tree and not what can be seen.
    /// </summary>
    private static IEnumerable<string> Texts(JsonElement o)
    {
        if (o.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 } text) yield return text;
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var inner in Texts(child)) yield return inner;
    }

    // A port bound and never listened on: connections to it are refused, and for as long as the test runs no other program
    // on the machine (other test runs start services on free ports) can take it and answer.
    private static readonly Socket s_closedPort = BindClosedPort();

    private static string ClosedAddress() => $"http://127.0.0.1:{((IPEndPoint)s_closedPort.LocalEndPoint!).Port}";

    private static Socket BindClosedPort()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free one. The socket is returned undisposed and without a
        // call to Listen, since the static field has to keep the port taken.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>
    /// Reads a switch's state from its Knob: the switch is on when the knob lists an Image
    /// component. The knob object is in the dump in both states, so its mere presence says nothing.
    /// </summary>
    private static bool KnobShown(JsonElement root, string toggle)
    {
        var knob = Find(root, toggle, "Track", "Knob")!.Value;
        return knob.GetProperty("components").EnumerateArray().Any(c => c.GetString() == "Image");
    }

    /// <summary>Copies screenshots to the repository's .out/screenshots folder, where they outlive the run.</summary>
    internal static void Keep(AppRun run, params string[] names) => Keep(run, names.Select(n => (n, n)).ToArray());

    /// <summary>
    /// Each pair gives the screenshot's name in the run and the name to keep it under, which lets
    /// several runs of one script be kept side by side.
    /// </summary>
    internal static void Keep(AppRun run, params (string Shot, string As)[] names)
    {
        var folder = Path.Combine(RepoPaths.Root, ".out", "screenshots");
        Directory.CreateDirectory(folder);
        foreach (var (shot, keptAs) in names)
        {
            var source = Path.Combine(run.OutputFolder, shot + ".png");
            // A screenshot the run did not produce is passed over in silence, so keeping pictures
            // cannot fail a test. One kept earlier under the same name is replaced.
            if (File.Exists(source)) File.Copy(source, Path.Combine(folder, keptAs + ".png"), overwrite: true);
        }
    }

    /// <summary>The object reached by a chain of names, each found anywhere below the one before.</summary>
    internal static JsonElement? Find(JsonElement root, params string[] names)
    {
        // With no names at all the result is the starting element itself.
        JsonElement? at = root;
        foreach (var name in names)
        {
            // Takes the first match for each name and does not go back. If that object lacks the
            // next name, the result is null even when a later object of the same name has it.
            at = Below(at!.Value, name);
            if (at == null) return null;
        }
        return at;
    }

    /// <summary>
    /// Searches depth first in the order of the dump, so a match nested inside an earlier child
    /// wins over a direct child that comes later. The starting element's own name is not looked at.
    /// </summary>
    private static JsonElement? Below(JsonElement o, string name)
    {
        // The top of a dump lists its objects under "objects" and an object lists its own under
        // "children", so the search can start from either. With neither, the default element is
        // not an array and the answer is null.
        var children = o.TryGetProperty("objects", out var objects) ? objects : o.TryGetProperty("children", out var c) ? c : default;
        if (children.ValueKind != JsonValueKind.Array) return null;
        foreach (var child in children.EnumerateArray())
        {
            if (child.GetProperty("name").GetString() == name) return child;
            if (Below(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
