using System.Diagnostics;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>
/// The displays the window tests draw on. With DISPLAY set every run uses the session's own display. Otherwise each run
/// rents a virtual X server of its own, so that runs in parallel never share a screen, a keyboard focus or a pointer: an
/// idle server is handed out again, and a new one is started on a free display number when none is idle. The servers
/// stop when the test process ends. Xvfb is installed on first need when possible.
/// </summary>
public static class XvfbDisplay
{
    private static readonly Lazy<(string? Own, string? Xvfb, string? Problem)> Setup = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Stack<Server> Idle = new();
    private static readonly List<Server> All = new();
    private static readonly object Gate = new();
    private static bool _stopHooked;

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Problem => Setup.Value.Problem;

    /// <summary>True when a display can be had (see <see cref="Problem"/> otherwise).</summary>
    public static bool Available => Problem == null;

    /// <summary>
    /// A display for one run, held until the lease is disposed. Blocks while a new server starts (well under a second).
    /// </summary>
    /// <exception cref="InvalidOperationException">No display can be had; the message says why.</exception>
    public static Lease Rent()
    {
        var (own, xvfb, problem) = Setup.Value;
        if (problem != null) throw new InvalidOperationException("no display: " + problem);
        if (own != null) return new Lease(own, null);
        lock (Gate)
        {
            while (Idle.TryPop(out var idle))
                if (!idle.Process.HasExited) return new Lease(idle.Name, idle);
        }
        var server = StartServer(xvfb!, Screen, pooled: true) ?? throw new InvalidOperationException("Xvfb would not start on any display number from :90 to :389");
        return new Lease(server.Name, server);
    }

    /// <summary>One run's hold on a display; disposing it hands a virtual server back for the next run.</summary>
    public sealed class Lease : IDisposable
    {
        private Server? _server;

        internal Lease(string name, Server? server)
        {
            Name = name;
            _server = server;
        }

        /// <summary>The DISPLAY value, e.g. ":93".</summary>
        public string Name { get; }

        public void Dispose()
        {
            var server = Interlocked.Exchange(ref _server, null);
            if (server == null) return;
            lock (Gate) Idle.Push(server);
        }
    }

    internal sealed record Server(string Name, Process Process);

    /// <summary>The screen of a rented display: room for a tall phone and its panel.</summary>
    private const string Screen = "1600x1200x24";

    /// <summary>
    /// A virtual display of its own with a screen of the given size (pixels), for a test about the display's size; it
    /// ends when disposed. Null when no virtual display can be started (then <paramref name="problem"/> says why).
    /// </summary>
    public static OwnDisplay? StartOwn(int width, int height, out string problem)
    {
        problem = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { problem = "Xvfb is not installed"; return null; }
        var server = StartServer(xvfb, $"{width}x{height}x24", pooled: false);
        if (server == null) { problem = "Xvfb would not start"; return null; }
        return new OwnDisplay(server.Name, server.Process);
    }

    /// <summary>A display started by <see cref="StartOwn"/>.</summary>
    public sealed class OwnDisplay(string display, Process server) : IDisposable
    {
        /// <summary>The DISPLAY value.</summary>
        public string Display { get; } = display;

        public void Dispose() => Terminate(server);
    }

    private static (string?, string?, string?) Find()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return (own, null, null);
        if (!OperatingSystem.IsLinux()) return (null, null, "no DISPLAY is set and a virtual display is only started on Linux");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            RunQuietly(Path.Combine(RepoPaths.Root, "scripts", "ensure-system-packages.sh"));
            xvfb = FindOnPath("Xvfb");
        }
        if (xvfb == null) return (null, null, "Xvfb is not installed and could not be installed (needs root or sudo: apt-get install xvfb)");
        return (null, xvfb, null);
    }

    private static Server? StartServer(string xvfb, string screen, bool pooled)
    {
        // One start at a time in this process, so two runs never race for the same number here; other processes (another
        // test run on the machine) are kept apart by the servers' lock files.
        lock (All)
        {
            for (int n = 90; n < 390; n++)
            {
                if (All.Any(s => s.Name == $":{n}")) continue;
                // A lock left by a server that is gone (killed without its clean-up) does not hold the number: the server
                // removes such a lock itself when it starts.
                if (HeldByLiveServer(n)) continue;
                var p = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", screen, "-nolisten", "tcp"])
                {
                    UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                });
                if (p == null) continue;
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                // Ready once the lock names this server (a stale socket file may be there before it listens).
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < deadline && !p.HasExited && !(LockPid(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(20);
                if (p.HasExited || LockPid(n) != p.Id) { if (!p.HasExited) Terminate(p); continue; } // someone took the number meanwhile
                var server = new Server($":{n}", p);
                if (!pooled) return server;
                All.Add(server);
                if (!_stopHooked)
                {
                    _stopHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
                }
                return server;
            }
            return null;
        }
    }

    private static void StopAll()
    {
        Server[] servers;
        lock (All) servers = [.. All];
        foreach (var server in servers)
            try { if (!server.Process.HasExited) kill(server.Process.Id, SigTerm); }
            catch (InvalidOperationException) { }
        foreach (var server in servers) Terminate(server.Process);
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
