using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>
/// A scenario's seek walks by what the screen says alone: a quarter turn right whenever the watched text newly holds the
/// word, and at the edge of its circle, until the element it looks for shows; and the phone's sound switch.
/// </summary>
public sealed class ScenarioSeekTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("wispwatch-seek-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    private const double StartLat = 54.1, StartLng = -2.56;

    /// <summary>Says "colder" or "warmer" for 1.5 s as the phone's distance to a goal changes by a metre, and shows "Found" within 8 m of it.</summary>
    private sealed class HotAndCold : Component
    {
        public SimulatedPhone? Phone;
        public Text? Hint;
        public SceneObject? Found;
        public double GoalNorth, GoalEast;
        public bool Silent;
        private double _said = double.NaN;
        private double _clearAt = double.PositiveInfinity;

        protected override void Update()
        {
            if (Phone == null) return;
            double north = (Phone.Latitude - StartLat) * 111_320, east = (Phone.Longitude - StartLng) * 111_320 * Math.Cos(StartLat * Math.PI / 180);
            double d = Math.Sqrt((north - GoalNorth) * (north - GoalNorth) + (east - GoalEast) * (east - GoalEast));
            Found!.SetActive(d < 8);
            // Words stay up a while and then go, as the game's caption does.
            if (Host.Time.Time >= _clearAt) { Hint!.Content = ""; _clearAt = double.PositiveInfinity; }
            if (double.IsNaN(_said)) { _said = d; return; }
            if (Silent || Math.Abs(d - _said) < 1) return;
            Hint!.Content = d > _said ? "colder" : "warmer";
            _clearAt = Host.Time.Time + 1.5;
            _said = d;
        }
    }

    private (ScenarioRunner Runner, HeadlessHost Host) Start(string scenario, double goalNorth, double goalEast, bool silent = false)
    {
        HotAndCold game = null!;
        var host = new HeadlessHost(new ScreenRegistry().Add("Field", (root, _) =>
        {
            var canvas = Widgets.Canvas(root).SceneObject;
            game = root.CreateChild("Game").AddComponent<HotAndCold>();
            game.Hint = Widgets.Text(canvas, "Hint", "");
            game.Found = Widgets.Text(canvas, "Found", "Here").SceneObject;
            game.Found.SetActive(false);
            (game.GoalNorth, game.GoalEast, game.Silent) = (goalNorth, goalEast, silent);
        }));
        host.Phone.StandAt(StartLat, StartLng);
        host.Open("Field");
        game.Phone = host.Phone;
        return (new ScenarioRunner(ScenarioScript.Parse(scenario), new HeadlessScenarioTarget(host), _out, host.DebugLog), host);
    }

    private static void RunToEnd(ScenarioRunner runner, HeadlessHost host)
    {
        for (int frame = 0; frame < 20_000 && !runner.Finished; frame++)
        {
            host.Step();
            runner.Step();
        }
        Assert.True(runner.Finished, "the scenario did not end");
    }

    private static double MetresFromStart(SimulatedPhone p) =>
        Math.Sqrt(Math.Pow((p.Latitude - StartLat) * 111_320, 2) + Math.Pow((p.Longitude - StartLng) * 111_320 * Math.Cos(StartLat * Math.PI / 180), 2));

    [Fact]
    public void Turning_whenever_the_words_say_colder_finds_a_goal_it_was_not_heading_for()
    {
        // Heading east with the goal 20 m north: colder at once, and each turn right brings it round.
        var (runner, host) = Start("seek Hint colder Found 90 40 120\nquit\n", 20, 0);
        using var _ = host;
        RunToEnd(runner, host);
        Assert.True(runner.Failure == null, runner.Failure + "\n" + string.Join("\n", host.DebugLog.Lines.Where(l => l.Contains("seek"))));
        Assert.True(MetresFromStart(host.Phone) is > 11 and < 29, $"the seek ended {MetresFromStart(host.Phone):0.0} m from the start, not at the goal");
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("turned to 180°") && l.Contains("colder"));
    }

    [Fact]
    public void A_seek_keeps_within_its_circle_and_fails_when_the_element_never_shows()
    {
        // The goal lies outside the circle, and the words never come: the walk goes round the circle's edge until the time is up.
        var (runner, host) = Start("seek Hint colder Found 0 15 30\nquit\n", 50, 0, silent: true);
        using var _ = host;
        double farthest = 0;
        for (int frame = 0; frame < 20_000 && !runner.Finished; frame++)
        {
            host.Step();
            runner.Step();
            farthest = Math.Max(farthest, MetresFromStart(host.Phone));
        }
        Assert.NotNull(runner.Failure);
        Assert.Contains("\"Found\" did not show in time", runner.Failure);
        Assert.InRange(farthest, 10, 15.01);
        Assert.Contains(host.DebugLog.Lines, l => l.Contains("the edge of the 15 m round the start"));
    }

    [Fact]
    public void The_sound_switch_is_the_phones_and_a_bad_word_is_refused_before_anything_runs()
    {
        var (runner, host) = Start("sound off\nwait 0.1\nquit\n", 50, 0);
        using var _ = host;
        Assert.True(host.Phone.SoundOn);
        RunToEnd(runner, host);
        Assert.False(host.Phone.SoundOn);
        Assert.Throws<ScenarioException>(() => ScenarioScript.Parse("sound quiet\n"));
        Assert.Throws<ScenarioException>(() => ScenarioScript.Parse("seek Hint colder Found east 40\n"));
    }
}
