namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer that went down on this object starts moving beyond the tap distance.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
