using System.Diagnostics;

namespace Wispwatch.Game.Tests.Support;

/// <summary>Runs another program with arguments (never through a shell) and gives back what it wrote.</summary>
public static class PeerProgram
{
    /// <summary>The program's path on PATH, or null.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="program"/>, feeding it <paramref name="input"/>; fails the test when it is missing, fails or hangs.</summary>
    public static string Run(string program, IEnumerable<string> arguments, string input = "")
    {
        var path = Find(program) ?? throw new InvalidOperationException($"{program} is not installed; scripts/ensure-system-packages.sh installs it");
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        if (!process.WaitForExit(20_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within 20 s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} ended with {process.ExitCode}: {error.Result}");
        return output.Result;
    }
}
