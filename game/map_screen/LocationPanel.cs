using Wispwatch.Platform;

/// <summary>
/// The current-area panel's tap: with AR on it opens the camera view; with AR off it lets the area's spirit be caught
/// again on the map (the stored completion stays as it is).
/// </summary>
public class LocationPanel : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        // The camera may have been switched off since the last tick; the AR view would open on a black picture.
        LocationHandle.instance?.FollowCameraPermission();
        if (LocationHandle.AREnabled)
        {
            Host.LoadScreen("Ar");
            return;
        }
        if (LocationHandle.currentArea is { } area) area.completed = false;
        LocationHandle.resetArea();
    }
}
