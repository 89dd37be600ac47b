using System.Numerics;
using Hollowmere.Classes;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// What the player does on the map screen while its frames are counted: stands, walks 0.2 m back and forth every frame,
/// or holds the spirit and drags it 30 pixels to and fro.
/// </summary>
internal static class MapScreenMotion
{
    /// <summary>Gets <paramref name="what"/> under way ("standing", "walking" or "dragging") and answers one frame of it.</summary>
    public static Action Start(HeadlessHost host, FallbackMode capture, string what)
    {
        if (what == "dragging")
        {
            host.Press("TargetObject");
            host.MoveTo(new Vector2(270, 640), 0.2);
            Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
        }
        int frame = 0;
        return () =>
        {
            frame++;
            if (what == "walking") host.Phone.Step((frame & 1) == 0 ? 0.2 : -0.2, 0);
            else if (what == "dragging") host.Pointer.QueuePointerMove(0, new Vector2(270 + ((frame & 1) == 0 ? 30 : -30), 640));
            host.Step();
        };
    }
}
