/*
 * Plays scenarios on the Demo screen that work the simulator's panel and the phone's own buttons,
 * then checks the dumps and screenshots they wrote. Each dump freezes the state at its place in
 * the scenario, so the order of the commands decides what an assertion sees. The "phone" part of a
 * dump holds the simulated device's state, while DumpQuery finds the texts and controls on show.
 */
using Wispwatch.Platform;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The phone simulator panel beside the phone: permission prompt, attitude presets, network switch, location.</summary>
public class SimulatorPanelTests
{
    /// <summary>
    /// The prompt is captured before Allow is tapped, and the wait after it gives the location time
    /// to start before the second dump.
    /// </summary>
    private const string Scenario = """
        stand 54.1052 -2.5590
        tap LocateButton
        wait 0.3
        screenshot prompt window
        dump prompt
        panel-tap Allow
        wait 1.5
        panel-tap FlatNorth
        panel-tap NetworkSwitch
        wait 0.2
        dump located
        quit
        """;

    [WindowFact]
    public void The_panel_answers_the_permission_prompt_and_drives_the_phone()
    {
        using var run = AppRun.Start(Scenario, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        // Kept before the checks on its content, so the picture is there to look at when one of
        // them fails.
        run.Keep("panel", "prompt-window");

        using (var prompt = run.Dump("prompt"))
        {
            var phone = prompt.RootElement.GetProperty("phone");
            Assert.Equal(PermissionNames.FineLocation, phone.GetProperty("pendingPermissionPrompt").GetString());
            Assert.Equal("Asking for the location permission…", DumpQuery.TextOf(prompt.RootElement, "LocationText"));
        }
        // One "window" screenshot gives two pictures: prompt-window with the panel beside the
        // phone, and prompt, used below for the phone's screen.
        var shot = run.Picture("prompt-window");
        // The prompt box sits at the top of the panel, right of the phone, in its light colour.
        double promptShare = PixelProbe.Share(shot, (0.62, 0.05, 0.3, 0.04), (250, 247, 240), tolerance: 12);
        Assert.True(promptShare > 0.5, $"no permission prompt in the panel (share {promptShare:0.00})");
        // Behind the prompt the phone's screen is shaded: its sky is darker than the plain sky.
        Assert.True(PixelProbe.Share(run.Picture("prompt"), (0.05, 0.2, 0.2, 0.05), (100, 150, 215), tolerance: 30) < 0.2, "the phone is not shaded behind the prompt");

        using var located = run.Dump("located");
        var p = located.RootElement.GetProperty("phone");
        Assert.True(p.GetProperty("permissions").GetProperty(PermissionNames.FineLocation).GetBoolean());
        // The property must be present and null; GetProperty throws when it is missing.
        Assert.Equal(JsonValueKindNull, p.GetProperty("pendingPermissionPrompt").ValueKind);
        Assert.Equal("Running", p.GetProperty("locationStatus").GetString());
        Assert.Equal("You are at 54.10520, -2.55900", DumpQuery.TextOf(located.RootElement, "LocationText"));
        Assert.Equal(0, p.GetProperty("tilt").GetDouble());
        // The switch was tapped once, so this also relies on the phone starting online.
        Assert.False(p.GetProperty("online").GetBoolean());
    }

    [WindowFact]
    public void The_panels_switches_turn_location_off_and_make_the_gps_fail_to_start()
    {
        // The permission is granted by command, so no prompt gets in the way. LocationSwitch is
        // tapped a second time to turn location on again; otherwise the second attempt would stop
        // at the switch and never reach the failing start.
        const string scenario = """
            grant android.permission.ACCESS_FINE_LOCATION on
            panel-tap LocationSwitch
            tap LocateButton
            wait 0.3
            dump off
            panel-tap LocationSwitch
            panel-tap FailsToStart
            tap LocateButton
            wait 1.5
            dump failed
            screenshot failed window
            quit
            """;
        using var run = AppRun.Start(scenario, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        run.Keep("panel", "failed-window");
        using (var off = run.Dump("off"))
        {
            Assert.Equal("Location is switched off", DumpQuery.TextOf(off.RootElement, "LocationText"));
            Assert.False(DumpQuery.FindInPanel(off.RootElement, "LocationSwitch")!.Value.GetProperty("on").GetBoolean());
        }
        using var failed = run.Dump("failed");
        Assert.Equal("Failed", failed.RootElement.GetProperty("phone").GetProperty("locationStatus").GetString());
        Assert.Equal("The location service failed", DumpQuery.TextOf(failed.RootElement, "LocationText"));
        Assert.True(DumpQuery.FindInPanel(failed.RootElement, "FailsToStart")!.Value.GetProperty("on").GetBoolean());
        Assert.Equal("Failed", FindPanelText(failed.RootElement, "LocationStatus"));
    }

    /// <summary>
    /// Gives null when the control is missing or has no text, so the caller's comparison fails with
    /// a readable difference instead of an exception.
    /// </summary>
    private static string? FindPanelText(System.Text.Json.JsonElement root, string name) =>
        DumpQuery.FindInPanel(root, name) is { } o && o.TryGetProperty("text", out var t) ? t.GetString() : null;

    [WindowFact]
    public void A_gpx_track_plays_at_the_chosen_speed_and_ends_at_its_last_point()
    {
        // Two legs of about 100 m: north, then east.
        var gpx = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-gpx-").FullName, "walk.gpx");
        // The north leg is 0.000898° of latitude, about 100 m. The east leg needs 0.001534°
        // because a degree of longitude shrinks by cos 54.1°, about 0.586, here. The literal's
        // indentation is stripped, which puts the XML declaration at the very start of the file,
        // where it has to be.
        File.WriteAllText(gpx, """
            <?xml version="1.0"?>
            <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1"><trk><trkseg>
              <trkpt lat="54.1050" lon="-2.5600"/><trkpt lat="54.105898" lon="-2.5600"/><trkpt lat="54.105898" lon="-2.558466"/>
            </trkseg></trk></gpx>
            """);
        try
        {
            // No wait stands between gpx and the second dump: the checks below hold only if the
            // command returns once the track has ended.
            using var run = AppRun.Start($"wait 0.2\ndump before\ngpx {gpx} 20\ndump after\nquit\n", 120, "--FirstScreen", "Demo");
            Assert.True(run.ExitCode == 0, run.Output);
            using var before = run.Dump("before");
            using var after = run.Dump("after");
            var p = after.RootElement.GetProperty("phone");
            Assert.Equal(54.105898, p.GetProperty("latitude").GetDouble(), 6);
            Assert.Equal(-2.558466, p.GetProperty("longitude").GetDouble(), 6);
            // 200 m at 20 m/s: ten seconds of game time.
            double took = after.RootElement.GetProperty("time").GetDouble() - before.RootElement.GetProperty("time").GetDouble();
            Assert.InRange(took, 9.8, 10.4);
        }
        finally
        {
            // The folder was made for this one file, so the whole folder goes.
            Directory.Delete(Path.GetDirectoryName(gpx)!, recursive: true);
        }
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;
}
