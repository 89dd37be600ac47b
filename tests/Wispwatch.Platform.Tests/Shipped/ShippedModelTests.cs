using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Shipped;

/// <summary>
/// Every model the game ships, loaded the way the screens load them: by resource name through the host's loader, cloned
/// into a running screen and driven frame by frame.
/// </summary>
public class ShippedModelTests
{
    public static TheoryData<string> Spirits => new(Names("TargetPrefabs"));
    public static TheoryData<string> Figures => new(Names("players"));
    public static TheoryData<string> Decorations => new(Names("DecorationPrefabs"));

    [Fact]
    public void The_shipped_folders_hold_the_models_the_game_names()
    {
        Assert.True(Names("TargetPrefabs").Count >= 9, "fewer spirit models than hunt areas");
        Assert.Contains("players/Boy1", Names("players"));
        Assert.True(Names("players").Count >= 4);
        Assert.Contains(Names("DecorationPrefabs"), n => n.StartsWith("DecorationPrefabs/Sign", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Spirits))]
    public void A_spirit_has_its_three_states_a_swinging_cloth_part_and_a_glow(string name)
    {
        using var run = ModelRun.Start(name);
        var animator = run.Model.GetComponent<Animator>()!;
        Assert.NotNull(animator);
        Assert.Superset(new HashSet<string> { "Moving", "Restrained", "Captured" }, animator.StateNames.ToHashSet());
        foreach (var state in new[] { "Moving", "Restrained", "Captured" })
            Assert.True(run.StateMovesTheModel(animator, state), $"{name}: the state \"{state}\" moves nothing");

        var cloths = run.Model.GetComponentsInChildren<Cloth>().ToList();
        Assert.NotEmpty(cloths);
        // Damping 1 marks a paused cloth, so a shipped cloth never starts there.
        Assert.All(cloths, c => Assert.NotEqual(1f, c.Damping));
        animator.Play("Moving");
        run.Host.Step();
        run.Model.Transform.LocalPosition += new Vector3(0.6f, 0, 0);
        run.Host.Step(3);
        Assert.True(cloths.Any(c => c.Displacement.Length() > 1e-4f), $"{name}: the cloth does not swing when the spirit moves");

        var glow = run.Model.GetComponentInChildren<Glow>();
        Assert.NotNull(glow);
        Assert.True(glow!.Radius > 0 && glow.Colour.W > 0, $"{name}: the glow is empty");
        run.AssertStandsOnItsFeet(1.2f, 1.9f);
    }

