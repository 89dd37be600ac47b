/*
 * Puts a faulty settings file, or a folder, where the program expects its settings, plays a short
 * scenario and checks the exit code, the printed messages and what is left on disk. AppRun.Start
 * returns only after the program has ended, so the files are final when they are read. Each test
 * makes its own temporary folder for the settings, apart from the run's folder, and deletes it
 * itself.
 */
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>Settings files the game did not write, in the real app: it plays on and says what it did about them.</summary>
public class SettingsFileFaultTests
{
    // A change of setting that the game saves, then the home screen's state.
    private const string ChangeASetting = """
        tap Settings
        wait 0.3
        tap MapPowerSaving
        tap SettingsPanel/SaveButton
        wait 1.5
        dump home
        quit
        """;

    /// <summary>
    /// The wait gives the home screen time to come up before the first tap. ChangeASetting ends
    /// without a line break, so whatever is joined to it must bring its own.
    /// </summary>
    private const string SaveTheSettings = "wait 1.5\n" + ChangeASetting;

    [WindowFact]
    public void A_folder_in_the_settings_files_place_is_told_once_and_the_game_plays_on()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-settings-").FullName;
        try
        {
            var settingsFile = Path.Combine(folder, "settings.json");
            // A folder of that name can be neither read nor written as a file, so loading and
            // saving both meet the fault.
            Directory.CreateDirectory(settingsFile);
            // No name is stored, so the contact form has to be filled in first; with the settings
            // panel after it, two save buttons are tapped in one run.
            const string firstStart = """
                wait 1.5
                tap ContactForm/NameField
                type Ada
                tap ContactForm/SaveButton
                wait 0.3
                """ + "\n" + ChangeASetting;
            using var run = AppRun.Start(firstStart, 120,
                "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);

            Assert.True(run.ExitCode == 0, run.Output);
            // Counts lines, so a message repeated at a later save would fail the test.
            var told = run.Output.Split('\n').Count(l => l.Contains("a folder stands where the settings file"));
            Assert.True(told == 1, run.Output);
            Assert.Contains("kept in memory only", run.Output);
            // Dump itself asserts that home.json exists and parses it, which shows the scenario
            // got as far as its dump.
            using var dump = run.Dump("home");
            Assert.True(Directory.Exists(settingsFile));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_file_with_invalid_utf8_is_set_aside_and_the_home_screen_shows()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-settings-").FullName;
        try
        {
            var settingsFile = Path.Combine(folder, "settings.json");
            // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF next; 0x28
            // is a plain "(", so the text cannot be decoded.
            byte[] broken = [.. "{ \"FirstLoad\": 1, \"Name\": \"Ad"u8.ToArray(), 0xC3, 0x28, .. "\" }"u8.ToArray()];
            File.WriteAllBytes(settingsFile, broken);
            using var run = AppRun.Start("wait 1.5\nwait-for ContactForm/NameField 20\nscreenshot home\ndump home\nquit", 120,
                "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);

            Assert.True(run.ExitCode == 0, run.Output);
            var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
            // The player's bytes must survive unchanged, the invalid ones included.
            Assert.Equal(broken, File.ReadAllBytes(aside));
            Assert.Contains("could not be read", run.Output);
            using var dump = run.Dump("home");
            run.Keep("settings-corrupt", "home");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_a_key_twice_keeps_the_players_settings()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-settings-").FullName;
        try
        {
            var settingsFile = Path.Combine(folder, "settings.json");
            File.WriteAllBytes(settingsFile, [0xEF, 0xBB, 0xBF, .. """
                { "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org", "Name": "Ada Lovelace", "marketsquareComplete": 1 }
                """u8.ToArray()]);
            using var run = AppRun.Start(SaveTheSettings, 120,
                "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--SettingsFile", settingsFile);

            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("\"Name\" more than once; the last value of each is kept", run.Output);
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            var saved = File.ReadAllText(settingsFile);
            Assert.Contains("\"Name\": \"Ada Lovelace\"", saved);
            Assert.Contains("\"marketsquareComplete\": 1", saved);
            // The input has no PowerMap, so this shows that the file was rewritten after the tap;
            // the two values checked above also stand in the input and would be found in an
            // untouched file.
            Assert.Contains("\"PowerMap\": 1", saved);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
