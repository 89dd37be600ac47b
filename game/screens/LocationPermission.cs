using System.Collections;
using Wispwatch.Platform;

/// <summary>
/// The location panel: asks for precise location, watches until it is granted and, once the player has refused it,
/// offers the app's page in the system settings or quitting. The ways out appear only after the phone's question has
/// been answered no, so they never stand beside an unanswered question; the settings page then opens at once (a phone
/// asks no more once refused), and the watcher sees the change when the player comes back.
/// </summary>
public class LocationPermission : Component
{
    /// <summary>The permission panel.</summary>
    public SceneObject? locationPanel;

    /// <summary>The screen's title panel, shown once the permission is granted through <see cref="locationRequest"/>.</summary>
    public SceneObject? titlePanel;

    /// <summary>Shown when the permission has been refused: opens the settings page.</summary>
    public SceneObject? LocationButton;

    /// <summary>Shown when the permission has been refused: quits.</summary>
    public SceneObject? CloseButton;

    private Routine? _watching;

    /// <summary>Asks for precise location and starts watching for the answer.</summary>
    public void checkPermision()
    {
        var permissions = Host.Services.Permissions;
        if (permissions.IsGranted(PermissionNames.FineLocation))
        {
            locationPanel?.SetActive(false);
        }
        else
        {
            permissions.Request(PermissionNames.FineLocation);
            if (permissions.IsGranted(PermissionNames.FineLocation))
                locationPanel?.SetActive(false);
            else if (!permissions.IsAsking(PermissionNames.FineLocation))
                showWaysOut();
            // With the phone's question up, the ways out wait for its answer (the watcher shows them on a no).
        }

        // One watcher is enough; a second tap must not start another loop.
        if (_watching == null || _watching.IsFinished)
            _watching = StartRoutine(checkAccess());
    }

    /// <summary>Asks again, or opens the app's page in the system settings when still refused.</summary>
    public void locationRequest()
    {
        var permissions = Host.Services.Permissions;
        if (!permissions.IsGranted(PermissionNames.FineLocation))
            permissions.Request(PermissionNames.FineLocation);

        if (permissions.IsGranted(PermissionNames.FineLocation))
        {
            locationPanel?.SetActive(false);
            titlePanel?.SetActive(true);
            return;
        }

        openApplicationSettings();
    }

    /// <summary>Quits the app.</summary>
    public void closeApp() => Host.Services.App.Quit();

    /// <summary>
    /// Watches the permission every 0.1 seconds until it is granted, then hides the panel; once the phone's question has
    /// been answered no, it shows the ways out.
    /// </summary>
    public IEnumerator checkAccess()
    {
        var permissions = Host.Services.Permissions;
        while (true)
        {
            if (permissions.IsGranted(PermissionNames.FineLocation))
            {
                locationPanel?.SetActive(false);
                yield break;
            }
            if (!permissions.IsAsking(PermissionNames.FineLocation)) showWaysOut();
            yield return new WaitForSeconds(0.1f);
        }
    }

    private void showWaysOut()
    {
        if (LocationButton is { ActiveSelf: false } settings) settings.SetActive(true);
        if (CloseButton is { ActiveSelf: false } close) close.SetActive(true);
    }

    private void openApplicationSettings()
    {
        var app = Host.Services.App;
        var intent = new AppIntent(
            AndroidNames.ApplicationDetailsSettings,
            AndroidNames.PackageScheme + ":" + app.PackageName,
            AndroidNames.FlagActivityNewTask,
            [AndroidNames.DefaultCategory]);
        try
        {
            app.StartActivity(intent);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            Host.Log.Error($"The app's settings page could not be opened: {e.Message}");
        }
    }
}
