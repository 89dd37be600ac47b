/*
 * Pins down the headless host's life cycle and timing: the order of component calls, waits and
 * repeating calls, screen changes, taps, pausing, settings and the simulated phone. The tests
 * build a one-screen host, mostly through the Host helper, open it, and advance it with Step,
 * RunFor, RunUntil or Tap. Small private components note the frame numbers in which they were
 * called. The expected numbers rest on two rules: Open itself runs frame 1, and a frame lasts 1/60
 * s of game time.
 */
using System.Collections;
using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

public class HeadlessLifecycleTests
{
    /// <summary>Writes its calls, with the frame number, into a shared journal.</summary>
    private sealed class Journal : Component, IPointerClickHandler
    {
        public List<string> Lines { get; set; } = new();
        public string Label { get; set; } = "";
        private void Write(string what) => Lines.Add($"{Label}.{what}@{Host.Time.FrameCount}");
        protected internal override void Awake() => Write("Awake");
        protected internal override void OnEnable() => Write("OnEnable");
        protected internal override void Start() => Write("Start");
        /// <summary>
        /// The frame limits here and in LateUpdate keep the journal short, so the expected lists
        /// need not repeat these calls for later frames.
        /// </summary>
        protected internal override void Update() { if (Host.Time.FrameCount <= 2) Write("Update"); }
        protected internal override void LateUpdate() { if (Host.Time.FrameCount <= 1) Write("LateUpdate"); }
        protected internal override void OnDisable() => Write("OnDisable");
        protected internal override void OnDestroy() => Write("OnDestroy");
        public void OnPointerClick(PointerEventData e) => Write("Click");
    }

    /// <summary>
    /// The layout runs when the screen is opened, not here, so variables it assigns are still null
    /// until Open.
    /// </summary>
    private static HeadlessHost Host(Action<SceneObject, EngineHost> layout, string name = "Test") =>
        new(new ScreenRegistry().Add(name, layout));

    [Fact]
    public void Components_wake_enable_start_and_update_in_order()
    {
        var lines = new List<string>();
        using var host = Host((root, _) =>
        {
            var canvas = Widgets.Canvas(root);
            var parent = Widgets.Image(canvas.SceneObject, "Parent", null, 400, 400);
            // The component is passed ready-made so that Lines and Label are set before Awake,
            // which already writes to the journal while the layout runs.
            parent.SceneObject.AddComponent(new Journal { Lines = lines, Label = "P" });
            root.CreateChild("World").AddComponent(new Journal { Lines = lines, Label = "W" });
        });
        host.Open("Test");
        // Awake and OnEnable come as a pair for one component before the next is added, in frame
        // 0. From frame 1 on the host goes phase by phase: both Starts, then both Updates, then
        // both LateUpdates.
        Assert.Equal(new[]
        {
            "P.Awake@0", "P.OnEnable@0", "W.Awake@0", "W.OnEnable@0",
            "P.Start@1", "W.Start@1", "P.Update@1", "W.Update@1", "P.LateUpdate@1", "W.LateUpdate@1",
        }, lines);
        lines.Clear();
        host.Tap("Parent");
        // A tap takes two frames, press in 2 and release in 3, and the click comes with the
        // release. Updates of frame 3 are past the journal's limit.
        Assert.Equal(new[] { "P.Update@2", "W.Update@2", "P.Click@3" }, lines);
        lines.Clear();
        host.Get("Parent").Destroy();
        // Destroy calls OnDisable and OnDestroy at once, within frame 3, without waiting for a
        // step.
        Assert.Equal(new[] { "P.OnDisable@3", "P.OnDestroy@3" }, lines);
        host.Step();
        Assert.Null(host.Find("Parent"));
    }

