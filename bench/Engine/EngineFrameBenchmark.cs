using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Engine;

/// <summary>
/// Engine CPU for one frame of a busy screen in the headless host: 200 widgets (panels, texts, buttons, a list in a
/// scroll view) and 50 scene objects that turn every frame, with the frame's updates, routines and layout.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;
    private Text _clock = null!;
    private int _frame;

    /// <summary>A component that turns its object a little every frame, as spirits and markers do.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Host.Time.DeltaTime);
    }

    [GlobalSetup]
    public void Setup()
    {
        var screens = new ScreenRegistry().Add("Busy", (root, _) =>
        {
            for (int i = 0; i < 50; i++)
            {
                var o = root.CreateChild("Object" + i);
                o.Transform.LocalPosition = new Vector3(i, 0, 10);
                o.AddComponent<Spinner>();
            }
            var canvas = Widgets.Canvas(root, "Canvas", 1080, 1920, 1f);
            int widgets = 1; // the canvas
            var panel = Widgets.Panel(canvas.SceneObject, "Panel");
            _clock = Widgets.Text(panel.SceneObject, "Clock", "00:00:00", 40);
            widgets += 2;
            var scroll = Widgets.ScrollView(panel.SceneObject, "List", 900, 1200);
            widgets += 3;
            while (widgets + 3 <= 150)
            {
                var row = Widgets.Button(scroll.Content!.SceneObject, "Row" + widgets, "Area " + widgets, width: 900, height: 120);
                Widgets.Image(row.SceneObject, "Thumb", null, 100, 100);
                widgets += 3;
            }
            while (widgets < 200)
            {
                Widgets.Text(panel.SceneObject, "Label" + widgets, "label " + widgets, 24).RectTransform.AnchoredPosition = new Vector2(0, widgets);
                widgets++;
            }
        });
        _host = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 });
        _host.Open("Busy");
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame where nothing in the interface changes.</summary>
    [Benchmark(Baseline = true)]
    public void QuietFrame() => _host.Step();

    /// <summary>What a drawing target does after a frame: every graphic in drawing order, its rectangle, clip and colour.</summary>
    [Benchmark]
    public float ReadEveryRectangleAfterAFrame()
    {
        float sum = 0;
        foreach (var g in _host.Layout.DrawOrder(_host.Screen))
        {
            var r = g.RectTransform.ScreenRect;
            sum += r.Width + g.RectTransform.ClipRect.Width + g.EffectiveColour.W;
            if (g is Text t) sum += t.Lines.Count;
        }
        return sum;
    }

    /// <summary>A frame where one text changes (a countdown), so its rectangle and text are laid out again.</summary>
    [Benchmark]
    public void FrameWithChangingText()
    {
        _clock.Content = (_frame++ % 1000).ToString("000");
        _host.Step();
    }
}
