using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// The demo's tap button beeps. Without a sound device the app runs silently, says so once, and its dump still tells what
/// would be heard; with one (a sound device that plays into nothing, at once) the beep is started on the device, once.
/// </summary>
public class AudioTests
{
    private const string Scenario = """
        wait 0.3
        tap TapButton
        dump beeping
        wait 1
        dump quiet
        quit
        """;

    [WindowFact]
    public void Without_a_device_the_app_is_silent_says_so_once_and_keeps_what_would_be_heard()
    {
        // A sound configuration naming a card that is not there, and no sound server to reach: nothing to play through.
        var home = Directory.CreateTempSubdirectory("wispwatch-e2e-nosound-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-server"), ["JACK_NO_START_SERVER"] = "1", ["XDG_RUNTIME_DIR"] = home,
            };
            using var run = AppRun.StartWith(environment, Scenario, 120, "--FirstScreen", "Demo");
            Assert.True(run.ExitCode == 0, run.Output);
            using var beeping = run.Dump("beeping");
            Assert.False(beeping.RootElement.GetProperty("audioDevice").GetBoolean());
            var beep = Beep(beeping.RootElement);
            Assert.True(beep.GetProperty("playing").GetBoolean(), "the tap did not start the beep");
            Assert.Equal(1, beep.GetProperty("playCount").GetInt32());
            using var quiet = run.Dump("quiet");
            Assert.False(Beep(quiet.RootElement).GetProperty("playing").GetBoolean(), "the 0.6 s beep is still playing a second later");
            Assert.Single(run.Output.Split('\n'), l => l.Contains("audio: no output device"));
            Assert.DoesNotContain("ALSA lib", run.Output);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SoundLibraryFact]
    public void With_a_device_the_beep_reaches_it()
    {
        var home = Directory.CreateTempSubdirectory("wispwatch-e2e-sound-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        try
        {
            using var run = AppRun.StartWith(new Dictionary<string, string> { ["HOME"] = home }, Scenario, 120, "--FirstScreen", "Demo");
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("audio: playing through the default output device", run.Output);
            using var beeping = run.Dump("beeping");
            Assert.True(beeping.RootElement.GetProperty("audioDevice").GetBoolean());
            Assert.True(Beep(beeping.RootElement).GetProperty("playing").GetBoolean());
            Assert.Equal(1, beeping.RootElement.GetProperty("voicesStarted").GetInt32());
            using var quiet = run.Dump("quiet");
            Assert.Equal(1, quiet.RootElement.GetProperty("voicesStarted").GetInt32());
            Assert.Equal(0, quiet.RootElement.GetProperty("soundingVoices").GetInt32());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static JsonElement Beep(JsonElement root) =>
        root.GetProperty("audio").EnumerateArray().Single(s => s.GetProperty("path").GetString() == "Canvas/Controls/TapButton");
}
