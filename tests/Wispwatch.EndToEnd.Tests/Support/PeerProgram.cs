using System.Diagnostics;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Runs another program on the machine (a QR reader or writer the game is compared with).</summary>
public static class PeerProgram
{
    /// <summary>The full path of <paramref name="name"/> on the PATH, or null.</summary>
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs <paramref name="program"/> and returns its exit code and standard output; its errors go into the exception
    /// when it does not end within 60 s.
    /// </summary>
    public static (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException($"{program} did not end within 60 s: {errors.Result}");
        }
        return (process.ExitCode, output);
    }
}
