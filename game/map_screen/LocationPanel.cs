using Wispwatch.Platform;

/// <summary>
/// The current-area panel's tap: with AR on it opens the camera view; with AR off it lets the area's spirit be caught
/// again on the map (the stored completion stays as it is).
/// </summary>
public class LocationPanel : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (LocationHandle.AREnabled)
        {
            Host.LoadScreen("Ar");
            return;
        }
        if (LocationHandle.currentArea is { } area) area.completed = false;
        LocationHandle.resetArea();
    }
}
