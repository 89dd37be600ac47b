namespace Wispwatch.Platform;

/// <summary>A component (on a widget or a 3D object with a collider) that hears when a pointer over this object turns the scroll wheel.</summary>
public interface IScrollHandler
{
    /// <summary>Called on the main thread before the frame's updates.</summary>
    void OnScroll(PointerEventData eventData);
}
