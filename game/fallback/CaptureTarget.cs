using Wispwatch.Platform;

/// <summary>
/// Rides on the spirit's container on the map and hands what happens to it (a press, its release, touching another
/// collider) to the capture that owns it.
/// </summary>
public class CaptureTarget : Component, IPointerDownHandler, IPointerUpHandler, ICollisionListener
{
    public FallbackMode? capture;

    public void OnPointerDown(PointerEventData eventData) => capture?.OnTargetPressed();

    public void OnPointerUp(PointerEventData eventData) => capture?.OnTargetReleased();

    public void OnCollisionEnter(Collider other) => capture?.OnTargetTouched(other);
}
