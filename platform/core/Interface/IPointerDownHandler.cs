namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer went down on this object or one below it.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnPointerDown(PointerEventData eventData);
}
