using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The phone simulator panel beside the phone: permission prompt, attitude presets, network switch, location.</summary>
[Collection(WindowCollection.Name)]
public class SimulatorPanelTests
{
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
        run.Keep("panel", "prompt-window");

        using (var prompt = run.Dump("prompt"))
        {
            var phone = prompt.RootElement.GetProperty("phone");
            Assert.Equal("android.permission.ACCESS_FINE_LOCATION", phone.GetProperty("pendingPermissionPrompt").GetString());
            Assert.Equal("Asking for the location permission…", DumpQuery.TextOf(prompt.RootElement, "LocationText"));
        }
        var shot = run.Picture("prompt-window");
        // The prompt box sits at the top of the panel, right of the phone, in its light colour.
        double promptShare = PixelProbe.Share(shot, (0.62, 0.05, 0.3, 0.04), (250, 247, 240), tolerance: 12);
        Assert.True(promptShare > 0.5, $"no permission prompt in the panel (share {promptShare:0.00})");
        // Behind the prompt the phone's screen is shaded: its sky is darker than the plain sky.
        Assert.True(PixelProbe.Share(run.Picture("prompt"), (0.05, 0.2, 0.2, 0.05), (100, 150, 215), tolerance: 30) < 0.2, "the phone is not shaded behind the prompt");

        using var located = run.Dump("located");
        var p = located.RootElement.GetProperty("phone");
        Assert.True(p.GetProperty("permissions").GetProperty("android.permission.ACCESS_FINE_LOCATION").GetBoolean());
        Assert.Equal(JsonValueKindNull, p.GetProperty("pendingPermissionPrompt").ValueKind);
        Assert.Equal("Running", p.GetProperty("locationStatus").GetString());
        Assert.Equal("You are at 54.10520, -2.55900", DumpQuery.TextOf(located.RootElement, "LocationText"));
        Assert.Equal(0, p.GetProperty("tilt").GetDouble());
        Assert.False(p.GetProperty("online").GetBoolean());
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;
}
