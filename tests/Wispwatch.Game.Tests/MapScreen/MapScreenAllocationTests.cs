using Hollowmere.Classes;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The map screen with AR off makes no garbage on the game's thread once it has settled, whether the player stands
/// beside the spirit, walks, or holds and drags it: a frame that allocates brings collections, and collections stutter.
/// </summary>
public sealed class MapScreenAllocationTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    [Theory]
    [InlineData("standing")]
    [InlineData("walking")]
    [InlineData("dragging")]
    public void A_settled_map_screen_allocates_nothing_a_frame(string what)
    {
        // Ten metres from alpha's spirit, well inside its radius, so the spirit shows and the capture runs; the bat
        // decoration travels its path meanwhile.
        using var host = _hunt.Open(40, 50);
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        var capture = host.Get("LocationHandle").GetComponent<FallbackMode>()!;
        host.RunFor(1);
        Assert.True(capture.inRadius, "the spirit shows");
        var step = MapScreenMotion.Start(host, capture, what);
        // Ten seconds to settle: the first calls of code not run before, the first growth of kept lists and the capture's
        // one-off moments in its first seconds may allocate, once.
        for (int i = 0; i < 600; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        for (int i = 0; i < frames; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{what}: {bytes} B over {frames} frames");
        if (what == "dragging") Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
    }
}
