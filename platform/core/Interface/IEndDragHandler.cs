namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer being dragged from this object is released.</summary>
public interface IEndDragHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnEndDrag(PointerEventData eventData);
}
