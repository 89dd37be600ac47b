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
    private const string FirstLaunch = """
        # first launch: the gate passes, the contact form asks, then the settings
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
        dump saved
        quit
        """;

    private const string SecondLaunch = """
        # the next launch: the same details in the settings
        wait 1.5
        tap Settings
        wait 0.3
        screenshot settings-again
        dump reopened
        quit
        """;

    private static readonly string[] HomeArguments = ["--FirstScreen", "HomeScreen", "--GrantPermissions", "true"];

    [WindowFact]
    public void The_gate_lets_the_player_in_and_the_settings_survive_a_relaunch()
    {
        var settingsFile = Path.Combine(Directory.CreateTempSubdirectory("wispwatch-e2e-profile-").FullName, "settings.json");
        string[] arguments = [.. HomeArguments, "--SettingsFile", settingsFile];

        using (var first = AppRun.Start(FirstLaunch, 120, arguments))
        {
            Assert.True(first.ExitCode == 0, first.Output);
            Keep(first, "contact-form", "home", "settings-changed");
            using var gate = first.Dump("gate");
            Assert.Equal("HomeScreen", gate.RootElement.GetProperty("screen").GetString());
            Assert.False(Find(gate.RootElement, "StartScript")!.Value.GetProperty("shown").GetBoolean(), "the gate still covers the home screen");
            Assert.True(Find(gate.RootElement, "ContactForm")!.Value.GetProperty("shown").GetBoolean(), "the first start asks for the details");

            using var saved = first.Dump("saved");
            var settings = saved.RootElement.GetProperty("settings");
            Assert.Equal("Ada Lovelace King", settings.GetProperty("Name").GetString());
            Assert.Equal("ada@example.org", settings.GetProperty("Contact").GetString());
            Assert.Equal(1, settings.GetProperty("PowerMap").GetInt32());
            Assert.Equal(0, settings.GetProperty("PowerAR").GetInt32());
            Assert.Equal(1, settings.GetProperty("DisableAR").GetInt32());
            Assert.Equal(1, settings.GetProperty("FirstLoad").GetInt32());
            Assert.False(Find(saved.RootElement, "SettingsPanel")!.Value.GetProperty("shown").GetBoolean());

            // The home screen: the lantern-coloured first button on the night sky.
            var home = first.Picture("home");
            Assert.True(PixelProbe.Share(home, (0.2, 0.52, 0.6, 0.05), (242, 184, 75), tolerance: 30) > 0.5, "the Start the Hunt button is not drawn");
            Assert.True(PixelProbe.Share(home, (0.0, 0.3, 0.15, 0.2), (14, 20, 45), tolerance: 20) > 0.5, "the night sky is not behind the home screen");
        }

        using var second = AppRun.Start(SecondLaunch, 120, arguments);
        Assert.True(second.ExitCode == 0, second.Output);
        Keep(second, "settings-again");
        using var reopened = second.Dump("reopened");
        var root = reopened.RootElement;
        Assert.False(Find(root, "ContactForm")!.Value.GetProperty("shown").GetBoolean(), "the contact form came back after it was saved");
        Assert.Equal("Ada Lovelace King", Find(root, "SettingsPanel", "NameField")!.Value.GetProperty("text").GetString());
        Assert.Equal("ada@example.org", Find(root, "SettingsPanel", "ContactField")!.Value.GetProperty("text").GetString());
        Assert.True(KnobShown(root, "MapPowerSaving"));
        Assert.False(KnobShown(root, "ARPowerSaving"));
        Assert.True(KnobShown(root, "DisableAR"));
    }

    [WindowFact]
    public void The_gate_shows_its_four_pages()
    {
        const string look = """
            wait 1.5
            screenshot gate
            dump gate
            quit
            """;

        // A service that takes the call and never answers keeps the gate checking.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try { while (true) held.Add(await silent.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        var silentAddress = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";

        var pages = new (string Name, string[] Arguments, string Title)[]
        {
            ("gate-checking", ["--DateService:BaseAddress", silentAddress], "Checking Internet Access\nPlease Wait"),
            ("gate-countdown", ["--DateService:DemoStart", "2021-10-23T00:00:00"], "The Wispwatch will start in"),
            ("gate-finished", ["--DateService:DemoStart", "2021-11-02T09:00:00"], "The Wispwatch, has finished - Thank You for Playing."),
            ("gate-failed", ["--DateService:BaseAddress", ClosedAddress()], "Could not connect to the internet, please connect and try again.\n"),
        };
        try
        {
            foreach (var (name, extra, title) in pages)
            {
                using var run = AppRun.Start(look, 120, [.. HomeArguments, .. extra]);
                Assert.True(run.ExitCode == 0, run.Output);
                Keep(run, ("gate", name));
                using var dump = run.Dump("gate");
                var gate = Find(dump.RootElement, "StartScript")!.Value;
                Assert.True(gate.GetProperty("shown").GetBoolean(), $"{name}: the gate is not shown");
                Assert.StartsWith(title, Find(gate, "TitleText")!.Value.GetProperty("text").GetString());

                var picture = run.Picture("gate");
                Assert.True(PixelProbe.Variety(picture, (0.05, 0.25, 0.9, 0.2)) > 8, $"{name}: no title text is drawn");
                bool buttons = name != "gate-checking";
                Assert.Equal(buttons, PixelProbe.Share(picture, (0.2, 0.6, 0.6, 0.25), (44, 58, 112), tolerance: 12) > 0.1
                    || PixelProbe.Share(picture, (0.2, 0.6, 0.6, 0.25), (242, 184, 75), tolerance: 30) > 0.1);
                if (name == "gate-countdown")
                    Assert.StartsWith("1 day\n23:59:5", Find(gate, "DetailsText")!.Value.GetProperty("text").GetString());
            }
        }
        finally
        {
            silent.Stop();
            foreach (var c in held) c.Dispose();
        }
    }

    private static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private static bool KnobShown(JsonElement root, string toggle)
    {
        var knob = Find(root, toggle, "Track", "Knob")!.Value;
        return knob.GetProperty("components").EnumerateArray().Any(c => c.GetString() == "Image");
    }

    /// <summary>Copies screenshots to the repository's .out/screenshots folder, where they outlive the run.</summary>
    private static void Keep(AppRun run, params string[] names) => Keep(run, names.Select(n => (n, n)).ToArray());

    private static void Keep(AppRun run, params (string Shot, string As)[] names)
    {
        var folder = Path.Combine(RepoPaths.Root, ".out", "screenshots");
        Directory.CreateDirectory(folder);
        foreach (var (shot, keptAs) in names)
        {
            var source = Path.Combine(run.OutputFolder, shot + ".png");
            if (File.Exists(source)) File.Copy(source, Path.Combine(folder, keptAs + ".png"), overwrite: true);
        }
    }

    /// <summary>The object reached by a chain of names, each found anywhere below the one before.</summary>
    private static JsonElement? Find(JsonElement root, params string[] names)
    {
        JsonElement? at = root;
        foreach (var name in names)
        {
            at = Below(at!.Value, name);
            if (at == null) return null;
        }
        return at;
    }

    private static JsonElement? Below(JsonElement o, string name)
    {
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
