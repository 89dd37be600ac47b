using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>One run of the real program on the test display with a scenario; its folder is deleted on dispose.</summary>
public sealed class AppRun : IDisposable
{
    private AppRun(string folder, int exitCode, string output)
    {
        Folder = folder;
        ExitCode = exitCode;
        Output = output;
    }

    public string Folder { get; }
    public string OutputFolder => Path.Combine(Folder, "out");
    public int ExitCode { get; }
    /// <summary>Everything the program printed.</summary>
    public string Output { get; }

    /// <summary>Runs the scenario and waits for the program to end (at most <paramref name="timeoutSeconds"/>).</summary>
    public static AppRun Start(string scenario, int timeoutSeconds = 120, params string[] extraArguments) =>
        StartWith(new Dictionary<string, string>(), scenario, timeoutSeconds, extraArguments);

    /// <summary>Runs the scenario with extra environment variables for the program.</summary>
    public static AppRun StartWith(IReadOnlyDictionary<string, string> environment, string scenario, int timeoutSeconds = 120, params string[] extraArguments)
    {
        using var running = Launch(environment, scenario, extraArguments);
        return running.WaitForExit(timeoutSeconds);
    }

    private static readonly bool ResetSignals = OperatingSystem.IsLinux() && File.Exists("/usr/bin/env");

    /// <summary>Starts the program (with a scenario, or interactive when <paramref name="scenario"/> is null) and returns while it runs.</summary>
    public static Running Launch(IReadOnlyDictionary<string, string> environment, string? scenario, params string[] extraArguments)
    {
        if (!File.Exists(RepoPaths.AppAssembly)) throw new FileNotFoundException($"the program is not built at {RepoPaths.AppAssembly}");
        var display = XvfbDisplay.Rent();
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-").FullName;
        // A test run started as a background job inherits Ctrl+C (and maybe hang-up) as ignored, and the program would
        // inherit that in turn, so the signal tests would hear nothing; `env` puts the ordinary handling back first.
        var info = new ProcessStartInfo(ResetSignals ? "/usr/bin/env" : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder,
        };
        if (ResetSignals)
        {
            info.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(RepoPaths.AppAssembly);
        if (scenario != null)
        {
            var script = Path.Combine(folder, "scenario.txt");
            File.WriteAllText(script, scenario);
            info.ArgumentList.Add("--Script");
            info.ArgumentList.Add(script);
        }
        // A scenario waits without touching for longer than a phone's screen stays on; a test of the sleep sets its own.
        foreach (var a in new[] { "--Out", Path.Combine(folder, "out"), "--SettingsFile", Path.Combine(folder, "settings.json"), "--Seed", "7", "--Phone:SleepAfter", "0",
                     "--Resources", Path.Combine(RepoPaths.Root, "assets", "Resources") })
            info.ArgumentList.Add(a);
        foreach (var a in extraArguments) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment.Remove("WAYLAND_DISPLAY");
        // A crash in native code ends the program without a word; the runtime's crash dump then keeps the threads' stacks.
        info.Environment["DOTNET_DbgEnableMiniDump"] = "1";
        info.Environment["DOTNET_DbgMiniDumpType"] = "1";
        info.Environment["DOTNET_EnableCrashReport"] = "1";
        info.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, "crash-%p.dmp");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        return new Running(folder, info, display);
    }

    /// <summary>The program while it runs: its output so far, signals, and its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly string _folder;
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly XvfbDisplay.Lease _display;

        internal Running(string folder, ProcessStartInfo info, XvfbDisplay.Lease display)
        {
            _folder = folder;
            _display = display;
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            try { _process.Start(); }
            catch { display.Dispose(); throw; }
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>The run's folder (the scenario's files are in its "out" folder).</summary>
        public string Folder => _folder;

        /// <summary>What the program printed so far.</summary>
        public string Output { get { lock (_output) return _output.ToString(); } }

        /// <summary>The display the program's window is on (its own, unless the session's DISPLAY is used).</summary>
        public string Display => _display.Name;

        /// <summary>The program's process id.</summary>
        public int Id => _process.Id;

        /// <summary>Waits until the program has printed <paramref name="text"/>; false when it did not within the time or ended first.</summary>
        public bool WaitForOutput(string text, int timeoutSeconds)
        {
            var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < deadline)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>Waits for the end (killing the program after <paramref name="timeoutSeconds"/>, exit code -1).</summary>
        public AppRun WaitForExit(int timeoutSeconds)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                lock (_output) _output.AppendLine($"(killed after {timeoutSeconds} s)");
                return new AppRun(_folder, -1, Output);
            }
            _process.WaitForExit();
            int code = _process.ExitCode;
            // A crash in native code prints nothing of its own; the failing test should at least say how the program ended.
            if (code != 0) lock (_output) _output.AppendLine($"(the program {ExitDescription.Of(code)}{KeepCrashDumps()})");
            return new AppRun(_folder, code, Output);
        }

        /// <summary>Moves the crash dump and report of a crashed run out of its folder (which is deleted) into .out/crash-reports.</summary>
        private string KeepCrashDumps()
        {
            var dumps = Directory.GetFiles(_folder, "crash-*");
            if (dumps.Length == 0) return "";
            var kept = Path.Combine(RepoPaths.Root, ".out", "crash-reports", $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{_process.Id}");
            Directory.CreateDirectory(kept);
            foreach (var dump in dumps) File.Move(dump, Path.Combine(kept, Path.GetFileName(dump)));
            return $"; its crash dump and report are in {kept}";
        }

        public void Dispose()
        {
            if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
            _process.Dispose();
            _display.Dispose();
        }
    }

    /// <summary>A state dump the scenario wrote.</summary>
    public JsonDocument Dump(string name)
    {
        var path = Path.Combine(OutputFolder, name + ".json");
        Assert.True(File.Exists(path), $"the scenario wrote no {name}.json; program output:\n{Output}");
        return JsonDocument.Parse(File.ReadAllText(path));
    }

    /// <summary>A screenshot the scenario took.</summary>
    public Texture Picture(string name)
    {
        var path = Path.Combine(OutputFolder, name + ".png");
        Assert.True(File.Exists(path), $"the scenario wrote no {name}.png; program output:\n{Output}");
        return PictureFiles.Load(path);
    }

    /// <summary>
    /// Copies screenshots to the repository's .out/screenshots folder, where they outlive the run for people to look at;
    /// each is kept as <c>prefix-name.png</c>.
    /// </summary>
    public void Keep(string prefix, params string[] names)
    {
        var folder = Path.Combine(RepoPaths.Root, ".out", "screenshots");
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            var source = Path.Combine(OutputFolder, name + ".png");
            Assert.True(File.Exists(source), $"the scenario wrote no {name}.png; program output:\n{Output}");
            File.Copy(source, Path.Combine(folder, $"{prefix}-{name}.png"), overwrite: true);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
