/*
 * Plays scripted scenarios in the game window and checks the state dumps and screenshots they
 * leave behind. One test launches three times with the same settings file, so each launch starts
 * from what the one before it saved; the other runs a single long scenario whose steps build on
 * each other. The names given to Dump and Picture must match the dump and screenshot lines of the
 * scenario that ran. Elements are looked up through HomeFlowTests, and Granted reads a permission
 * out of a dump.
 */
using Wispwatch.Platform;
using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The flow as a newcomer meets it in the real window: the phone remembers what was granted with its profile (until a
/// fresh install), the keyboard moves between inputs and submits and Back closes panels, Reset Progress asks first, and
/// Offers carries on once the camera question is answered yes.
/// </summary>
public class PlayerFlowTests
{
    [WindowFact]
    public void The_phone_remembers_the_permissions_with_its_profile_until_a_fresh_install()
    {
        // Two questions are answered in turn. The second "permission allow" is meant for the
        // camera, so the scenario first waits for CameraPanel, which follows the yes to location.
        const string first = """
            wait 1.5
            tap AllowLocation
            wait 0.3
            permission allow
            wait-for CameraPanel
            wait 0.3
            permission allow
            wait 1.5
            dump first
            quit
            """;
        const string again = """
            wait 2
            dump again
            screenshot remembered
            quit
            """;
        // For the second launch. The "remembered" picture is taken before the network goes off, so
        // the online and offline pictures come from one run and can be compared for the indicator
        // alone.
        const string againOffline = """
            wait 2
            dump again
            screenshot remembered
            network off
            wait 0.2
            screenshot offline
            quit
            """;
        var profile = Directory.CreateTempSubdirectory("wispwatch-e2e-permissions-").FullName;
        // No --GrantPermissions here: a permission found granted in a later launch must come from
        // the profile and not from the command line.
        string[] arguments = ["--FirstScreen", "HomeScreen", "--SettingsFile", Path.Combine(profile, "settings.json")];

        using (var run = AppRun.Start(first, 120, arguments))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            using var dump = run.Dump("first");
            // Only the camera is checked here; the location grant is checked in the next launch,
            // where it must also have been remembered.
            Assert.True(Granted(dump.RootElement, PermissionNames.Camera));
        }
        using (var run = AppRun.Start(againOffline, 120, arguments))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            HomeFlowTests.Keep(run, ("remembered", "permissions-remembered"), ("offline", "phone-offline"));
            // The phone's status area says it is offline: the red stroke over the signal bars at the top right.
            var online = run.Picture("remembered");
            var offline = run.Picture("offline");
            // The box starts at 60% of the width and reaches the right edge, over the top 5% of
            // the height. The limits for the two pictures leave a gap: more than 0.2% of the
            // pixels must be near the red when offline, less than 0.1% when online, so a share of
            // 0.15% fails either check.
            Assert.True(PixelProbe.Share(offline, (0.6, 0.0, 0.4, 0.05), (235, 90, 70), tolerance: 40) > 0.002, "no offline indicator");
            Assert.True(PixelProbe.Share(online, (0.6, 0.0, 0.4, 0.05), (235, 90, 70), tolerance: 40) < 0.001, "an offline indicator while online");
            // It keeps to the status strip (the top 40 of the screens' 1080 design units, 20 pixels here), above the screens' own controls.
            Assert.True(PixelProbe.Share(offline, (0.6, 0.022, 0.4, 0.05), (235, 90, 70), tolerance: 40) < 0.0005, "the offline indicator reaches below the status strip");
            using var dump = run.Dump("again");
            var root = dump.RootElement;
            // The property must be present and null, meaning that no question is waiting;
            // GetProperty throws if it is missing.
            Assert.Equal(JsonValueKind.Null, root.GetProperty("phone").GetProperty("pendingPermissionPrompt").ValueKind);
            Assert.True(Granted(root, PermissionNames.FineLocation));
            // A panel must be in the dump and marked as not shown. If it is not found at all,
            // taking Value throws, so a renamed panel cannot pass as a hidden one.
            Assert.False(HomeFlowTests.Find(root, "LocationPanel")!.Value.GetProperty("shown").GetBoolean(), "the location question came back");
            Assert.False(HomeFlowTests.Find(root, "CameraPanel")!.Value.GetProperty("shown").GetBoolean(), "the camera question came back");
        }
        // The same settings file is passed again, now with --FreshInstall. The location question
        // coming back shows that the grants were dropped, and the contact form that the saved
        // settings were.
        using (var run = AppRun.Start(again, 120, [.. arguments, "--FreshInstall", "true"]))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            using var dump = run.Dump("again");
            Assert.True(HomeFlowTests.Find(dump.RootElement, "LocationPanel")!.Value.GetProperty("shown").GetBoolean(),
                "a fresh install does not ask for location");
            Assert.True(HomeFlowTests.Find(dump.RootElement, "ContactForm")!.Value.GetProperty("shown").GetBoolean(),
                "a fresh install kept the app's settings");
        }
    }

    [WindowFact]
    public void Tab_Enter_and_Escape_work_the_forms_reset_asks_first_and_offers_carry_on_after_the_camera_yes()
    {
        // The order carries the test. "checking" is dumped right after Enter, with no wait, to
        // catch the passing text before the answer arrives. The tester login must succeed before
        // ResetButton can be used, and the contact details are dumped before the reset wipes them.
        // The reset is tried twice, first dismissed with Escape and then confirmed. The camera is
        // taken back last, so that Offers has something to ask.
        const string flow = """
            # the countdown: a tester comes in with the keyboard alone
            wait 1.5
            tap StartScript/buttonsPanel/TestMode
            wait 0.2
            type Wisp2021
            key enter
            dump checking
            wait-for ResetButton 10
            screenshot tester-home
            # the contact form: Tab to the next input, Enter saves
            tap ContactForm/NameField
            type Ada Augusta Lovelace, Countess of Lovelace
            wait 0.2
            screenshot long-name
            key tab
            type ada@example.org
            key enter
            wait 0.3
            dump contact
            # Back (Escape) closes the settings panel
            tap Settings
            wait 0.2
            key escape
            wait 0.2
            dump settings-closed
            # Reset Progress asks first; Back keeps everything, the yes wipes and says so
            tap ResetButton
            wait 0.2
            screenshot reset-question
            key escape
            wait 0.2
            dump reset-kept
            tap ResetButton
            wait 0.2
            tap ConfirmReset
            wait 0.3
            screenshot reset-done
            dump reset-done
            # the camera taken back in the app's settings: Offers asks, and a yes carries on to the offers screen
            panel-tap OpenAppSettings
            wait 0.2
            panel-tap CameraPermission
            panel-tap CloseAppSettings
            wait 1.5
            tap Offers
            wait 0.3
            dump offers-asked
            permission allow
            wait 1
            dump offers
            quit
            """;
        // The permissions start out granted, so the scenario's single tap on CameraPermission
        // takes the camera away.
        using var run = AppRun.Start(flow, 150, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true",
            "--DateService:DemoStart", "2021-10-23T00:00:00");
        Assert.True(run.ExitCode == 0, run.Output);
        HomeFlowTests.Keep(run, ("tester-home", "flow-tester-home"), ("long-name", "flow-long-name"), ("reset-question", "flow-reset-question"),
            ("reset-done", "flow-reset-done"));

        using (var checking = run.Dump("checking"))
            Assert.Equal("Checking…", HomeFlowTests.Find(checking.RootElement, "TestModePanel", "DetailsText")!.Value.GetProperty("text").GetString());
        using (var contact = run.Dump("contact"))
        {
            // The two fields together prove the Tab key: had the focus stayed in the name field,
            // the address would have been typed there and Contact would not match.
            var settings = contact.RootElement.GetProperty("settings");
            Assert.Equal("Ada Augusta Lovelace, Countess of Lovelace", settings.GetProperty("Name").GetString());
            Assert.Equal("ada@example.org", settings.GetProperty("Contact").GetString());
            Assert.False(HomeFlowTests.Find(contact.RootElement, "ContactForm")!.Value.GetProperty("shown").GetBoolean(), "Enter did not save the form");
        }
        using (var closed = run.Dump("settings-closed"))
            Assert.False(HomeFlowTests.Find(closed.RootElement, "SettingsPanel")!.Value.GetProperty("shown").GetBoolean(), "Escape left the settings open");
        using (var kept = run.Dump("reset-kept"))
        {
            // After Escape the question must be gone and the message of a finished reset must not
            // have appeared.
            Assert.False(HomeFlowTests.Find(kept.RootElement, "ResetQuestion")!.Value.GetProperty("shown").GetBoolean());
            Assert.False(HomeFlowTests.Find(kept.RootElement, "ResetDone")!.Value.GetProperty("shown").GetBoolean());
        }
        using (var done = run.Dump("reset-done"))
            Assert.True(HomeFlowTests.Find(done.RootElement, "ResetDone")!.Value.GetProperty("shown").GetBoolean(), "the reset did not say it was done");
        // Dumped between the tap on Offers and the yes, this shows that the tap raised the camera
        // question.
        using (var asked = run.Dump("offers-asked"))
            Assert.Equal(PermissionNames.Camera, asked.RootElement.GetProperty("phone").GetProperty("pendingPermissionPrompt").GetString());
        // The scenario does not tap Offers again after the yes, so reaching this screen means that
        // the first tap was carried on.
        using (var offers = run.Dump("offers"))
            Assert.Equal("QrReader", offers.RootElement.GetProperty("screen").GetString());
    }

    /// <summary>
    /// A permission that is not listed counts as not granted: TryGetProperty returns false and
    /// GetBoolean is not reached. A listed one must hold true or false, as GetBoolean throws on
    /// other kinds, and a dump without "phone" or "permissions" throws as well.
    /// </summary>
    private static bool Granted(JsonElement root, string permission) =>
        root.GetProperty("phone").GetProperty("permissions").TryGetProperty(permission, out var p) && p.GetBoolean();
}
