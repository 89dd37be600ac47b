using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// Puts the download tool's corner markers on the game region's corners once the map shows, so the tool opens framing
/// the city; from then on the markers are the tester's.
/// </summary>
public class FrameRegionCorners : Component
{
    public TiledMap? map;
    public RectTransform? southWest;
    public RectTransform? northEast;
    private int _frames;

    protected override void Update()
    {
        // The map places its camera in its first late update; the corners are placed after that.
        if (++_frames < 2) { return; }
        Enabled = false;
        var maps = MapService.Of(Host);
        var cam = Screen == null ? null : Camera.Main(Screen);
        if (map == null || maps == null || cam == null) return;
        var region = maps.GameRegion;
        Place(southWest, cam, map.GeoToWorldPosition(region.SouthWest, false));
        Place(northEast, cam, map.GeoToWorldPosition(region.NorthEast, false));
    }

    private static void Place(RectTransform? marker, Camera cam, Vector3 world)
    {
        if (marker?.SceneObject.Parent?.GetComponent<RectTransform>() is not { } parent) return;
        var screen = cam.WorldToScreenPoint(world);
        var area = parent.ScreenRect;
        float scale = marker.CanvasScaleFactor > 0 ? marker.CanvasScaleFactor : 1f;
        // Anchored at the middle of the map area.
        marker.AnchoredPosition = new Vector2(screen.X - (area.X + area.Width / 2), screen.Y - (area.Y + area.Height / 2)) / scale;
    }
}
