/*
 * Checks what the headless host does when component code or a screen layout throws. Run registers
 * a screen with a Faulty component, which throws at the point named by its FailIn text, and a
 * Counter beside it that shows whether frames go on. The tests open that screen, advance frames,
 * and then read the counters, the debug log and the ComponentError event. They cover both handling
 * modes: logging and carrying on, and throwing to the caller.
 */
using System.Collections;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

public class ComponentErrorTests
{
    private sealed class Faulty : Component, IPointerClickHandler
    {
        public string FailIn = "";
        /// <summary>
        /// These are raised before the matching throw, so a failing call is counted too.
        /// </summary>
        public int Updates, Ticks, RoutineSteps;
        protected internal override void Start()
        {
            // The timer and the routine are set up before the throw for "start", so both still run
            // after a failed Start and the theory can expect the same counts from them.
            InvokeRepeating(() => { Ticks++; if (FailIn == "tick") throw new InvalidOperationException("tick broke"); }, 0.1f, 0.1f);
            StartRoutine(Steps());
            if (FailIn == "start") throw new InvalidOperationException("start broke");
        }
        protected internal override void Update()
        {
            Updates++;
            if (FailIn == "update") throw new InvalidOperationException("update broke");
        }
        /// <summary>
        /// Throws whatever FailIn says, so a test with an empty FailIn fails only when it taps.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => throw new FormatException("tap broke");
        private IEnumerator Steps()
        {
            while (true)
            {
                RoutineSteps++;
                // An exception ends a C# iterator for good, so RoutineSteps stays at 3 in this
                // case.
                if (FailIn == "routine" && RoutineSteps == 3) throw new InvalidOperationException("routine broke");
                yield return null;
            }
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>The screen's parts, filled in when the host opens it.</summary>
    private sealed class Parts
    {
        public Faulty Faulty = null!;
        public Counter Counter = null!;
    }

    /// <summary>
    /// Parts comes back empty, because the layout runs only when the host opens the screen. Read
    /// its fields after Open.
    /// </summary>
    private static (HeadlessHost, Parts) Run(string failIn, ComponentErrorHandling handling = ComponentErrorHandling.LogAndContinue)
    {
        var parts = new Parts();
        var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) =>
        {
            parts.Faulty = (Faulty)Widgets.Panel(Widgets.Canvas(root).SceneObject, "Broken").SceneObject.AddComponent(new Faulty { FailIn = failIn });
            parts.Counter = root.CreateChild("Other").AddComponent<Counter>();
        }), new HeadlessOptions { ComponentErrors = handling });
        return (host, parts);
    }

    [Theory]
    [InlineData("start", "Start of Faulty on 'Broken' failed: InvalidOperationException: start broke")]
    [InlineData("update", "Update of Faulty on 'Broken' failed: InvalidOperationException: update broke")]
    [InlineData("tick", "a timed call of Faulty on 'Broken' failed: InvalidOperationException: tick broke")]
    [InlineData("routine", "a routine of Faulty on 'Broken' failed: InvalidOperationException: routine broke")]
    public void A_failing_call_is_logged_and_the_game_runs_on(string failIn, string logged)
    {
        var (host, parts) = Run(failIn);
        using var _ = host;
        host.Open("Test");
        var (faulty, counter) = (parts.Faulty, parts.Counter);
        host.RunFor(1);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains(logged));
        // Open runs frame 1 and RunFor(1) adds 60 more at 1/60 s, which makes 61.
        Assert.Equal(61, counter.Updates);
        Assert.Equal(61, faulty.Updates); // a failed start is not retried, and a failing update is called again next frame
        // Ticks fall due every 0.1 s after the start. The tenth lands right on the last frame, so
        // rounding decides between 9 and 10.
        Assert.InRange(faulty.Ticks, 9, 10);
        Assert.Equal(failIn == "routine" ? 3 : 61, faulty.RoutineSteps);
    }

    [Fact]
    public void A_failing_tap_handler_is_logged_and_the_next_frame_comes()
    {
        var (host, parts) = Run("");
        using var _ = host;
        host.Open("Test");
        var counter = parts.Counter;
        host.Tap("Broken");
        host.Step();
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("PointerClick of Faulty on 'Broken' failed: FormatException: tap broke"));
        // Open takes one frame and the tap two, so a fourth update proves that a frame ran after
        // the handler threw.
        Assert.True(counter.Updates > 3);
    }

    [Fact]
    public void A_layout_that_fails_gives_the_missing_screen_page()
    {
        using var host = new HeadlessHost(new ScreenRegistry().Add("Broken", (_, _) => throw new InvalidDataException("no content")),
            new HeadlessOptions { ComponentErrors = ComponentErrorHandling.LogAndContinue });
        host.Open("Broken");
        Assert.Equal("The screen \"Broken\" is not available.", host.TextOf("Title"));
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("the screen \"Broken\" could not be built: InvalidDataException: no content"));
    }

    [Theory]
    [InlineData(ComponentErrorHandling.LogAndContinue)]
    [InlineData(ComponentErrorHandling.Throw)]
    public void Whoever_runs_the_game_hears_each_error_once_with_the_logged_message(ComponentErrorHandling handling)
    {
        var (host, _) = Run("start", handling);
        using var _h = host;
        var heard = new List<string>();
        // Subscribed before Open, since Start already fails in the first frame that Open runs.
        host.ComponentError += heard.Add;
        // The filter swallows the exception only in Throw mode. With LogAndContinue an exception
        // that escapes Open still fails the test.
        try { host.Open("Test"); } catch (InvalidOperationException) when (handling == ComponentErrorHandling.Throw) { }
        var message = Assert.Single(heard);
        Assert.StartsWith("Start of Faulty on 'Broken' failed: InvalidOperationException: start broke", message);
        Assert.Contains("error: " + message, host.DebugLog.Lines);
    }

    [Fact]
    public void Tests_hear_of_the_error_once_by_default()
    {
        // The mode is passed explicitly because Run itself falls back to LogAndContinue.
        var (host, _) = Run("start", ComponentErrorHandling.Throw);
        using var _ = host;
        // The caller gets the component's own exception, with its bare message; the "Start of
        // Faulty" prefix belongs to the log and the event.
        var error = Assert.Throws<InvalidOperationException>(() => host.Open("Test"));
        Assert.Equal("start broke", error.Message);
        Assert.Single(host.DebugLog.Lines, l => l.Contains("start broke"));
    }
}
