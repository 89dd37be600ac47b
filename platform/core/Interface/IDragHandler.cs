namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer being dragged from this object moves.</summary>
public interface IDragHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnDrag(PointerEventData eventData);
}
