/*
 * Runs the app on a changed copy of its resources and drives it from the home screen to the
 * progress list and back. While the script runs, the test samples the process's peak memory from
 * /proc, which ties it to Linux. The exit code, the peak and the dumped texts are judged once the
 * process has ended.
 */
using Wispwatch.EndToEnd.Tests.Support;
using Xunit.Abstractions;
using static Wispwatch.EndToEnd.Tests.Support.DumpQuery;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>
/// A copy of the content with an area's title a megabyte long: the home screen and the progress list still open and
/// answer at once, and the game's memory stays small. Screenshots: .out/screenshots/huge-*.
/// </summary>
public class HugeContentTests(ITestOutputHelper output)
{
    private const string Scenario = """
        wait 1.5
        wait-for Progress 2
        screenshot home
        tap Progress
        wait-for CloseProgress 2
        screenshot progress
        dump progress
        tap CloseProgress
        wait-for Settings 2
        quit
        """;

    [WindowFact]
    public void A_megabyte_long_title_leaves_the_home_screen_and_the_progress_list_quick_and_small()
    {
        var resources = Directory.CreateTempSubdirectory("wispwatch-e2e-huge-").FullName;
        try
        {
            CopyFolder(Path.Combine(RepoPaths.Root, "assets", "Resources"), resources);
            var locations = Path.Combine(resources, "locations.xml");
            // 1 << 20 is 1,048,576, so with the 14 characters in front the title is 1,048,590
            // characters long.
            var title = "Market Square " + new string('W', 1 << 20);
            // Replace changes nothing if the attribute is not found; the check for "Market Square
            // WWW" below would then fail.
            File.WriteAllText(locations, File.ReadAllText(locations).Replace("title=\"Market Square\"", $"title=\"{title}\""));
            var profile = Path.Combine(resources, "settings.json");
            File.WriteAllText(profile, """{ "FirstLoad": 1, "Name": "Ada", "Contact": "ada@example.org" }""");

            using var running = AppRun.Launch(new Dictionary<string, string>(), Scenario,
                "--FirstScreen", "HomeScreen", "--GrantPermissions", "true", "--Resources", resources, "--SettingsFile", profile);
            long peak = 0;
            var status = $"/proc/{running.Id}/status";
            var deadline = DateTime.UtcNow.AddSeconds(120);
            // The kernel keeps the high-water mark itself, so a spike between two samples still
            // shows in the next one. Max keeps the earlier peak when a late read has no VmHWM line
            // and gives 0.
            while (File.Exists(status) && DateTime.UtcNow < deadline)
            {
                try { peak = Math.Max(peak, PeakResidentKilobytes(File.ReadAllText(status))); }
                catch (IOException) { break; } // the program ended between the two reads
                Thread.Sleep(100);
            }
            var run = running.WaitForExit(30);

            output.WriteLine($"peak resident memory: {peak / 1024} MB");
            Assert.True(run.ExitCode == 0, run.Output);
            // Both bounds are in kilobytes: the upper one is 1 GB, and the lower one fails a run
            // in which no sample was ever read.
            Assert.InRange(peak, 1, 1024 * 1024);
            using var dump = run.Dump("progress");
            var texts = TextsUnder(Find(dump.RootElement, "ProgressPanel")!.Value).ToList();
            Assert.Contains(texts, t => t.StartsWith("Market Square WWW", StringComparison.Ordinal));
            run.Keep("huge", "home", "progress");
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    private static long PeakResidentKilobytes(string status)
    {
        // A line such as "VmHWM:   204800 kB" is cut after the colon, trimmed and split at the
        // space, which gives 204800.
        foreach (var line in status.Split('\n'))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]);
        return 0;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are created only for the files found in them, so empty ones are not copied.
        // File.Copy throws on an existing target, so the destination should start empty.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
