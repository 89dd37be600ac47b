using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// The CPU side of what the window's drawing does after a frame, without the GPU: the cameras in order, the lights and
/// renderers each camera draws (culled and sorted), the glows, and every widget's rectangle, clip, colour and text lines.
/// </summary>
public static class DrawingWalk
{
    private static readonly List<(Renderer R, int Queue, int Order, float Key)> Draws = new();

    public static float Run(Screen screen, LayoutSystem layout)
    {
        float sum = 0;
        foreach (var cam in Camera.InDrawOrder(screen))
        {
            var lights = new List<(int, Vector3, Vector3, float)>();
            foreach (var l in screen.All<Light>())
            {
                if (!l.IsActiveAndEnabled || l.Intensity <= 0 || !cam.Renders(l.SceneObject.Layer)) continue;
                lights.Add((0, l.Direction, Vector3.One * l.Intensity, l.Range));
            }
            Draws.Clear();
            var eye = cam.Transform.Position;
            int tree = 0;
            foreach (var r in screen.All<Renderer>())
            {
                tree++;
                if (!r.IsActiveAndEnabled || !cam.Renders(r.SceneObject.Layer)) continue;
                if (r is not LineRenderer && r.DrawMesh == null) continue;
                var bounds = r.WorldBounds;
                if (!cam.CanSee(bounds)) continue;
                bool blended = r.Material?.Transparency == MaterialTransparency.Blend;
                float key = blended ? -Vector3.Distance(eye, bounds.Center) : tree;
                Draws.Add((r, r.Material?.RenderQueue ?? Material.OpaqueQueue, r.DrawOrder, key));
            }
            Draws.Sort((a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Key.CompareTo(b.Key));
            foreach (var d in Draws) sum += d.R.DrawMatrix.M41;
            foreach (var g in screen.All<Glow>()) if (g.IsActiveAndEnabled) sum += g.Radius;
            sum += lights.Count;
        }
        foreach (var g in layout.DrawOrder(screen))
        {
            var c = g.EffectiveColour;
            if (c.W <= 0.001f) continue;
            var rt = g.RectTransform;
            sum += rt.ClipRect.Width + rt.ScreenRect.Width;
            if (g is Text t)
                foreach (var line in t.Lines) sum += layout.TextMeasurer.LineWidth(line, t.RenderedFontSize);
        }
        return sum;
    }
}
