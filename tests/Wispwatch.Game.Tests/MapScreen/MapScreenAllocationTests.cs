using Hollowmere.Classes;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.MapScreen;

/// <summary>
/// The map screen with AR off makes no garbage on the game's thread a second after the opening zoom, whether the player
/// stands beside the spirit, walks, pans the map or holds and drags the spirit: a frame that allocates brings
/// collections, and collections stutter. What the screen needs it makes as it opens, not in its first seconds of play.
/// </summary>
public sealed class MapScreenAllocationTests : IDisposable
{
    private readonly HuntFixture _hunt = new();

    public void Dispose() => _hunt.Dispose();

    [Theory]
    [InlineData("standing")]
    [InlineData("walking")]
    [InlineData("panning")]
    [InlineData("dragging")]
    public void The_map_screen_allocates_nothing_a_frame_from_a_second_after_its_opening_zoom(string what)
    {
        // Ten metres from alpha's spirit, well inside its radius, so the spirit shows and the capture runs; the bat
        // decoration travels its path meanwhile.
        using var host = _hunt.Open(40, 50);
        host.RunUntil(() => LocationHandle.instance!.firstZoomed, LocationHandle.LoadTimeOut + LocationHandle.OpeningZoomSeconds + 2, "the opening zoom");
        var capture = host.Get("LocationHandle").GetComponent<FallbackMode>()!;
        host.RunFor(1);
        Assert.True(capture.inRadius, "the spirit shows");
        var map = host.Get("Map").GetComponent<Wispwatch.Platform.Map.TileMap>()!;
        var centre = map.CenterLatitudeLongitude;
        var step = MapScreenMotion.Start(host, capture, what);
        step();
        const int frames = 1200;
        long bytes = 0;
        // Which frames allocated, for the message: made before counting starts, so that noting them allocates nothing.
        var allocating = new List<(int Frame, long Bytes)>(5);
        for (int i = 0; i < frames; i++)
        {
            // Counted frame by frame, so that the runtime's own work on this loop (compiling it anew) is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0 && allocating.Count < allocating.Capacity) allocating.Add((i, made));
            bytes += made;
        }
        Assert.True(bytes == 0, $"{what}: {bytes} B over {frames} frames; frames {string.Join(", ", allocating)}");
        if (what == "dragging") Assert.Equal(ARPointStatus.Restrained, capture.currentArea!.arPoint!.status);
        if (what == "panning")
        {
            Assert.True(map.CameraController.IsGestureActive, "the finger pans the map");
            Assert.NotEqual(centre, map.CenterLatitudeLongitude);
        }
    }
}
