namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer went down and up on this object (or one below it) without moving further than the tap distance: a tap.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnPointerClick(PointerEventData eventData);
}
