using System.Diagnostics;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// The display the window tests draw on: the session's own when DISPLAY is set, otherwise a virtual X server started on a
/// free display number for the test run and stopped afterwards. Xvfb is installed on first need when possible.
/// </summary>
public static class XvfbDisplay
{
    private static readonly Lazy<(string? Display, string? Problem)> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _server;

    /// <summary>The DISPLAY value to use, or null when none can be had (then <see cref="Problem"/> says why).</summary>
    public static string? Display => Shared.Value.Display;

    /// <summary>Why no display is available, or null.</summary>
    public static string? Problem => Shared.Value.Problem;

    private static (string?, string?) Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, null);
        if (!OperatingSystem.IsLinux()) return (null, "no DISPLAY is set and a virtual display is only started on Linux");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            RunQuietly(Path.Combine(RepoPaths.Root, "scripts", "ensure-system-packages.sh"));
            xvfb = FindOnPath("Xvfb");
        }
        if (xvfb == null) return (null, "Xvfb is not installed and could not be installed (needs root or sudo: apt-get install xvfb)");
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // someone took the number meanwhile
            _server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
        return (null, "Xvfb would not start on any display number from :90 to :189");
    }

    private static void Stop()
    {
        try { if (_server is { HasExited: false }) _server.Kill(); } catch (InvalidOperationException) { }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static void RunQuietly(string script)
    {
        if (!File.Exists(script)) return;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("bash", [script]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
            p?.WaitForExit(300_000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
