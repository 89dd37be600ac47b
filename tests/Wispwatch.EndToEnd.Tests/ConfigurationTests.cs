/*
 * Starts the app as a separate process with settings from the environment, the command line or
 * neither, and judges it by what it leaves behind. Where a setting is usable, the dump of the demo
 * screen shows the value that won; where it is not, the exit code and the printed message are
 * checked. Across these tests 0 means a normal end, 2 a refused setting and 70 an unexpected
 * error. The runs that reach the demo screen share one scenario, which waits for the date
 * service's answer before dumping.
 */
using System.Text.Json;
using Wispwatch.EndToEnd.Tests.Support;

namespace Wispwatch.EndToEnd.Tests;

/// <summary>The app's settings: environment variables (WISPWATCH_, a double underscore for a colon) over the file beside the program, the command line over both.</summary>
public class ConfigurationTests
{
    // The date service answers on a worker; a busy machine may take seconds.
    private const string Look = "wait-limit 60\nwait-for-text DateText Date service: \ndump shown\nquit\n";

    [WindowFact]
    public void The_environment_overrides_the_shipped_file_and_the_command_line_overrides_the_environment()
    {
        var environment = new Dictionary<string, string> { ["WISPWATCH_DateService__DemoStart"] = "2021-10-23T08:00:00", ["WISPWATCH_Start__Latitude"] = "54.2" };
        using (var run = AppRun.StartWith(environment, Look, 120, "--FirstScreen", "Demo"))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            using var dump = run.Dump("shown");
            // The service's clock runs on from the given start, so the last digit of the seconds
            // is left open: 08:00:00 to 08:00:09 all match.
            Assert.StartsWith("Date service: 23/10/2021 08:00:0", DumpQuery.TextOf(dump.RootElement, "DateText"));
            Assert.Equal(54.2, dump.RootElement.GetProperty("phone").GetProperty("latitude").GetDouble(), 6);
        }
        // The same environment again, with only the date given on the command line. The latitude
        // must still be 54.2, which shows that the override works setting by setting and does not
        // discard the environment as a whole.
        using (var run = AppRun.StartWith(environment, Look, 120, "--FirstScreen", "Demo", "--DateService:DemoStart", "2021-10-24T12:30:00"))
        {
            Assert.True(run.ExitCode == 0, run.Output);
            using var dump = run.Dump("shown");
            Assert.StartsWith("Date service: 24/10/2021 12:30:0", DumpQuery.TextOf(dump.RootElement, "DateText"));
            Assert.Equal(54.2, dump.RootElement.GetProperty("phone").GetProperty("latitude").GetDouble(), 6);
        }
    }

    [WindowFact]
    public void Without_a_start_position_the_phone_stands_at_the_city_configurations_centre()
    {
        // The expected centre is read from the city file, so moving the city there does not break
        // this test.
        using var city = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "assets", "city", "quillmoor.json")));
        var centre = city.RootElement.GetProperty("centre");
        using var run = AppRun.Start(Look, 120, "--FirstScreen", "Demo");
        Assert.True(run.ExitCode == 0, run.Output);
        using var dump = run.Dump("shown");
        var phone = dump.RootElement.GetProperty("phone");
        Assert.Equal(centre.GetProperty("lat").GetDouble(), phone.GetProperty("latitude").GetDouble(), 6);
        Assert.Equal(centre.GetProperty("lng").GetDouble(), phone.GetProperty("longitude").GetDouble(), 6);
    }

    [Fact]
    public void Help_lists_every_setting_a_person_gives_and_a_setting_without_its_value_is_refused()
    {
        var (code, help) = PeerProgram.Run("dotnet", RepoPaths.AppAssembly, "--help");
        Assert.Equal(0, code);
        foreach (var setting in new[] { "--City <FILE>", "--Resources, --resources <DIR>", "--Script <FILE>", "--Start:Latitude <DEG>",
                     "--Map:BaseAddress <URL>", "--Event:Start <TIME>", "--hash-tester-password", "In the window:" })
            Assert.Contains(setting, help);

        // An option given last, with no value after it, must end the program with code 2.
        var (refused, _) = PeerProgram.Run("dotnet", RepoPaths.AppAssembly, "--Script");
        Assert.Equal(2, refused);
    }

    [Fact]
    public async Task A_resources_folder_that_is_not_there_stops_the_app_with_its_name()
    {
        // A fresh GUID in the name ensures that no earlier run can have left such a folder.
        var missing = Path.Combine(Path.GetTempPath(), "wispwatch-no-such-folder-" + Guid.NewGuid().ToString("N"));
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { RepoPaths.AppAssembly, "--Resources", missing }) start.ArgumentList.Add(argument);
        using var app = System.Diagnostics.Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited, so both pipes are
        // drained together. Read one after the other, a full pipe could block the app and neither
        // side would go on.
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = await app.StandardError.ReadToEndAsync();
        Assert.True(app.WaitForExit(60_000), "the app did not stop");
        Assert.Equal(2, app.ExitCode);
        Assert.Contains($"Resources: there is no folder \"{missing}\"", errors + await output);
    }

    [WindowFact]
    public void A_setting_that_cannot_be_used_stops_the_app_with_its_name()
    {
        using var run = AppRun.Start(Look, 60, "--Window:Width", "wide");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Window:Width \"wide\" must be a whole number from 180 to 4000", run.Output);
    }

    [WindowFact]
    public void An_error_the_program_did_not_expect_ends_it_saying_what_went_wrong()
    {
        // An output folder inside a plain file cannot be made: nothing on the way checks for that, so it reaches the top.
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-blocked-").FullName;
        try
        {
            var blocker = Path.Combine(folder, "a-file");
            File.WriteAllText(blocker, "");
            // The parent of the output folder is an ordinary file, so creating the folder fails
            // with an exception from System.IO on any platform.
            using var run = AppRun.Start(Look, 60, "--Out", Path.Combine(blocker, "out"));
            Assert.True(run.ExitCode == 70, run.Output);
            Assert.Contains("Wispwatch: stopped by an unexpected error: System.IO.", run.Output);
            // These are the runtime's own words for a crash; their absence shows that the program
            // caught the exception and reported it itself.
            Assert.DoesNotContain("Unhandled exception", run.Output);
            Assert.Contains(Path.Combine(blocker, "out"), run.Output);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