    private sealed class Waiter : Component
    {
        public long ResumedAt = -1;
        public List<long> Ticks { get; } = new();
        protected internal override void Start()
        {
            StartRoutine(Wait());
            InvokeRepeating(() => Ticks.Add(Host.Time.FrameCount), 1f, 0.5f);
        }
        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            ResumedAt = Host.Time.FrameCount;
        }
    }

    [Fact]
    public void Waits_and_repeating_invocations_follow_game_time()
    {
        Waiter? w = null;
        using var host = Host((root, _) => w = root.CreateChild("W").AddComponent<Waiter>());
        host.Open("Test");             // frame 1: started at t = 1/60
        host.Step(29);
        Assert.Equal(-1, w!.ResumedAt);
        host.Step();
        Assert.Equal(31, w.ResumedAt);  // first frame at or after 1/60 + 0.5 s
        host.RunFor(2);
        // First call 1 s after the start (frame 61), then every 0.5 s (30 frames).
        Assert.Equal(new long[] { 61, 91 }, w.Ticks.Take(2));
        // RunFor(2) ends at frame 151, exactly where a fourth call falls due. Rounding may put it
        // on either side, so only three are required.
        Assert.True(w.Ticks.Count >= 3);
        Assert.Equal(121, w.Ticks[2]);
    }

    [Fact]
    public void A_missing_screen_shows_a_readable_page_whose_back_returns()
    {
        // The screen gets the name "HomeScreen" because the test expects to be back on it at the
        // end.
        using var host = Host((root, h) => Widgets.Button(Widgets.Canvas(root).SceneObject, "Go", "Go", () => h.LoadScreen("Nowhere")), "HomeScreen");
        host.Open("HomeScreen");
        host.Tap("Go");
        host.Step();
        // The missing screen still becomes the current one under the name asked for; only its
        // content is replaced by the message page.
        Assert.Equal("Nowhere", host.Screen.Name);
        Assert.Equal("The screen \"Nowhere\" is not available.", host.TextOf("Title"));
        Assert.True(host.IsVisible("Back"));
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("Nowhere"));
        host.Tap("Back");
        host.Step();
        Assert.Equal("HomeScreen", host.Screen.Name);
    }

    [Fact]
    public void A_missing_first_screen_offers_no_way_back()
    {
        using var host = Host((_, _) => { });
        host.Open("Nowhere");
        // Nothing was open before, so there is no screen for Back to return to.
        Assert.False(host.IsVisible("Back"));
        Assert.Equal("The screen \"Nowhere\" is not available.", host.TextOf("Title"));
    }

    [Fact]
    public void Tap_explains_why_it_cannot_tap()
    {
        using var host = Host((root, _) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            Widgets.Button(canvas, "Hidden", "h").SceneObject.SetActive(false);
            Widgets.Button(canvas, "Covered", "c");
            // Order matters here. The panel comes after "Covered" and so lies over it, while
            // "Faded" and "Away" come later and are not hidden by it. They can then fail for their
            // own reasons.
            Widgets.Panel(canvas, "Curtain");
            var faded = Widgets.Button(canvas, "Faded", "f");
            faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
            // An offset of 5000 puts the button beyond the edge of the screen.
            Widgets.Button(canvas, "Away", "a").RectTransform.AnchoredPosition = new Vector2(5000, 0);
        });
        host.Open("Test");
        Assert.Contains("no element \"Nope\"", Assert.Throws<InvalidOperationException>(() => host.Tap("Nope")).Message);
        Assert.Contains("inactive", Assert.Throws<InvalidOperationException>(() => host.Tap("Hidden")).Message);
        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => host.Tap("Covered")).Message);
        Assert.Contains("alpha 0", Assert.Throws<InvalidOperationException>(() => host.Tap("Faded")).Message);
        Assert.Contains("outside", Assert.Throws<InvalidOperationException>(() => host.Tap("Away")).Message);
    }

    [Fact]
    public void RunUntil_reports_a_condition_that_never_comes_true()
    {
        using var host = Host((_, _) => { });
        host.Open("Test");
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5, "the door opening"));
        Assert.Contains("the door opening", e.Message);
        // One frame from Open plus 0.5 s at 60 frames a second, so the time limit is measured in
        // game time.
        Assert.Equal(1 + 30, host.Time.FrameCount);
        // A condition that already holds returns 0 and needs no waiting.
        Assert.Equal(0, host.RunUntil(() => true));
    }

    [Fact]
    public void Settings_live_in_the_hosts_own_folder_which_goes_away_with_it()
    {
        string folder;
        // The block form disposes the host before the folder is checked below, which is why the
        // path is kept in a variable outside it.
        using (var host = Host((root, h) => h.Settings.SetString("Name", "Anna")))
        {
            host.Open("Test");
            folder = host.DataFolder;
            // Writes the settings out now, so that the file can be read while the host is still
            // alive.
            host.SettingsStore.Flush();
            Assert.Contains("Anna", File.ReadAllText(Path.Combine(folder, "settings.json")));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_phone_moves_on_with_the_frames()
    {
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (_, _) => { }), new HeadlessOptions { Latitude = 51.5, Longitude = -0.1 });
        host.Open("Test");
        host.Phone.WalkTo(51.501, -0.1);
        host.RunFor(10);
        // The goal is 0.001° further north, roughly 111 m. Only the direction is checked, as ten
        // seconds of walking need not reach it.
        Assert.True(host.Phone.Latitude > 51.5);
        // The extra 1/60 s is the frame that Open ran.
        Assert.Equal(10 + 1 / 60.0, host.Phone.Clock, 2);
        host.Phone.Network.IsOnline = false;
        // With the network off the request ends with an error within one step, and no server is
        // needed.
        var request = host.Http.Get("http://127.0.0.1:9/never");
        host.Step();
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void The_example_of_the_readme_works()
    {
        var screens = new ScreenRegistry().Add("Demo", (root, game) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            var name = Widgets.InputField(canvas, "NameField", "Your name");
            // The handler reads the field when Save is clicked, so it picks up text typed after
            // the layout was built.
            var save = Widgets.Button(canvas, "Save", "Save", () => game.Settings.SetString("Name", name.Text));
            // Moves the button away from the field, since an element that is covered cannot be
            // tapped.
            save.RectTransform.AnchoredPosition = new Vector2(0, -200);
        });
        using var host = new HeadlessHost(screens);
        host.Open("Demo");
        // The tap gives the field the focus; Type names no target and relies on it.
        host.Tap("NameField");
        host.Type("Anna");
        host.Tap("Save");
        host.RunFor(0.5);
        Assert.Equal("Anna", host.Settings.GetString("Name"));
    }

    private sealed class Pausable : Component
    {
        public List<string> Calls { get; } = new();
        public int Updates, Ticks;
        public bool Waited;
        protected internal override void Start()
        {
            StartRoutine(Wait());
            InvokeRepeating(() => Ticks++, 0.5f, 0.5f);
        }
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused ? "paused" : "resumed");
        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            Waited = true;
        }
    }

    [Fact]
    public void While_paused_nothing_runs_and_game_time_stands_still()
    {
        Pausable? p = null;
        using var host = Host((root, _) => p = root.CreateChild("P").AddComponent<Pausable>());
        host.Open("Test");
        host.RunFor(0.6);
        // Game time is now about 0.6 s after Start: the first tick at 0.5 s has come, while the
        // second tick and the routine's wait are both due at 1 s.
        Assert.Equal(1, p!.Ticks);
        double gameTime = host.Time.Time, realTime = host.Time.RealtimeSinceStartup;

        host.SetPaused(true);
        // Read after SetPaused, so the comparison below covers just the paused minute.
        int updates = p.Updates;
        host.RunFor(60);
        Assert.Equal(["paused"], p.Calls);
        Assert.Equal(updates, p.Updates);
        Assert.Equal(gameTime, host.Time.Time);
        Assert.Equal(0f, host.Time.DeltaTime);
        // Real time runs on while game time stands still, so a pause is visible only in this
        // clock.
        Assert.Equal(realTime + 60, host.Time.RealtimeSinceStartup, 3);

        host.SetPaused(false);
        host.Step();
        Assert.Equal(["paused", "resumed"], p.Calls);
        Assert.Equal(1, p.Ticks);     // a minute away brings no burst of missed calls
        Assert.False(p.Waited);        // and the one-second wait still has its remaining 0.4 s to go
        // One step and 0.45 s bring game time to about 1.07 s after Start, past the 1 s mark for
        // both the wait and the second tick, but short of the third tick at 1.5 s.
        host.RunFor(0.45);
        Assert.True(p.Waited);
        Assert.Equal(2, p.Ticks);
    }

    /// <summary>
    /// Starts the same routine from a different phase of the frame according to StartIn, and notes
    /// the frame of each of its steps.
    /// </summary>
    private sealed class FrameStepper : Component, IPointerClickHandler
    {
        public string StartIn = "";
        public List<long> Steps { get; } = new();
        protected internal override void Start() { if (StartIn == "start") StartRoutine(Run()); }
        /// <summary>
        /// The check for frame 2 makes this start a single routine; without it every update would
        /// start another.
        /// </summary>
        protected internal override void Update() { if (StartIn == "update" && Host.Time.FrameCount == 2) StartRoutine(Run()); }
        protected internal override void LateUpdate() { if (StartIn == "late" && Host.Time.FrameCount == 2) StartRoutine(Run()); }
        public void OnPointerClick(PointerEventData e) { if (StartIn == "tap") StartRoutine(Run()); }
        private IEnumerator Run()
        {
            for (int i = 0; i < 3; i++)
            {
                // StartRoutine runs the code up to the first yield at once, so the first entry is
                // the frame in which the routine was started.
                Steps.Add(Host.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("start", 1)]
    [InlineData("update", 2)]
    [InlineData("late", 2)]
    [InlineData("tap", 3)] // released in the frame after the press
    public void Waiting_a_frame_in_a_routine_lasts_until_the_next_frame_wherever_it_was_started(string startIn, long first)
    {
        FrameStepper? s = null;
        using var host = Host((root, _) => s = Widgets.Panel(Widgets.Canvas(root).SceneObject, "Stepper").SceneObject.AddComponent(new FrameStepper { StartIn = startIn }) as FrameStepper);
        host.Open("Test");
        if (startIn == "tap") host.Tap("Stepper");
        host.Step(4);
        // The three frames must follow one another. A routine started in Update and resumed later
        // in the same frame would give 2, 2, 3 instead of 2, 3, 4.
        Assert.Equal([first, first + 1, first + 2], s!.Steps.Take(3));
    }
}
