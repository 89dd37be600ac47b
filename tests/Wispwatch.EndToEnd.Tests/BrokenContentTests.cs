/*
 * Runs the app on a copy of the shipped area list with one unreadable area spliced in, then reads
 * the dumped progress screen to see that it reports the fault and counts only the areas it could
 * use. Content and settings share one temporary folder, which is deleted even when an assertion
 * fails.
 */
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>Broken hunt content in the real window: the progress list says what is wrong and the game plays on.</summary>
public class BrokenContentTests
{
    [WindowFact]
    public void A_broken_locations_file_is_told_on_the_progress_list()
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-broken-").FullName;
        try
        {
            var resources = Path.Combine(folder, "Resources");
            Directory.CreateDirectory(resources);
            var shipped = File.ReadAllText(Path.Combine(RepoPaths.Root, "assets", "Resources", "locations.xml"));
            // A third area whose outline starts at a latitude that is not a number.
            int third = IndexOfNth(shipped, "<Location ", 3);
            // The broken area goes in just before the third opening tag, so two good areas stand
            // ahead of it and the rest of the shipped text follows. The shipped file itself is
            // only read.
            File.WriteAllText(Path.Combine(resources, "locations.xml"),
                shipped[..third] + """<Location id="broken" title="Broken"><polygon><p lat="NaN" lng="-2.5"/></polygon></Location>""" + "\n" + shipped[third..]);
            var settingsFile = Path.Combine(folder, "settings.json");
            File.WriteAllText(settingsFile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");
            const string scenario = "wait 1.5\ntap Progress\nwait 0.5\nscreenshot progress\ndump progress\ntap CloseProgress\nwait 0.3\ndump home\nquit\n";

            using var run = AppRun.Start(scenario, 120, "--FirstScreen", "HomeScreen", "--GrantPermissions", "true",
                "--SettingsFile", settingsFile, "--Resources", resources);

            Assert.True(run.ExitCode == 0, run.Output);
            run.Keep("broken-content", "progress");
            using var dump = run.Dump("progress");
            var problem = DumpQuery.TextOf(dump.RootElement, "ProblemText")!;
            Assert.StartsWith("The hunt areas could not all be read, so this list is incomplete.\nlocations: line ", problem);
            Assert.Contains("has a 'lat' that is not a number: 'NaN'", problem);
            Assert.True(DumpQuery.Find(dump.RootElement, "ProblemText")!.Value.GetProperty("shown").GetBoolean());
            // The 2 counts the areas ahead of the broken one: those after it are not counted, and
            // the two already read are kept.
            Assert.Equal("0 of 2 areas completed.", DumpQuery.TextOf(dump.RootElement, "StatusText"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int IndexOfNth(string text, string what, int n)
    {
        int at = -1;
        // Starting from -1 makes the first search begin at index 0; each later one begins one
        // character past the previous hit, so the same tag is not found twice.
        for (int i = 0; i < n; i++) at = text.IndexOf(what, at + 1, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the shipped content has fewer than {n} areas");
        return at;
    }
}
