using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The panel's mini map: keeps its picture drawn around the phone, and a press (or a drag) on it puts the phone there;
/// the wheel over it zooms.
/// </summary>
internal sealed class MiniMapView : Component, IPointerDownHandler, IDragHandler, IScrollHandler
{
    public SimulatorContext Context { get; set; } = null!;
    public MiniMapPicture Picture { get; set; } = null!;
    /// <summary>The phone's marker over the map's centre, turned by the heading.</summary>
    public RawImage? Marker { get; set; }
    private float _markerHeading = float.NaN;

    protected internal override void LateUpdate()
    {
        var phone = Context.Phone;
        Picture.Render(phone.Latitude, phone.Longitude, phone.Attitude.Heading, Context.Track?.Points);
        if (SceneObject.GetComponent<RawImage>() is { } view && view.UvRect != Picture.Window) view.UvRect = Picture.Window;
        float heading = phone.Attitude.Heading;
        if (Marker != null && heading != _markerHeading)
        {
            _markerHeading = heading;
            // Headings turn clockwise from north; a widget's turn is counter-clockwise on the screen.
            Marker.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -heading * MathF.PI / 180f);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => StandAt(eventData.Position);

    public void OnDrag(PointerEventData eventData) => StandAt(eventData.Position);

    public void OnScroll(PointerEventData eventData) => Zoom(eventData.ScrollDelta.Y > 0 ? 0.8 : 1.25);

    /// <summary>Zooms by a factor of the distance across (below 1: closer).</summary>
    public void Zoom(double factor) => Picture.MetresAcross = Math.Clamp(Picture.MetresAcross * factor, 50, 5000);

    private void StandAt(Vector2 screenPoint)
    {
        var rt = SceneObject.GetComponent<RectTransform>()!;
        var local = rt.ScreenToLocal(screenPoint);
        var rect = rt.Rect;
        // The view fills the rectangle; its rows count from the top.
        float px = (local.X - rect.X) / rect.Width * Picture.ViewWidth;
        float py = (rect.YMax - local.Y) / rect.Height * Picture.ViewHeight;
        if (px < 0 || py < 0 || px > Picture.ViewWidth || py > Picture.ViewHeight) return;
        var (lat, lng) = Picture.ToGeo(px, py);
        Context.Phone.StandAt(lat, lng);
    }
}
