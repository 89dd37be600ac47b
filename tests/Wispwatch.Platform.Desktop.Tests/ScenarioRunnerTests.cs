/*
 * Runs short scenario scripts through ScenarioRunner and checks how each run ends: its Failure
 * text, the debug log and the dump files left in the output folder. Start and StartPad build a
 * headless host with one screen and a runner over it, and RunToEnd alternates host and runner
 * steps until the runner reports it has finished. BreaksWhenTapped supplies component errors,
 * FingerLog records pointer events, and BreakingTarget replaces the headless target where a
 * command itself has to throw. Host and runner share one debug log, so a test can look there for
 * both.
 */
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

public sealed class ScenarioRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// a dump found there comes from its own run.
    /// </summary>
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-runner-").FullName;

    /// <summary>Throws in its update once the button has been tapped.</summary>
    private sealed class BreaksWhenTapped : Component
    {
        public bool Broken;
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so failing updates count too and a test can tell how long
            // the screen kept running.
            Updates++;
            if (Broken) throw new InvalidOperationException("the list has no rows");
        }
    }

    /// <summary>
    /// Builds the "List" screen, whose Fill button arms the component to throw. Errors are logged
    /// and the host continues, so it is left to the runner to end the scenario. The caller disposes
    /// the host.
    /// </summary>
    private (ScenarioRunner Runner, HeadlessHost Host, BreaksWhenTapped Part) Start(string scenario)
    {
        // Filled in by the layout callback, which runs when the screen is opened; it is null until
        // then.
        BreaksWhenTapped part = null!;
        var host = new HeadlessHost(new ScreenRegistry().Add("List", (root, _) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            part = root.CreateChild("Rows").AddComponent<BreaksWhenTapped>();
            Widgets.Button(canvas, "Fill", "Fill", () => part.Broken = true);
        }), new HeadlessOptions { ComponentErrors = ComponentErrorHandling.LogAndContinue });
        host.Open("List");
        return (new ScenarioRunner(ScenarioScript.Parse(scenario), new HeadlessScenarioTarget(host), _out, host.DebugLog), host, part);
    }

    /// <summary>Runs frames as the window does, the runner's step after each, until the scenario ends.</summary>
    private static void RunToEnd(ScenarioRunner runner, HeadlessHost host)
    {
        // The cap of 600 frames turns a scenario that hangs into a failed assertion instead of an
        // endless test.
        for (int frame = 0; frame < 600 && !runner.Finished; frame++)
        {
            // The host goes first so that the runner, in the same round, already sees an error
            // raised by this frame's updates.
            host.Step();
            runner.Step();
        }
        Assert.True(runner.Finished, "the scenario did not end");
    }

    /// <summary>Records what a finger does on its widget.</summary>
    private sealed class FingerLog : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public readonly List<(string What, System.Numerics.Vector2 At, double Time)> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add(("down", e.Position, Host.Time.Time));
        public void OnDrag(PointerEventData e) => Events.Add(("drag", e.Position, Host.Time.Time));
        public void OnPointerUp(PointerEventData e) => Events.Add(("up", e.Position, Host.Time.Time));
    }

    /// <summary>
    /// Builds a screen with one panel that logs its pointer events. The target is returned as well,
    /// so a test can compare the touches sent with the events the widget received.
    /// </summary>
    private (ScenarioRunner Runner, HeadlessHost Host, FingerLog Log, HeadlessScenarioTarget Target) StartPad(string scenario)
    {
        FingerLog log = null!;
        var host = new HeadlessHost(new ScreenRegistry().Add("Pad", (root, _) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            var pad = Widgets.Panel(canvas, "Pad");
            log = pad.SceneObject.AddComponent<FingerLog>();
        }), new HeadlessOptions { ComponentErrors = ComponentErrorHandling.LogAndContinue });
        host.Open("Pad");
        var target = new HeadlessScenarioTarget(host);
        return (new ScenarioRunner(ScenarioScript.Parse(scenario), target, _out, host.DebugLog), host, log, target);
    }

    [Fact]
    public void A_finger_pressed_on_an_element_glides_to_a_point_over_the_seconds_given_and_lifts_there()
    {
        var (runner, host, log, target) = StartPad("press Pad\nmove 500 100 0.5\nrelease\nwait 0.1\n");
        using var _ = host;
        // Read before the run, because this is where "press Pad" is expected to land.
        var centre = host.PointOf("Pad");
        RunToEnd(runner, host);

        Assert.Null(runner.Failure);
        Assert.Equal(("down", centre), (target.Touches[0].What, target.Touches[0].At));
        // The script counts Y from the top and the host from the bottom: on the 960-high screen,
        // 100 becomes 860.
        var end = new System.Numerics.Vector2(500, host.ScreenHeight - 100);
        Assert.Equal(("up", end), (target.Touches[^1].What, target.Touches[^1].At));
        var moves = target.Touches.Where(t => t.What == "move").ToList();
        // One move per frame at about 60 frames a second gives some 30 moves in 0.5 s; the range
        // leaves room for rounding at both ends.
        Assert.InRange(moves.Count, 25, 35);
        Assert.Equal(end, moves[^1].At);
        // Straight and evenly on its way: the middle move lies half-way.
        var middle = moves[moves.Count / 2].At;
        // The tolerance is needed because the middle entry of the list may lie a frame or so away
        // from the exact half-way moment.
        Assert.InRange(System.Numerics.Vector2.Distance(middle, System.Numerics.Vector2.Lerp(centre, end, 0.5f)), 0, 40);

        var drags = log.Events.Where(e => e.What == "drag").ToList();
        Assert.True(drags.Count > 20, "the widget did not follow the finger");
        // Measured on the host's clock from the press to the last drag, so the glide must take
        // about the 0.5 s asked for and not jump to its end.
        Assert.InRange(drags[^1].Time - log.Events[0].Time, 0.4, 0.65);
        Assert.Equal("up", log.Events[^1].What);
    }

    [Theory]
    [InlineData("move 10 10\n", "no finger is down")]
    [InlineData("release\n", "no finger is down")]
    [InlineData("press Pad\npress Pad\n", "already down")]
    [InlineData("press 2000 10\n", "outside the 540×960 screen")]
    [InlineData("press Nowhere\n", "no element \"Nowhere\"")]
    public void A_finger_command_that_cannot_be_carried_out_ends_the_run_with_the_reason(string scenario, string expected)
    {
        // Each script fails on its last line, and the messages show that the finger's state, the
        // screen bounds and the element's existence are checked when the command runs, not when
        // the script is parsed.
        var (runner, host, _, _) = StartPad(scenario);
        using var _h = host;
        RunToEnd(runner, host);
        Assert.Contains(expected, runner.Failure);
    }

    [Fact]
    public void A_component_that_fails_ends_the_scenario_as_failed_with_the_error()
    {
        var (runner, host, part) = Start("tap Fill\nwait 0.5\ndump after\n");
        using var _ = host;
        RunToEnd(runner, host);

        Assert.NotNull(runner.Failure);
        Assert.Contains("a component failed (after line 1)", runner.Failure);
        Assert.Contains("Update of BreaksWhenTapped on 'Rows' failed: InvalidOperationException: the list has no rows", runner.Failure);
        Assert.False(File.Exists(Path.Combine(_out, "after.json")), "the scenario went on over the broken screen");
        Assert.Contains(host.DebugLog.Lines, l => l.StartsWith("error: scenario failed: a component failed"));
        // The 0.5 s wait alone would bring about 30 updates, so fewer than 10 shows that the run
        // was cut short.
        Assert.True(part.Updates < 10, "the run should stop in the frame after the error");
    }

    [Fact]
    public void A_scenario_that_allows_component_errors_runs_on_and_the_log_keeps_them()
    {
        // The allowance has to come before the tap, since it governs errors that occur after it.
        var (runner, host, _) = Start("component-errors allow\ntap Fill\nwait 0.5\ndump after\n");
        using var _h = host;
        RunToEnd(runner, host);

        Assert.Null(runner.Failure);
        Assert.True(File.Exists(Path.Combine(_out, "after.json")));
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("the list has no rows"));
    }

    [Fact]
    public void Errors_before_the_allowance_still_fail_and_fail_turns_the_check_back_on()
    {
        var (runner, host, _) = Start("component-errors allow\nwait 0.1\ncomponent-errors fail\ntap Fill\nwait 0.5\n");
        using var _h = host;
        RunToEnd(runner, host);
        Assert.Contains("after line 4", runner.Failure);
    }

    [Fact]
    public void An_error_passed_on_from_another_engine_of_the_target_ends_the_scenario_too()
    {
        var (runner, host, _) = Start("wait 0.2\nwait 0.5\ndump after\n");
        using var _h = host;
        // Twenty frames are about a third of a second, which is past the first wait and inside the
        // second, so the error arrives while a command is in progress.
        for (int frame = 0; frame < 20; frame++) { host.Step(); runner.Step(); }
        // Reported by a direct call because this error does not come from the host the runner is
        // stepping; the text given must reappear in Failure.
        runner.ComponentFailed("in the simulator panel, PointerClick of Button on 'Allow' failed: NullReferenceException: gone");
        RunToEnd(runner, host);
        Assert.Contains("in the simulator panel, PointerClick of Button on 'Allow' failed", runner.Failure);
        Assert.False(File.Exists(Path.Combine(_out, "after.json")));
    }

    [Fact]
    public void A_screen_whose_layout_fails_ends_the_scenario()
    {
        // "Broken" throws while it is being laid out, and only the script opens it, so the host
        // starts normally on "Start".
        using var host = new HeadlessHost(new ScreenRegistry()
                .Add("Start", (root, _) => root.CreateChild("Nothing"))
                .Add("Broken", (_, _) => throw new InvalidDataException("no content")),
            new HeadlessOptions { ComponentErrors = ComponentErrorHandling.LogAndContinue });
        host.Open("Start");
        var runner = new ScenarioRunner(ScenarioScript.Parse("screen Broken\nwait 0.5\n"), new HeadlessScenarioTarget(host), _out, host.DebugLog);
        RunToEnd(runner, host);
        Assert.Contains("the screen \"Broken\" could not be built: InvalidDataException: no content", runner.Failure);
    }

    /// <summary>
    /// A target that breaks as a fault of the program would: its state dump with <paramref name="onDump"/>, or typing
    /// with <paramref name="onSecretTyping"/> into a focused input that is a password field.
    /// </summary>
    private sealed class BreakingTarget(HeadlessHost host, Exception? onDump = null, Exception? onSecretTyping = null) : IScenarioTarget
    {
        public EngineHost Host => host;
        public SimulatedPhone Phone => host.Phone;
        public bool IsElementVisible(string nameOrPath) => false;
        public void Tap(string nameOrPath) { }
        public void TapPanel(string nameOrPath) { }
        public System.Numerics.Vector2 TouchPointOf(string nameOrPath) => default;
        public void PointerDown(System.Numerics.Vector2 at) { }
        public void PointerMove(System.Numerics.Vector2 at) { }
        public void PointerUp(System.Numerics.Vector2 at) { }
        public void Type(string text) { if (onSecretTyping != null) throw onSecretTyping; }
        /// <summary>
        /// True only when a typing error was supplied, so the dump tests run with ordinary,
        /// non-secret typing.
        /// </summary>
        public bool TypingIsSecret => onSecretTyping != null;
        public void PressKey(string key) { }
        /// <summary>
        /// Answering true at once, here and for WindowResized, means that no command has to wait
        /// for this target.
        /// </summary>
        public bool InputDelivered => true;
        public void ResizeWindow(int width, int height) { }
        public bool WindowResized => true;
        public void SavePhoneScreenshot(string path) { }
        public void SaveWindowScreenshot(string path) { }
        public void SaveStateDump(string path) { if (onDump != null) throw onDump; }
        public ICameraPictureSource? SceneCameraSource => null;
    }

    [Theory]
    [InlineData("NullReferenceException")]
    [InlineData("KeyNotFoundException")]
    [InlineData("IOException")]
    public void A_command_that_breaks_fails_the_run_naming_the_command_and_the_error(string kind)
    {
        // The last arm serves "IOException" and stands for trouble outside the program, while the
        // first two stand for faults within it.
        Exception thrown = kind switch
        {
            "NullReferenceException" => new NullReferenceException("the dump met a missing part"),
            "KeyNotFoundException" => new KeyNotFoundException("no such part"),
            _ => new IOException("the disk is full"),
        };
        using var host = new HeadlessHost(new ScreenRegistry().Add("Empty", (_, _) => { }));
        host.Open("Empty");
        var runner = new ScenarioRunner(ScenarioScript.Parse("wait 0\ndump state\nquit\n"), new BreakingTarget(host, onDump: thrown), _out, host.DebugLog);

        // A single step is enough: a wait of zero does not use up a frame, and the failing dump
        // ends the run before "quit".
        runner.Step();

        Assert.True(runner.Finished);
        Assert.StartsWith("line 2: dump state: ", runner.Failure);
        Assert.Contains(thrown.Message, runner.Failure);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("scenario failed: line 2: dump state"));
        // An IOException needs only its message in the failure, so its kind and trace are not
        // demanded here.
        if (kind != "IOException")
        {
            // A fault of the program is named by its kind and keeps its trace in the log, for whoever mends it.
            Assert.Contains(kind, runner.Failure);
            // The stack trace contains the name of the method that threw, so finding it in a log
            // line proves that the trace was kept.
            Assert.Contains(host.DebugLog.Lines, l => l.Contains(nameof(BreakingTarget.SaveStateDump)) && l.Contains(kind));
        }
    }

    [Theory]
    [InlineData("InvalidOperationException")]
    [InlineData("NullReferenceException")]
    public void Typing_into_a_secret_input_that_fails_keeps_the_secret_out_of_the_failure_and_the_log(string kind)
    {
        // Covers an error with a plain message and one that counts as a program fault, because the
        // fault's logged trace is a second place where the typed text could appear.
        Exception thrown = kind == "InvalidOperationException"
            ? new InvalidOperationException("the field takes no more characters")
            : new NullReferenceException("the field lost its text");
        using var host = new HeadlessHost(new ScreenRegistry().Add("Empty", (_, _) => { }));
        host.Open("Empty");
        var runner = new ScenarioRunner(ScenarioScript.Parse("type Wisp2021\nquit\n"), new BreakingTarget(host, onSecretTyping: thrown), _out, host.DebugLog);

        runner.Step();

        Assert.True(runner.Finished);
        // The failure still names the line and the verb, but what follows must not be the text
        // from the script.
        Assert.StartsWith("line 1: type ", runner.Failure);
        Assert.Contains(thrown.Message, runner.Failure);
        Assert.DoesNotContain("Wisp2021", runner.Failure);
        Assert.DoesNotContain(host.DebugLog.Lines, l => l.Contains("Wisp2021"));
    }

    public void Dispose()
    {
        // An IOException, such as one from a file still held open, leaves the folder behind
        // instead of failing a test that passed; other exceptions still surface.
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { }
    }
}
