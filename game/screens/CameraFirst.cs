using Wispwatch.Platform;

/// <summary>
/// Goes to a screen that needs the camera (the offers screen), asking for the camera first when the phone has not been
/// asked yet: the explanation panel shows while the phone's question is up, and a yes carries on to the screen the player
/// asked for, so they need not tap again. A no keeps the player where they are (the camera notice says why); asked
/// again after a no, the phone does not ask and the screen opens without the camera.
/// </summary>
public class CameraFirst : Component
{
    /// <summary>The panel that explains the camera question while it is up (set in the layout).</summary>
    public SceneObject? cameraPanel;

    /// <summary>Goes on to the screen; set in the layout.</summary>
    public Action? carryOn;

    /// <summary>True while the phone's camera question, asked by <see cref="open"/>, waits for its answer.</summary>
    public bool waiting;

    /// <summary>Opens the screen, asking for the camera first when it has never been asked.</summary>
    public void open()
    {
        var permissions = Host.Services.Permissions;
        if (!permissions.IsGranted(PermissionNames.Camera))
        {
            permissions.Request(PermissionNames.Camera);
            if (permissions.IsAsking(PermissionNames.Camera))
            {
                waiting = true;
                cameraPanel?.SetActive(true);
                return;
            }
        }
        carryOn?.Invoke();
    }

    protected override void Update()
    {
        if (!waiting) return;
        var permissions = Host.Services.Permissions;
        if (permissions.IsAsking(PermissionNames.Camera)) return;
        waiting = false;
        cameraPanel?.SetActive(false);
        if (permissions.IsGranted(PermissionNames.Camera)) carryOn?.Invoke();
    }
}
