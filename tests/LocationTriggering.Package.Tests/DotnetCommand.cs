/*
 * Starts child processes for the package tests and collects standard output and standard error in
 * one text. Run reports the exit code and leaves its judgement to the caller, while Dotnet builds
 * on it and turns a non-zero code into a failed assertion that carries the output.
 */
using System.Diagnostics;
using System.Text;

namespace LocationTriggering.Package.Tests;

/// <summary>Runs a program to its end (or a time limit) and keeps what it printed.</summary>
internal static class DotnetCommand
{
    public static (int ExitCode, string Output) Run(string fileName, string workingDirectory, TimeSpan limit, params string[] arguments)
    {
        var start = new ProcessStartInfo(fileName)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // A consumer is a stranger to this repository: no telemetry banner, no first-run work, and no
        // build server left behind by the test.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_SKIP_FIRST_TIME_EXPERIENCE"] = "1";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["UseSharedCompilation"] = "false";
        // Inherited from a dotnet or MSBuild process that started the tests, these would point the
        // child at that process's SDK folders.
        start.Environment.Remove("MSBuildExtensionsPath");
        start.Environment.Remove("MSBuildSDKsPath");
        start.Environment.Remove("MSBUILD_EXE_PATH");

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        // Both streams are read as they fill, since a child blocks on a full pipe. The two
        // handlers can run at once, hence the lock; null data marks a stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{fileName} {string.Join(' ', arguments)} did not finish within {limit}:\n{output}");
        }

        // The wait with a limit can return before the last lines have reached the handlers; this
        // one also waits for both streams to end.
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }

    /// <summary>
    /// Allows three minutes, and returns standard error along with standard output.
    /// </summary>
    public static string Dotnet(string workingDirectory, params string[] arguments)
    {
        var (code, output) = Run("dotnet", workingDirectory, TimeSpan.FromMinutes(3), arguments);
        Assert.True(code == 0, $"dotnet {string.Join(' ', arguments)} failed with {code}:\n{output}");
        return output;
    }
}
