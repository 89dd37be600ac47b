/*
 * Runs a short scenario against a target whose state dump throws, and checks how the runner
 * reports it. A headless host opened on an empty screen stands behind the target, and the runner
 * gets a temporary folder and an in-memory log. One call to Step drives the script into the
 * throwing command; the verdict is then read from the runner's Failure text and from the log
 * lines.
 */
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;
using Wispwatch.Platform.Headless;

namespace Wispwatch.EndToEnd.Tests.Desktop;

/// <summary>A scenario that breaks on a fault of the program itself still ends in order and says which command broke.</summary>
public sealed class ScenarioRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new ScreenRegistry().Add("Empty", (_, _) => { }));
    private readonly string _folder = Directory.CreateTempSubdirectory("wispwatch-runner-").FullName;

    public ScenarioRunnerTests() => _host.Open("Empty");

    public void Dispose()
    {
        // The host is disposed before the folder is deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("NullReferenceException")]
    [InlineData("KeyNotFoundException")]
    [InlineData("IOException")]
    public void A_command_that_throws_fails_the_run_naming_the_command_and_the_error(string thrown)
    {
        // A new log for each case, so lines from another exception kind cannot satisfy the
        // assertions.
        var log = new MemoryDebugLog();
        var target = new FaultyTarget(_host, thrown switch
        {
            "NullReferenceException" => new NullReferenceException("the dump met a missing part"),
            "KeyNotFoundException" => new KeyNotFoundException("no such part"),
            _ => new IOException("the disk is full"),
        });
        var runner = new ScenarioRunner(ScenarioScript.Parse("wait 0\ndump state\nquit\n"), target, _folder, log);

        // One step is enough: a wait of 0 does not hold the script back.
        runner.Step();

        Assert.True(runner.Finished);
        Assert.NotNull(runner.Failure);
        Assert.StartsWith("line 2: dump state: ", runner.Failure);
        Assert.Contains(target.Thrown.Message, runner.Failure);
        Assert.Contains(log.Lines, l => l.Contains("scenario failed: line 2: dump state"));
        // For an IOException only the message is required.
        if (thrown != "IOException")
        {
            // A fault of the program is named by its kind and keeps its trace in the log, for whoever mends it.
            Assert.Contains(thrown, runner.Failure);
            Assert.Contains(log.Lines, l => l.Contains(nameof(FaultyTarget.SaveStateDump)) && l.Contains(thrown));
        }
    }

    /// <summary>
    /// Every member but SaveStateDump does nothing or reports success, so the dump is the one
    /// command that can break the run.
    /// </summary>
    private sealed class FaultyTarget(HeadlessHost host, Exception thrown) : IScenarioTarget
    {
        public Exception Thrown { get; } = thrown;
        public EngineHost Host => host;
        public SimulatedPhone Phone => host.Phone;
        public bool IsElementVisible(string nameOrPath) => false;
        public void Tap(string nameOrPath) { }
        public void TapPanel(string nameOrPath) { }
        public void Type(string text) { }
        public void PressKey(string key) { }
        public bool InputDelivered => true;
        public void ResizeWindow(int width, int height) { }
        public bool WindowResized => true;
        public void SavePhoneScreenshot(string path) { }
        public void SaveWindowScreenshot(string path) { }
        public void SaveStateDump(string path) => throw Thrown;
        public ICameraPictureSource? SceneCameraSource => null;
    }
}
