/*
 * Drives scenario scripts through a headless host to check the waiting commands: when a wait ends,
 * what it reports on running out of time, and which lines the parser refuses. Start builds a host
 * with two small screens and a runner over the parsed script; RunToEnd then steps both in turn
 * until the runner finishes. SlowCounter gives the waits something to watch, as its effects come
 * half a second of host time after a tap. The camera tests instead depend on work on another
 * thread, so they also wait in real time.
 */
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>
/// A scenario waits for what it needs: an element shown or gone, a text, a screen, a settings key; it goes on in the
/// frame the condition holds and fails with what the screen showed when the condition does not come in time.
/// </summary>
public sealed class ScenarioWaitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-waits-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    /// <summary>A tap on "Count" counts one up half a second later, stores the count and hides "Hint" and, at 2, opens "Other".</summary>
    private sealed class SlowCounter : Component
    {
        /// <summary>
        /// Both are set only after AddComponent has made the component, hence nullable; Update
        /// reads them only once a tap is due.
        /// </summary>
        public Text? Shown;
        public SceneObject? Hint;
        private int _count;
        /// <summary>
        /// Infinity means that no tap is pending: the clock never reaches it, so Update returns at
        /// once.
        /// </summary>
        private double _due = double.PositiveInfinity;

        /// <summary>
        /// A tap while another is pending only moves the due time on, so the two count as one.
        /// </summary>
        public void Tapped() => _due = Host.Time.Time + 0.5;

        protected override void Update()
        {
            if (Host.Time.Time < _due) return;
            // Disarmed before anything else, or every later frame would count again.
            _due = double.PositiveInfinity;
            _count++;
            Shown!.Content = $"Taps: {_count}";
            Host.Settings.SetInt("Taps", _count);
            Host.Settings.SetString("Last", $"tap {_count}");
            Hint!.SetActive(false);
            if (_count == 2) Host.LoadScreen("Other");
        }
    }

    private (ScenarioRunner Runner, HeadlessHost Host) Start(string scenario)
    {
        // Only the second counted tap leads from "Counter" to "Other".
        var host = new HeadlessHost(new ScreenRegistry()
            .Add("Counter", (root, _) =>
            {
                var canvas = Widgets.Canvas(root).SceneObject;
                var counter = root.CreateChild("Counter").AddComponent<SlowCounter>();
                counter.Shown = Widgets.Text(canvas, "Shown", "Taps: 0");
                counter.Hint = Widgets.Text(canvas, "Hint", "Tap to count").SceneObject;
                Widgets.Button(canvas, "Count", "Count", counter.Tapped).RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, -200);
                Widgets.Toggle(canvas, "Switch", isOn: false).RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, 200);
            })
            .Add("Other", (root, _) => Widgets.Text(Widgets.Canvas(root).SceneObject, "Elsewhere", "Another screen")));
        host.Open("Counter");
        return (new ScenarioRunner(ScenarioScript.Parse(scenario), new HeadlessScenarioTarget(host), _out, host.DebugLog), host);
    }

    /// <summary>
    /// Returns the seconds passed on the host's clock, not on the wall. The frame cap turns a
    /// scenario that hangs into a failed assertion.
    /// </summary>
    private static double RunToEnd(ScenarioRunner runner, HeadlessHost host)
    {
        double start = host.Time.Time;
        for (int frame = 0; frame < 3600 && !runner.Finished; frame++)
        {
            // The host goes first, so the runner judges what this very frame has changed.
            host.Step();
            runner.Step();
        }
        Assert.True(runner.Finished, "the scenario did not end");
        return host.Time.Time - start;
    }

    /// <summary>
    /// All five conditions come true in the same Update, so one time range fits them all. A setting
    /// given without a value waits for the key to be written, and a value may hold spaces, as "tap
    /// 1" does.
    /// </summary>
    [Theory]
    [InlineData("wait-for-text Shown Taps: 1")]
    [InlineData("wait-for-setting Taps 1")]
    [InlineData("wait-for-setting Last tap 1")]
    [InlineData("wait-for-setting Taps")]
    [InlineData("wait-for-gone Hint")]
    public void A_condition_wait_goes_on_in_the_frame_the_condition_holds(string wait)
    {
        var (runner, host) = Start($"tap Count\n{wait}\nquit\n");
        using var _ = host;

        double took = RunToEnd(runner, host);

        Assert.Null(runner.Failure);
        // The counter's delay is the lower bound; the tenth of a second above it leaves room for a
        // few frames, but not for a wait that notices late.
        Assert.InRange(took, 0.5, 0.6);
    }

    [Fact]
    public void A_wait_for_a_switch_goes_on_once_a_tap_has_switched_it()
    {
        // The switch starts off, so the first wait holds at once; the number at the end is the
        // time limit in seconds.
        var (runner, host) = Start("wait-for-toggle Switch off 1\ntap Switch\nwait-for-toggle Switch on 1\nquit\n");
        using var _ = host;

        RunToEnd(runner, host);

        Assert.Null(runner.Failure);
    }

    [Fact]
    public void A_wait_for_a_screen_goes_on_once_it_runs()
    {
        // The text must be awaited between the taps: a second tap within the half second would
        // only postpone the first, the count would stay at 1 and "Other" would not open.
        var (runner, host) = Start("tap Count\nwait-for-text Shown Taps: 1\ntap Count\nwait-for-screen Other\nwait-for Elsewhere 1\nquit\n");
        using var _ = host;

        RunToEnd(runner, host);

        Assert.Null(runner.Failure);
        Assert.Equal("Other", host.CurrentScreen?.Name);
    }

    /// <summary>
    /// One tap brings the count to 1 and no further, so none of these conditions is ever met.
    /// Without a number of its own a wait has 10 s, or what wait-limit sets. The 5 after "Taps:"
    /// belongs to the awaited text and is not a limit, as the 10 s in its message shows.
    /// </summary>
    [Theory]
    [InlineData("wait-for-text Shown Taps: 5", "\"Shown\" did not show \"Taps: 5\" (it shows \"Taps: 1\") in time (10 s)")]
    [InlineData("wait-for-setting Taps 5", "the setting \"Taps\" did not become \"5\" in time (10 s)")]
    [InlineData("wait-for-setting Nothing", "the setting \"Nothing\" was not written in time (10 s)")]
    [InlineData("wait-for-gone Count 2", "\"Count\" did not go in time (2 s)")]
    [InlineData("wait-for-screen Other 1.5", "the screen \"Other\" did not open (\"Counter\" runs) in time (1.5 s)")]
    [InlineData("wait-limit 3\nwait-for Nowhere", "\"Nowhere\" did not appear in time (3 s)")]
    [InlineData("wait-for-tiles 1", "the map's tiles did not all arrive in time (1 s)")]
    [InlineData("wait-for-toggle Switch on 2", "\"Switch\" did not switch on (it is off) in time (2 s)")]
    [InlineData("wait-for-toggle Nowhere on 1", "no switch \"Nowhere\" is shown in time (1 s)")]
    public void A_condition_that_does_not_come_in_time_ends_the_run_saying_what_was_there(string wait, string failure)
    {
        // The tap comes first so that the message has to quote the text at the time of failure,
        // "Taps: 1", and not the "Taps: 0" the screen opened with.
        var (runner, host) = Start($"tap Count\n{wait}\nquit\n");
        using var _ = host;

        RunToEnd(runner, host);

        Assert.Equal(failure, runner.Failure);
    }

    [Fact]
    public void A_wait_for_frames_lasts_as_long_as_the_frames_take_on_a_machine_drawing_four_a_second()
    {
        using var host = new HeadlessHost(new ScreenRegistry().Add("Empty", (root, _) => root.CreateChild("Nothing")), new HeadlessOptions { FrameSeconds = 0.25f });
        host.Open("Empty");
        // Sixty frames of a quarter of a second are fifteen seconds of the scenario's clock, beyond its wait limit.
        var runner = new ScenarioRunner(ScenarioScript.Parse("wait-frames 60\nquit\n"), new HeadlessScenarioTarget(host), _out, host.DebugLog);

        RunToEnd(runner, host);

        // A wait counted in frames is thus not held to the limit in seconds.
        Assert.Null(runner.Failure);
    }

    [Fact]
    public void A_wait_for_the_camera_goes_on_once_its_deferred_picture_is_made()
    {
        var (runner, host) = Start("wait-for-camera 30\nquit\n");
        using var _ = host;
        using var made = new ManualResetEventSlim();
        // The factory blocks until the test opens the gate, so Prepare has to run it on another
        // thread. Its own limit of 30 s keeps that thread from waiting for ever if the test fails
        // first.
        var source = new DeferredPictureSource(() => { made.Wait(TimeSpan.FromSeconds(30)); return new TestPatternPictureSource(); });
        host.Phone.Cameras.Source = source;
        source.Prepare();
        // With the gate still shut, thirty frames must not be enough to end the wait.
        for (int frame = 0; frame < 30; frame++) { host.Step(); runner.Step(); }
        Assert.False(runner.Finished, "the wait went on before the picture was made");

        made.Set();
        // The picture is made in real time, whatever the host's clock says, so this loop is
        // bounded by the wall clock and sleeps briefly to let the other thread work.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!runner.Finished && DateTime.UtcNow < until) { host.Step(); runner.Step(); Thread.Sleep(1); }

        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
    }

    [Fact]
    public void A_camera_whose_picture_cannot_be_made_ends_the_wait_saying_why()
    {
        var (runner, host) = Start("wait-for-camera 1\nquit\n");
        using var _ = host;
        var source = new DeferredPictureSource(() => throw new IOException("no city file"));
        host.Phone.Cameras.Source = source;
        source.Prepare();
        // The failure must be recorded before the scenario starts: its one second of host time can
        // pass in far less real time, and the message would then lack the reason.
        SpinWait.SpinUntil(() => source.Problem != null, TimeSpan.FromSeconds(10));

        RunToEnd(runner, host);

        Assert.Equal("the camera's picture could not be made: no city file in time (1 s)", runner.Failure);
    }

    [Theory]
    [InlineData("wait-for-text Shown", "\"wait-for-text\" takes at least 2 argument(s), got 1")]
    [InlineData("wait-limit -1", "\"wait-limit\" needs a number of zero or more")]
    [InlineData("wait-for-gone Hint soon", "\"soon\" is not a number")]
    [InlineData("wait-for-tiles 1 2", "\"wait-for-tiles\" takes 0 to 1 argument(s), got 2")]
    [InlineData("wait-for-camera soon", "\"soon\" is not a number")]
    [InlineData("wait-for-toggle Switch maybe", "\"wait-for-toggle\" needs on or off after the name, got \"maybe\"")]
    public void A_condition_wait_written_wrong_is_refused_before_anything_runs(string line, string problem)
    {
        // Parsing alone must throw; no host or runner exists here.
        var error = Assert.Throws<ScenarioException>(() => ScenarioScript.Parse(line));
        Assert.Contains(problem, error.Message);
    }
}
