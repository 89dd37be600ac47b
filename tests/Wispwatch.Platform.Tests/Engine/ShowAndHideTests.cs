using System.Numerics;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Tests.Engine;

/// <summary>
/// Showing and hiding things is what a screen does all through play (a caption comes and goes, a marker turns into its
/// pin, a ring appears round the player): once the engine's kept lists have grown to the screen's size it costs no
/// garbage, and every reader still sees the tree as it is.
/// </summary>
public class ShowAndHideTests
{
    /// <summary>Every few frames shows or hides a 3D object and a notice and changes the notice's words.</summary>
    private sealed class Blinker : Component
    {
        public SceneObject? popup, notice;
        public Text? words;
        public Light? lamp;
        public int every = 7;
        private int _frames;
        private static readonly string[] Said = ["The beeping quickens.", "The beeping slows: it is farther away, walk back.", ""];

        protected internal override void Update()
        {
            if (++_frames % every != 0) return;
            int turn = _frames / every;
            popup!.SetActive(!popup.ActiveSelf);
            if (turn % 2 == 0) notice!.SetActive(!notice.ActiveSelf);
            words!.Content = Said[turn % Said.Length];
            if (turn % 3 == 0) lamp!.Enabled = !lamp.Enabled;
        }
    }

    private static HeadlessHost Open(out Blinker blinker)
    {
        Blinker made = null!;
        var host = new HeadlessHost(new ScreenRegistry().Add("Test", (root, _) =>
        {
            var eye = root.CreateChild("Camera");
            eye.Tag = Camera.MainTag;
            eye.AddComponent<Camera>();
            var lamp = root.CreateChild("Lamp").AddComponent<Light>();
            for (int i = 0; i < 3; i++) Thing(root, "Still" + i, new Vector3(i * 2f, 0, 6));
            var popup = Thing(root, "Popup", new Vector3(0, 1, 5));
            popup.AddComponent<AudioSource>();
            var canvas = Widgets.Canvas(root).SceneObject;
            var notice = Widgets.Panel(canvas, "Notice").SceneObject;
            var words = Widgets.Text(notice, "Words", "", width: 600, height: 200);
            made = root.CreateChild("Blinker").AddComponent<Blinker>();
            (made.popup, made.notice, made.words, made.lamp) = (popup, notice, words, lamp);
        }));
        host.Open("Test");
        blinker = made;
        return host;
    }

    private static SceneObject Thing(SceneObject root, string name, Vector3 at)
    {
        var o = root.CreateChild(name);
        o.Transform.Position = at;
        o.AddComponent<MeshHolder>().Mesh = Meshes.Box();
        o.AddComponent<MeshRenderer>().Material = new Material(name);
        o.AddComponent(new BoxCollider { Size = Vector3.One });
        return o;
    }

    private static readonly SceneDrawList Drawn = new();

    // What a drawing target reads after every frame: the cameras in order, what each draws, and the interface.
    private static int DrawingWalk(HeadlessHost host)
    {
        int seen = 0;
        // Walked by index: a foreach through the interface would box its enumerator.
        var cameras = Camera.InDrawOrder(host.Screen);
        for (int i = 0; i < cameras.Count; i++)
        {
            Drawn.Gather(host.Screen, cameras[i]);
            seen += Drawn.Draws.Count + Drawn.Lights.Count;
        }
        var graphics = host.Layout.DrawOrder(host.Screen);
        for (int i = 0; i < graphics.Count; i++)
            if (graphics[i] is Text t) seen += t.Lines.Count;
            else seen++;
        return seen;
    }

    [Fact]
    public void Frames_that_show_and_hide_things_allocate_nothing_once_the_screen_has_shown_each_of_them()
    {
        using var host = Open(out _);
        int changes = 0;
        // Each thing shown and hidden a few times and each of the words said once.
        for (int i = 0; i < 120; i++) { host.Step(); DrawingWalk(host); }
        long bytes = 0;
        // The frames that allocated and how much, kept in room made beforehand, so that a failure says where it was.
        var allocated = new (int Frame, long Bytes, bool Changed)[16];
        int allocating = 0;
        for (int i = 0; i < 600; i++)
        {
            int stamp = host.TreeChanges;
            // Counted frame by frame, so that the runtime's own work on this loop (compiling it anew) is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            DrawingWalk(host);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bool changed = host.TreeChanges != stamp;
            bytes += made;
            if (changed) changes++;
            if (made != 0 && allocating < allocated.Length) allocated[allocating++] = (i, made, changed);
        }
        Assert.True(changes >= 80, $"only {changes} frames showed or hid something");
        Assert.True(bytes == 0, $"{bytes} B over 600 frames, {changes} of which showed or hid something; frames that allocated: "
            + string.Join(", ", allocated.Take(allocating).Select(a => $"{a.Frame} ({a.Bytes} B{(a.Changed ? ", changed the tree" : "")})")));
    }

    [Fact]
    public void Readers_see_the_tree_as_it_is_after_every_change_and_a_list_handed_out_stays_as_it_was_in_its_frame()
    {
        using var host = Open(out var blinker);
        blinker.Enabled = false;
        var screen = host.Screen;
        var (popup, notice) = (blinker.popup!, blinker.notice!);
        var main = Camera.Main(screen)!;
        var overlay = screen.Root.CreateChild("Overlay").AddComponent<Camera>();
        overlay.Depth = 1;
        host.Step();
        for (int round = 0; round < 8; round++)
        {
            bool shown = popup.ActiveSelf;
            var handedOut = screen.LiveOf<Collider>();
            int count = handedOut.Count;
            Assert.Equal(shown, handedOut.Any(c => c.SceneObject == popup));
            popup.SetActive(!shown);
            notice.SetActive(!shown);
            overlay.SceneObject.SetActive(!shown);
            // Walked in the same frame, the list handed out is as it was; asked again, the list follows the change.
            Assert.Equal(count, handedOut.Count);
            Assert.Equal(shown, handedOut.Any(c => c.SceneObject == popup));
            Assert.Equal(!shown, screen.LiveOf<Collider>().Any(c => c.SceneObject == popup));
            Assert.Equal(!shown, screen.LiveOf<AudioSource>().Any(a => a.SceneObject == popup));
            Assert.Equal(!shown, host.Layout.DrawOrder(screen).Any(g => g.SceneObject == notice));
            Assert.Equal(shown ? [main] : new[] { main, overlay }, Camera.InDrawOrder(screen));
            host.Step();
            // The next frames fill lists put aside before: each time with what the tree holds then.
            Assert.Equal(!shown, screen.LiveOf<Collider>().Any(c => c.SceneObject == popup));
            Assert.Equal(!shown, host.Layout.DrawOrder(screen).Any(g => g.SceneObject == notice));
            Assert.Equal(shown ? [main] : new[] { main, overlay }, Camera.InDrawOrder(screen));
        }
    }
}
