/*
 * Drives the map's camera controller through simulated pointer input and checks the resulting
 * centre and zoom. Each test builds its own MapFixture, queues or performs gestures, and steps the
 * host so that they are processed. Drag and wheel tests compare the place under a screen point
 * before and after, which ties the gesture to the ground and not merely to some movement.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.Platform.Map.Tests;

public class CameraControllerTests
{
    /// <summary>
    /// Fails the test when the screen point does not meet the ground, so callers always get a real
    /// place.
    /// </summary>
    private static LatLng UnderPoint(MapFixture f, Vector2 screen)
    {
        Assert.True(f.Map.TryGroundPoint(screen, out var g));
        return f.Map.WorldToGeoPosition(g);
    }

    [Fact]
    public void ADragPansTheMapSoThePlaceUnderTheFingerStaysUnderIt()
    {
        using var f = new MapFixture();
        int updated = 0;
        f.Map.Updated += () => updated++;
        var from = f.ScreenCentre;
        var to = from + new Vector2(120, -80);
        var place = UnderPoint(f, from);
        f.Host.DragAt(from, to, frames: 10);
        f.Host.Step();
        var now = UnderPoint(f, to);
        Assert.Equal(place.Latitude, now.Latitude, 6);
        Assert.Equal(place.Longitude, now.Longitude, 6);
        Assert.True(f.Map.CenterLatitudeLongitude.Longitude < MapFixture.Quillmoor.Longitude, "dragging right brings the west in");
        // More than one update shows that the map follows during the drag; the upper bound allows
        // about one for each of the eleven or so frames.
        Assert.InRange(updated, 2, 12);
    }

    [Fact]
    public void ADisabledControllerLeavesTheMapWhereItIs()
    {
        using var f = new MapFixture();
        f.Map.CameraController.Enabled = false;
        f.Host.DragAt(f.ScreenCentre, f.ScreenCentre + new Vector2(200, 0), frames: 10);
        // A wheel turn of 4 would change the zoom if it were handled, since a turn of 2 adds half
        // a level when the controller is enabled.
        f.Host.Pointer.QueueScroll(f.ScreenCentre, new Vector2(0, 4));
        f.Host.Step();
        Assert.Equal(MapFixture.Quillmoor.Longitude, f.Map.CenterLatitudeLongitude.Longitude, 9);
        Assert.Equal(15f, f.Map.Zoom);
    }

    [Fact]
    public void TheWheelZoomsAboutThePointer()
    {
        using var f = new MapFixture();
        var at = new Vector2(400, 300);
        var place = UnderPoint(f, at);
        f.Host.Pointer.QueueScroll(at, new Vector2(0, 2));
        f.Host.Step();
        Assert.Equal(15.5f, f.Map.Zoom, 4);
        var now = UnderPoint(f, at);
        Assert.Equal(place.Latitude, now.Latitude, 7);
        Assert.Equal(place.Longitude, now.Longitude, 7);
    }

    [Fact]
    public void APinchZoomsByTheRatioOfTheFingersDistance()
    {
        using var f = new MapFixture();
        var p = f.Host.Pointer;
        var c = f.ScreenCentre;
        p.QueuePointerDown(1, c - new Vector2(50, 0));
        p.QueuePointerDown(2, c + new Vector2(50, 0));
        // Both fingers land in one frame, 100 pixels apart, before either moves.
        f.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            p.QueuePointerMove(1, c - new Vector2(50 + 5 * i, 0));
            p.QueuePointerMove(2, c + new Vector2(50 + 5 * i, 0));
            f.Host.Step();
        }
        p.QueuePointerUp(1, c - new Vector2(100, 0));
        p.QueuePointerUp(2, c + new Vector2(100, 0));
        f.Host.Step();
        // The distance grows from 100 to 200 pixels, a ratio of 2, and log2(2) = 1 level on top of
        // 15.
        Assert.Equal(16f, f.Map.Zoom, 3);
    }

    [Fact]
    public void ADoubleTapZoomsInOneLevel()
    {
        using var f = new MapFixture();
        f.Host.TapAt(f.ScreenCentre);
        f.Host.Step(3);
        f.Host.TapAt(f.ScreenCentre);
        f.Host.Step();
        Assert.Equal(16f, f.Map.Zoom, 4);
        // Waits long enough that the next tap stands alone and does not pair with the previous
        // one.
        f.Host.Step(60);
        f.Host.TapAt(f.ScreenCentre);
        f.Host.Step();
        Assert.Equal(16f, f.Map.Zoom, 4);
    }
}
