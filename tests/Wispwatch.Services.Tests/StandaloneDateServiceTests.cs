/*
 * Starts the date server's built dll through the dotnet command as a child process and checks it
 * from outside: by its standard output, its HTTP answers and its exit code. A test builds the
 * command line, reads the address from the first output line and sends requests to it. RunThenStop
 * wraps that body, then asks the process to terminate and waits for exit code 0. The output line
 * has to be read before a request can be made, because the port is picked at start. Both dotnet
 * and kill must be on the path.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wispwatch.Services.Date;

namespace Wispwatch.Services.Tests;

/// <summary>The service as a program of its own: it says where it listens and how, answers there, and stops on request.</summary>
public sealed class StandaloneDateServiceTests
{
    [Fact]
    public async Task Run_on_its_own_it_answers_on_loopback_until_stopped()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Wispwatch.DateServer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so runs side by side do not collide.
        // ArgumentList passes each string as one argument, so a path with spaces needs no quoting.
        foreach (var a in new[] { program, "--urls", "http://127.0.0.1:0", "--DemoStart", "2021-10-23T00:00:00" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        await RunThenStop(process, async () =>
        {
            // A timeout throws here and RunThenStop still cleans up. If the program ends without
            // output the line is null, which becomes "" below and fails the match with a readable
            // message.
            var firstLine = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var match = Regex.Match(firstLine ?? "", @"listening on (http://127\.0\.0\.1:\d+/CheckDate)");
            Assert.True(match.Success, $"the program said: {firstLine}");

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var answer = await client.GetStringAsync(match.Groups[1].Value);

            // The demo clock runs on from its start, so the last digit is left open: an answer up
            // to nine seconds later still matches.
            Assert.Matches(@"^23/10/2021 00:00:0\d$", answer);
            Assert.Contains("demo clock started at 23/10/2021 00:00:00", firstLine);
            using var health = await client.GetAsync(match.Groups[1].Value.Replace("/CheckDate", "/healthz"));
            Assert.Equal(System.Net.HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ready\n", await health.Content.ReadAsStringAsync());

        });
    }

    [Fact]
    public async Task With_the_json_console_format_every_line_is_a_json_object_and_requests_are_logged_when_asked_for()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Wispwatch.DateServer.dll"), "--urls", "http://127.0.0.1:0",
                     "--Logging:Console:FormatterName", "json", "--Logging:LogLevel:Wispwatch.Requests", "Information",
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        await RunThenStop(process, async () =>
        {
            using var start = JsonDocument.Parse(await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "");
            var message = start.RootElement.GetProperty("Message").GetString()!;
            var address = Regex.Match(message, @"listening on (http://127\.0\.0\.1:\d+/CheckDate)").Groups[1].Value;
            Assert.NotEmpty(address);
            Assert.Contains("system clock in UTC", message);

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            await client.GetStringAsync(address);

            // The request's entry must be the very next output line; another line logged in
            // between would be read in its place and fail the category check.
            using var request = JsonDocument.Parse(await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "");
            Assert.Equal("Wispwatch.Requests", request.RootElement.GetProperty("Category").GetString());
            var state = request.RootElement.GetProperty("State");
            Assert.Equal("GET", state.GetProperty("Method").GetString());
            Assert.Equal("/CheckDate", state.GetProperty("Path").GetString());
            Assert.Equal(200, state.GetProperty("Status").GetInt32());
            // The answer is a date and time such as "23/10/2021 00:00:00": 10 + 1 + 8 = 19 bytes.
            Assert.Equal(19, state.GetProperty("Bytes").GetInt32());
        });
    }

    private static async Task RunThenStop(Process process, Func<Task> body)
    {
        try
        {
            await body();

            // A polite stop (as a service manager sends it) ends the program cleanly.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) await term.WaitForExitAsync();
            // ExitCode can be read only once the process has ended, hence the wait; after 15
            // seconds it throws and the block below kills the process.
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Reached with a live process when the body threw before the stop was sent, or when
            // the stop took too long. Without the kill the server would outlive the test run.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
    }
}
