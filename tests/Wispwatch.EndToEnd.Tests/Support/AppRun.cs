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
        var display = XvfbDisplay.Display ?? throw new InvalidOperationException("no display: " + XvfbDisplay.Problem);
        if (!File.Exists(RepoPaths.AppAssembly)) throw new FileNotFoundException($"the program is not built at {RepoPaths.AppAssembly}");
        var folder = Directory.CreateTempSubdirectory("wispwatch-e2e-").FullName;
        var script = Path.Combine(folder, "scenario.txt");
        File.WriteAllText(script, scenario);
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder,
        };
        foreach (var a in new[] { RepoPaths.AppAssembly, "--Script", script, "--Out", Path.Combine(folder, "out"),
                     "--SettingsFile", Path.Combine(folder, "settings.json"), "--Seed", "7", "--Resources", Path.Combine(RepoPaths.Root, "assets", "Resources") })
            info.ArgumentList.Add(a);
        foreach (var a in extraArguments) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) output.AppendLine($"(killed after {timeoutSeconds} s)");
            return new AppRun(folder, -1, output.ToString());
        }
        p.WaitForExit();
        lock (output) return new AppRun(folder, p.ExitCode, output.ToString());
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
