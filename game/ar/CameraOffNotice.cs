using Wispwatch.Platform;

/// <summary>
/// Covers the AR view while the phone does not let the game use the camera (switched off on the app's settings page
/// while the game runs): the view would otherwise be a black picture with nothing to find. The notice leads back to
/// the map, which then offers the capture there; switched on again, the picture the phone took away is started anew.
/// </summary>
public class CameraOffNotice : Component
{
    /// <summary>The heading of the notice.</summary>
    public const string Title = "The camera is off";

    /// <summary>What the notice tells the player.</summary>
    public const string Text = "The spirits can only be seen through your camera. Allow the camera in the app's settings, or go back to the map and catch the spirit there.";

    /// <summary>The notice shown over the view while the camera is not allowed.</summary>
    public SceneObject? notice;

    protected override void Update()
    {
        if (notice == null) return;
        var rig = LocativeGPS.Instance;
        // Once the capture is over the picture is gone on purpose; a camera switched off then changes nothing.
        bool over = rig is { stopped: true };
        bool off = !over && !Host.Services.Permissions.IsGranted(PermissionNames.Camera);
        if (notice.ActiveSelf == off) return;
        notice.SetActive(off);
        if (!off && !over && rig?.cam is { IsPlaying: false } cam) cam.Play();
    }
}
