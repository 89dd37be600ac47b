/*
 * Checks the object tree on its own and inside a running screen: cloning, screen loading,
 * inherited transforms, activation and detaching. Linked components write their callbacks into a
 * journal list that the test holds, and exact comparison with that list makes the order of
 * callbacks part of the check. Clearing the journal after Open drops the opening calls, so what
 * remains comes from the action under test. The transform test needs no host, since SceneObject
 * instances outside a screen still give world values.
 */
using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Headless;

public class ScreenTreeTests
{
    /// <summary>
    /// Compares by distance because turning by sines and cosines leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Points at another part of its own tree and writes its calls into a journal.</summary>
    private sealed class Linked : Component
    {
        public SceneObject? Target;
        public Linked? Partner;
        /// <summary>
        /// Components given the same list record their calls in one common order. A clone writes to
        /// the original's list too, which the clone test relies on when it reads the copy's calls
        /// from journal.
        /// </summary>
        public List<string> Journal { get; set; } = new();
        public string Label = "";
        protected internal override void Awake() => Journal.Add(Label + ".Awake");
        protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
        protected internal override void Start() => Journal.Add(Label + ".Start");
        /// <summary>
        /// Records only while another screen is waiting to load. Without the condition each step
        /// would add an entry and the exact journal comparisons in the other tests would fail.
        /// </summary>
        protected internal override void LateUpdate() { if (Host.PendingScreen != null) Journal.Add(Label + ".LateUpdate"); }
        protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
    }

