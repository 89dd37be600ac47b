using System.Diagnostics;
using System.Text.RegularExpressions;
using Wispwatch.Services.Date;

namespace Wispwatch.Services.Tests;

/// <summary>The service as a program of its own: it says where it listens, answers there, and stops on request.</summary>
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
        foreach (var a in new[] { program, "--urls", "http://127.0.0.1:0", "--DemoStart", "2021-10-23T00:00:00" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        try
        {
            var firstLine = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var match = Regex.Match(firstLine ?? "", @"listening on (http://127\.0\.0\.1:\d+/CheckDate)");
            Assert.True(match.Success, $"the program said: {firstLine}");

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var answer = await client.GetStringAsync(match.Groups[1].Value);

            Assert.Matches(@"^23/10/2021 00:00:0\d$", answer);

            // A polite stop (as a service manager sends it) ends the program cleanly.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) await term.WaitForExitAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
    }
}
