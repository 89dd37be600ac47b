using System.Numerics;

namespace Wispwatch.Platform.Tests.Engine;

/// <summary>The per-frame lists the engine keeps between frames follow every change of the tree.</summary>
public class KeptListTests
{
    private sealed class Counter : Component
    {
        public int Updates, LateUpdates, Starts;
        public Action? OnUpdate;
        protected internal override void Start() => Starts++;
        protected internal override void Update() { Updates++; OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void Components_added_moved_switched_off_or_destroyed_mid_frame_get_the_calls_they_would_without_kept_lists()
    {
        SceneObject root = null!;
        Counter first = null!, last = null!;
        using var host = EngineTestHost.Run((r, _) =>
        {
            root = r;
            first = r.CreateChild("First").AddComponent<Counter>();
            last = r.CreateChild("Last").AddComponent<Counter>();
        });
        Counter? added = null;
        // An update that adds a component: it starts next frame, and gets no update before its start.
        first.OnUpdate = () => { added ??= root.CreateChild("Added").AddComponent<Counter>(); first.OnUpdate = null; };
        host.Frame();
        Assert.Equal((0, 0), (added!.Starts, added.Updates));
        host.Frame();
        Assert.Equal((1, 1, 1), (added.Starts, added.Updates, added.LateUpdates));

        // An update that switches off a later object: that object's update and late update are skipped in the same frame.
        first.OnUpdate = () => { last.SceneObject.SetActive(false); first.OnUpdate = null; };
        int before = last.Updates;
        host.Frame();
        Assert.Equal(before, last.Updates);
        host.Frame();
        Assert.Equal(before, last.Updates);
        last.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(before + 1, last.Updates);

        // Disabled and destroyed components drop out; a moved object keeps its calls under its new parent.
        last.Enabled = false;
        int addedBefore = added.Updates;
        added.SceneObject.SetParent(first.SceneObject);
        host.Frame();
        Assert.Equal(before + 1, last.Updates);
        Assert.Equal(addedBefore + 1, added.Updates);
        added.SceneObject.Destroy();
        host.Frame();
        Assert.Equal(addedBefore + 1, added.Updates);
    }

    [Fact]
    public void Cameras_in_drawing_order_follow_depth_changes_and_cameras_coming_and_going()
    {
        Camera a = null!, b = null!;
        SceneObject root = null!;
        using var host = EngineTestHost.Run((r, _) =>
        {
            root = r;
            a = r.CreateChild("A").AddComponent<Camera>();
            b = r.CreateChild("B").AddComponent<Camera>();
            b.Depth = 1;
        });
        var screen = host.Current;
        Assert.Equal([a, b], Camera.InDrawOrder(screen));
        Assert.Same(Camera.InDrawOrder(screen), Camera.InDrawOrder(screen));
        a.Depth = 2;
        Assert.Equal([b, a], Camera.InDrawOrder(screen));
        var c = root.CreateChild("C").AddComponent<Camera>();
        c.Depth = 1;
        Assert.Equal([b, c, a], Camera.InDrawOrder(screen));
        b.SceneObject.SetActive(false);
        Assert.Equal([c, a], Camera.InDrawOrder(screen));
        a.SceneObject.SetActive(false);
        Assert.Same(c, Camera.Main(screen));
    }

    private sealed class Recorder : Component, ICollisionListener
    {
        public List<string> Events { get; } = new();
        public void OnCollisionEnter(Collider other) => Events.Add(other.SceneObject.Name);
    }

    [Fact]
    public void Overlaps_are_found_between_boxes_in_any_order_along_x_and_heard_in_tree_order()
    {
        Recorder wide = null!;
        using var host = EngineTestHost.Run((root, _) =>
        {
            // Placed out of x order: a wide box spanning three small ones and missing one further on.
            foreach (var (name, x) in new[] { ("Right", 4f), ("Far", 40f), ("Left", -4f), ("Middle", 0f) })
            {
                var o = root.CreateChild(name);
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent(new BoxCollider { Size = new Vector3(1) });
            }
            var w = root.CreateChild("Wide");
            w.Transform.Position = new Vector3(0, 0.5f, 0);
            w.AddComponent(new BoxCollider { Size = new Vector3(9, 1, 1) });
            wide = w.AddComponent<Recorder>();
        });
        host.Frame();
        Assert.Equal(["Right", "Left", "Middle"], wide.Events);
    }
}
