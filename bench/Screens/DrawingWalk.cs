using Wispwatch.Platform;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// The processor's side of what the window's drawing does after a frame, without the GPU: for every camera in drawing
/// order, what it draws (<see cref="SceneDrawList"/>, the same gathering the window uses: lights, culled and sorted
/// renderers, glows), then every widget in drawing order with its rectangle, clip, colour and text lines.
/// </summary>
public static class DrawingWalk
{
    private static readonly SceneDrawList List = new();

    public static float Run(Screen screen, LayoutSystem layout)
    {
        float sum = 0;
        var cameras = Camera.InDrawOrder(screen);
        for (int c = 0; c < cameras.Count; c++)
        {
            List.Gather(screen, cameras[c]);
            var draws = List.Draws;
            for (int i = 0; i < draws.Count; i++) sum += draws[i].Renderer.DrawMatrix.M41;
            sum += List.Lights.Count + List.Glows.Count;
        }
        var graphics = layout.DrawOrder(screen);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var colour = g.DrawColour;
            if (colour.W <= 0.001f) continue;
            var rt = g.RectTransform;
            sum += rt.ClipRect.Width + rt.ScreenRect.Width;
            if (g is Text t) sum += t.Lines.Count + t.RenderedFontSize;
        }
        return sum;
    }
}