    [Theory]
    [MemberData(nameof(Spirits))]
    public void A_spirit_calls_out_when_restrained_and_caught_blinks_and_has_a_halo_over_its_glow(string name)
    {
        using var run = ModelRun.Start(name);
        var animator = run.Model.GetComponent<Animator>()!;
        string[] Calls(string state) => animator.Clips.Single(c => c.Name == state).Events.Select(e => e.FunctionName).ToArray();
        foreach (var state in new[] { "Restrained", "Captured" })
            Assert.True(Calls(state).FirstOrDefault() == "playSound", $"{name}: \"{state}\" does not start with the spirit's voice");
        Assert.DoesNotContain("playSound", Calls("Moving"));
        foreach (var state in new[] { "Moving", "Restrained", "Captured" })
        {
            // Every closing of the eyes is followed by their opening within the same round of the clip.
            var calls = Calls(state).Where(c => c is "hide" or "show").ToArray();
            Assert.NotEmpty(calls);
            Assert.Equal(Enumerable.Range(0, calls.Length).Select(i => i % 2 == 0 ? "hide" : "show"), calls);
        }
        Assert.NotNull(run.Model.FindDeep("Eyes")?.GetComponent<Renderer>());
        var glows = run.Model.GetComponentsInChildren<Glow>().Select(g => g.SceneObject.Name).ToList();
        Assert.Equal(["Glow", "Halo"], glows);
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_player_figure_stands_idle_and_walks(string name)
    {
        using var run = ModelRun.Start(name);
        var animator = run.Model.GetComponent<Animator>()!;
        Assert.NotNull(animator);
        Assert.Superset(new HashSet<string> { "Idle", "walk" }, animator.StateNames.ToHashSet());
        Assert.True(run.StateMovesTheModel(animator, "walk"), $"{name}: walking moves nothing");
        Assert.True(run.StateMovesTheModel(animator, "Idle"), $"{name}: the idle figure is frozen");
        run.AssertStandsOnItsFeet(1.2f, 1.9f);
    }

    [Theory]
    [MemberData(nameof(Decorations))]
    public void A_decoration_loads_with_something_to_draw(string name)
    {
        using var run = ModelRun.Start(name);
        Assert.NotEmpty(run.Model.GetComponentsInChildren<Renderer>());
        if (name.StartsWith("DecorationPrefabs/Sign", StringComparison.Ordinal))
        {
            var face = run.Model.FindDeep("BoardFace");
            Assert.NotNull(face);
            Assert.NotNull(face!.GetComponent<MeshRenderer>()?.Material?.Texture);
        }
        foreach (var state in run.Model.GetComponent<Animator>()?.StateNames.ToList() ?? [])
            Assert.True(run.StateMovesTheModel(run.Model.GetComponent<Animator>()!, state), $"{name}: \"{state}\" moves nothing");
        // Bats and boats may hang a little below their origin; nothing floats far above it or sinks far below.
        run.AssertStandsOnItsFeet(0.1f, 4f, lowest: -0.5f);
    }

    [Fact]
    public void The_capture_bottle_has_its_body_first_and_its_cork_second()
    {
        // The captures reach the body as child 0 (its mesh bounds place the spirit and the cork) and the cork as child 1.
        using var run = ModelRun.Start("Props/Bottle");
        Assert.True(run.Model.Children.Count >= 2);
        var body = run.Model.Children[0];
        Assert.NotNull(body.GetComponent<MeshHolder>()?.Mesh);
        Assert.InRange(body.GetComponent<MeshHolder>()!.Mesh!.Bounds.Extents.Y, 0.05f, 0.6f);
        Assert.NotEmpty(run.Model.Children[1].GetComponentsInChildren<Renderer>());
        Assert.Contains("Cork", run.Model.Children[1].Name);
    }

    private static List<string> Names(string folder) =>
        new FolderResourceStore(ResourcesFolder()).List(folder, ResourceKind.Model).Order(StringComparer.Ordinal).ToList();

    private static string ResourcesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wispwatch.slnx"))) return Path.Combine(dir.FullName, "assets", "Resources");
        throw new DirectoryNotFoundException("the repository root (Wispwatch.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A headless host on the shipped resources with one clone of the model on its screen.</summary>
    private sealed class ModelRun : IDisposable
    {
        private ModelRun(HeadlessHost host, SceneObject model)
        {
            Host = host;
            Model = model;
        }

        public HeadlessHost Host { get; }
        public SceneObject Model { get; }

        public static ModelRun Start(string name)
        {
            SceneObject? model = null;
            var screens = new ScreenRegistry().Add("Models", (root, host) =>
            {
                model = host.Loader.LoadModel(name)?.Clone(root);
            });
            var host = new HeadlessHost(screens, new HeadlessOptions { ResourcesFolder = ResourcesFolder() });
            host.Open("Models");
            Assert.True(model != null, $"{name} does not load: " + string.Join(" | ", host.DebugLog.Lines));
            Assert.DoesNotContain(host.DebugLog.Lines, l => l.Contains(name[(name.LastIndexOf('/') + 1)..], StringComparison.Ordinal));
            return new ModelRun(host, model!);
        }

        /// <summary>Plays the state for a moment and tells whether any part of the model changed its local pose.</summary>
        public bool StateMovesTheModel(Animator animator, string state)
        {
            animator.Play(state);
            Host.Step();
            var before = Poses();
            // Several looks, a prime number of frames apart, so a short loop cannot come back to the same pose each time.
            for (var look = 0; look < 4; look++)
            {
                Host.Step(7);
                if (before.Zip(Poses()).Any(p => Vector3.Distance(p.First.Position, p.Second.Position) > 1e-3f
                    || Vector3.Distance(p.First.Scale, p.Second.Scale) > 1e-3f
                    || MathF.Abs(Quaternion.Dot(p.First.Rotation, p.Second.Rotation)) < 0.99999f))
                    return true;
            }
            return false;
        }

        /// <summary>The drawn parts reach from about the ground (the model's origin) up to a height in the given range.</summary>
        public void AssertStandsOnItsFeet(float minHeight, float maxHeight, float lowest = -0.1f)
        {
            float low = float.MaxValue, high = float.MinValue;
            foreach (var holder in Model.GetComponentsInChildren<MeshHolder>())
            {
                if (holder.Mesh is not { } mesh) continue;
                foreach (var p in mesh.Positions)
                {
                    var y = holder.Transform.TransformPoint(p).Y - Model.Transform.Position.Y;
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                }
            }
            Assert.InRange(low, lowest, 0.6f);
            Assert.InRange(high, minHeight, maxHeight);
        }

        private List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> Poses() =>
            Model.SelfAndDescendants().Select(o => (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale)).ToList();

        public void Dispose() => Host.Dispose();
    }
}
