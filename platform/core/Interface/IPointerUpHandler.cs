namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer that went down on this object (or one below it) is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnPointerUp(PointerEventData eventData);
}