    [Fact]
    public void A_clone_points_into_its_own_copy_and_wakes_only_inside_a_running_screen()
    {
        var journal = new List<string>();
        var template = new SceneObject("Marker");
        var label = template.CreateChild("Body").CreateChild("Label");
        var head = (Linked)template.AddComponent(new Linked { Journal = journal, Label = "head", Target = label });
        var tail = (Linked)label.AddComponent(new Linked { Journal = journal, Label = "tail" });
        head.Partner = tail;
        Assert.Empty(journal); // a template outside a screen is inert

        SceneObject? copy = null;
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) => { }));
        host.Open("Test");
        copy = template.Clone(host.Screen.Root);
        copy.Name = "Marker (1)";

        var copyHead = copy.GetComponent<Linked>()!;
        // References that point inside the template, to an object or to a component, are
        // redirected to their counterparts in the copy; the original head still points at the
        // template's own label.
        Assert.Same(copy.Find("Body/Label"), copyHead.Target);
        Assert.Same(copy.Find("Body/Label")!.GetComponent<Linked>(), copyHead.Partner);
        Assert.Same(label, head.Target);
        // The path starts at the copy's own name and leaves out the screen root it hangs under.
        Assert.Equal("Marker (1)/Body/Label", copy.Find("Body/Label")!.PathFromRoot);
        Assert.Null(copy.Find("Body/Nothing"));
        // Clone itself wakes the copy, before any step: parent before child, and Awake directly
        // followed by OnEnable for each component. Start waits for the next frame, hence the
        // Skip(4) below.
        Assert.Equal(["head.Awake", "head.OnEnable", "tail.Awake", "tail.OnEnable"], journal);
        host.Step();
        Assert.Equal(["head.Start", "tail.Start"], journal.Skip(4));
    }

    [Fact]
    public void Loading_a_screen_replaces_the_tree_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var screens = new ScreenRegistry()
            .Add("A", (root, _) => root.CreateChild("First").AddComponent(new Linked { Journal = journal, Label = "a" }))
            .Add("B", (root, _) => root.CreateChild("Second").AddComponent(new Linked { Journal = journal, Label = "b" }));
        using var host = new HeadlessHost(screens);
        host.Open("A");
        journal.Clear();
        host.LoadScreen("B");
        Assert.NotNull(host.Find("First")); // nothing changes before the frame ends
        host.Step();
        // The old screen still finishes its frame with LateUpdate; only then is it disabled and
        // destroyed, and the new one woken. b.Start is absent because it belongs to the following
        // step.
        Assert.Equal(["a.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable"], journal);
        Assert.Equal("B", host.Screen.Name);
        Assert.Null(host.Find("First"));
        host.Step();
        Assert.Equal("b.Start", journal[^1]);
    }

    [Fact]
    public void Children_move_turn_and_scale_with_their_parent_and_can_keep_their_place_when_moved()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("Child");
        child.Transform.LocalPosition = Vector3.UnitX;
        // A positive turn about +y carries +x towards −z in the left-handed frame.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0, 5, 0);
        child.SetParent(other, keepWorld: true);
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The new parent is unscaled, so keeping the world size means the factor 2 has moved into
        // the child's own local scale.
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Under other this is the world place less (0, 5, 0), about (10, -5, -2); going back to
        // parent must not convert it again.
        var local = child.Transform.LocalPosition;
        child.SetParent(parent);
        Assert.Equal(local, child.Transform.LocalPosition); // without keepWorld the local place is kept
        // The child hangs under parent again by now, so this call would close a loop in the tree
        // and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Deactivating_disables_and_stops_routines_and_reactivating_enables_without_a_second_start()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) =>
            root.CreateChild("Holder").CreateChild("Thing").AddComponent(new Linked { Journal = journal, Label = "t" })));
        host.Open("Test");
        var thing = host.Get("Holder/Thing").GetComponent<Linked>()!;
        thing.StartRoutine(Forever());
        Assert.Equal(1, host.Screen.Routines.Count);
        journal.Clear();
        host.Get("Holder").SetActive(false);
        // Switching off the ancestor reaches the component at once, with no step. The routine
        // count is read only after the step below.
        Assert.False(thing.IsActiveAndEnabled);
        host.Step();
        Assert.Equal(0, host.Screen.Routines.Count);
        host.Get("Holder").SetActive(true);
        host.Step();
        // The opening Start was cleared with the journal, so its absence here proves that enabling
        // again does not repeat it.
        Assert.Equal(["t.OnDisable", "t.OnEnable"], journal);
    }

    /// <summary>
    /// Never ends by itself, so a routine count that falls to 0 can only come from the
    /// deactivation.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Detached_children_stay_in_the_screen_where_they_are_in_the_world()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) =>
        {
            var rig = root.CreateChild("Rig");
            rig.Transform.Position = new Vector3(3, 1.7f, -2);
            rig.Transform.Rotation = Rotations.Euler(0, 90, 0);
            var floor = rig.CreateChild("ShadowFloor");
            floor.Transform.LocalPosition = new Vector3(0, -1.7f, 4);
            floor.AddComponent(new Linked { Journal = journal, Label = "floor" });
            rig.CreateChild("Bottle").Transform.LocalPosition = new Vector3(1, 0, 0);
        }));
        host.Open("Test");
        var rig = host.Get("Rig");
        var floor = host.Get("Rig/ShadowFloor");
        // The floor stands at (7, 0, -2): the rig's turn carries its local z of 4 to +x, and the
        // rig's (3, 1.7, -2) is added.
        var (position, rotation) = (floor.Transform.Position, floor.Transform.Rotation);
        journal.Clear();

        rig.DetachChildren();
        // Moving the rig after the detach would carry the floor 50 units along if any link between
        // them were left.
        rig.Transform.Position += new Vector3(50, 0, 0);
        host.Step();
        Assert.Empty(rig.Children);
        Assert.Same(host.Screen.Root, floor.Parent);
        Near(position, floor.Transform.Position);
        Assert.True(Rotations.Angle(rotation, floor.Transform.Rotation) < 0.01f);
        // The bare name is enough now, because the floor has become a direct child of the screen
        // root.
        Assert.Same(floor, host.Find("ShadowFloor"));
        Assert.NotNull(host.Find("Bottle"));
        Assert.Empty(journal); // still enabled: nothing was disabled or destroyed
        Assert.True(floor.GetComponent<Linked>()!.IsActiveAndEnabled);
    }
}
