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
        var (display, server, problem) = StartServer(xvfb, "1600x1200x24");
        if (server == null) return (null, problem);
        _server = server;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return (display, null);
    }

    /// <summary>
    /// A virtual display of its own with a screen of the given size (pixels), for a test about the display's size; it
    /// ends when disposed. Null when no virtual display can be started (then <see cref="Problem"/> or the reason is given).
    /// </summary>
    public static OwnDisplay? StartOwn(int width, int height, out string problem)
    {
        problem = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { problem = "Xvfb is not installed"; return null; }
        var (display, server, why) = StartServer(xvfb, $"{width}x{height}x24");
        if (server == null) { problem = why ?? "Xvfb would not start"; return null; }
        return new OwnDisplay(display!, server);
    }

    /// <summary>A display started by <see cref="StartOwn"/>.</summary>
    public sealed class OwnDisplay(string display, Process server) : IDisposable
    {
        /// <summary>The DISPLAY value.</summary>
        public string Display { get; } = display;

        public void Dispose() => Terminate(server);
    }

    private static (string? Display, Process? Server, string? Problem) StartServer(string xvfb, string screen)
    {
        for (int n = 90; n < 190; n++)
        {
            // A lock left by a server that is gone (killed without its clean-up) does not hold the number: the server
            // removes such a lock itself when it starts.
            if (HeldByLiveServer(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", screen, "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once the lock names this server (a stale socket file may be there before it listens).
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !(LockPid(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(50);
            if (p.HasExited || LockPid(n) != p.Id) { if (!p.HasExited) Terminate(p); continue; } // someone took the number meanwhile
            return ($":{n}", p, null);
        }
        return (null, null, "Xvfb would not start on any display number from :90 to :189");
    }

    private static void Stop()
    {
        if (_server is { } server) Terminate(server);
    }

    /// <summary>Asks the server to end (so it removes its lock and socket), and kills it only if it does not.</summary>
    private static void Terminate(Process server)
    {
        try
        {
            if (server.HasExited) return;
            kill(server.Id, SigTerm);
            if (!server.WaitForExit(3000)) server.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The process id a display's lock file names, or 0.</summary>
    private static int LockPid(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static bool HeldByLiveServer(int n)
    {
        int pid = LockPid(n);
        if (pid == 0) return false;
        if (pid < 0) return true;
        // Signal 0 only asks whether the process exists; a process of another user answers "not permitted".
        return kill(pid, 0) == 0 || System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == 1;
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
