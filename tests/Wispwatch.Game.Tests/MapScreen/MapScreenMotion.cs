using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// What the player does on the map screen while its frames are counted: stands, walks 0.2 m back and forth every frame,
/// holds a finger on the map and pans it 30 pixels to and fro, or holds the spirit and drags it 30 pixels to and fro.
/// After each frame the processor's side of drawing it is walked, as the window does.
/// </summary>
internal static class MapScreenMotion
{
    /// <summary>What the player can be doing.</summary>
    public static readonly string[] Kinds = ["standing", "walking", "panning", "dragging"];

    /// <summary>Gets <paramref name="what"/> under way ("standing", "walking", "panning" or "dragging") and answers one frame of it.</summary>
    public static Action Start(HeadlessHost host, FallbackMode capture, string what)
    {
        // The map's own ground below the top bar and clear of the figure, the markers' cards aside.
        var panAt = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.25f);
        if (what == "dragging")
        {
            host.Press("TargetObject");
            host.MoveTo(new Vector2(270, 640), 0.2);
            Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
        }
        else if (what == "panning")
        {
            host.PressAt(panAt);
            host.MoveTo(panAt + new Vector2(0, 40), 0.2);
        }
        int frame = 0;
        return () =>
        {
            frame++;
            int to = (frame & 1) == 0 ? 30 : -30;
            if (what == "walking") host.Phone.Step((frame & 1) == 0 ? 0.2 : -0.2, 0);
            else if (what == "dragging") host.Pointer.QueuePointerMove(0, new Vector2(270 + to, 640));
            else if (what == "panning") host.Pointer.QueuePointerMove(0, panAt + new Vector2(to, 40));
            host.Step();
            DrawingWalk(host);
        };
    }

    private static readonly SceneDrawList Drawn = new();

    // What the window reads after every frame to draw it: the cameras in order, what each draws, and the interface.
    // Walked by index, as a foreach through the interface would box its enumerator.
    private static void DrawingWalk(HeadlessHost host)
    {
        var cameras = Camera.InDrawOrder(host.Screen);
        for (int i = 0; i < cameras.Count; i++) Drawn.Gather(host.Screen, cameras[i]);
        var graphics = host.Layout.DrawOrder(host.Screen);
        for (int i = 0; i < graphics.Count; i++)
            if (graphics[i] is Text t) _ = t.Lines.Count;
            else _ = graphics[i].RectTransform.ScreenRect;
    }
}
