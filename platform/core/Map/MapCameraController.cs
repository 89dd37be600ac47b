namespace Wispwatch.Platform;

/// <summary>
/// Lets the user move the map: one pointer dragged over the map (not over a widget) pans it, the wheel and a two-finger
/// pinch zoom about the pointer, a double tap zooms in by one level about the tap. Switch it off through
/// <see cref="Component.Enabled"/>; a gesture in progress then ends at once without moving the map further.
/// </summary>
public abstract class MapCameraController : Component
{
    /// <summary>Zoom levels per wheel step, default 0.25.</summary>
    public float WheelZoomStep { get; set; } = 0.25f;

    /// <summary>True while a pan or pinch started by the user is in progress.</summary>
    public abstract bool IsGestureActive { get; }
}
