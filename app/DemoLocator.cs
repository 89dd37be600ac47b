/*
 * Turns a call to Locate into a position shown in Output. With permission granted the service
 * starts at once; otherwise the request waits for the next focus gain, which checks the grant
 * again. From then on Update polls the service each frame and rewrites the text.
 */
using System.Globalization;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>
/// "Where am I?": asks for the location permission when needed (the answer comes later, when the app gets the focus back),
/// starts the location service and shows its status and reading.
/// </summary>
internal sealed class DemoLocator : Component
{
    public const string Permission = PermissionNames.FineLocation;
    private bool _wanted;
    /// <summary>
    /// True from the permission request until focus returns; meanwhile Update stays quiet, so the
    /// asking message remains.
    /// </summary>
    private bool _asked;

    public Text? Output { get; set; }

    public void Locate()
    {
        _wanted = true;
        if (Host.Services.Permissions.IsGranted(Permission)) StartLocation();
        else
        {
            _asked = true;
            Show("Asking for the location permission…");
            Host.Services.Permissions.Request(Permission);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !_asked) return;
        _asked = false;
        if (Host.Services.Permissions.IsGranted(Permission)) StartLocation();
        else Show("Location permission denied");
    }

    protected override void Update()
    {
        if (!_wanted || _asked) return;
        var location = Host.Services.Location;
        // Stopped has no case, so a denial message stays up while the service has not been
        // started.
        switch (location.Status)
        {
            case LocationServiceStatus.Running:
                var r = location.LastData;
                Show(string.Create(CultureInfo.InvariantCulture, $"You are at {r.Latitude:0.00000}, {r.Longitude:0.00000}"));
                break;
            case LocationServiceStatus.Initializing: Show("Finding you…"); break;
            case LocationServiceStatus.Failed: Show("The location service failed"); break;
        }
    }

    private void StartLocation()
    {
        var location = Host.Services.Location;
        // Clearing _wanted stops Update from overwriting this message; another Locate sets it
        // again.
        if (!location.IsEnabledByUser) { Show("Location is switched off"); _wanted = false; return; }
        // A service already initializing or running is left alone, so repeated calls don't restart
        // it, while a failed one is retried.
        if (location.Status is LocationServiceStatus.Stopped or LocationServiceStatus.Failed) location.Start(10f, 1f);
    }

    private void Show(string text)
    {
        if (Output != null) Output.Content = text;
    }
}
