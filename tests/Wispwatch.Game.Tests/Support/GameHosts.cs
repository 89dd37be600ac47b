using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Game.Tests.Support;

/// <summary>Headless hosts of the game's screens, with the game's process-wide state reset as at a fresh start.</summary>
public static class GameHosts
{
    /// <summary>A host with the home screen, asking the date service at <paramref name="dateService"/>.</summary>
    public static HeadlessHost Home(Uri dateService, HeadlessOptions? options = null, Action<ScreenRegistry>? moreScreens = null)
    {
        ResetGameState(dateService);
        var screens = HomeScreenLayout.Register(new ScreenRegistry());
        moreScreens?.Invoke(screens);
        return new HeadlessHost(screens, options);
    }

    /// <summary>Forgets everything the game keeps for the process, as a new run would.</summary>
    public static void ResetGameState(Uri dateService)
    {
        LaunchGateConfiguration.ApplyDefaults(dateService, DemoPassword.Hash);
        TesterAccess.ResetTries();
        OfferKeys.UseShippedKey();
        StartScript.unlocked = false;
        CameraPermission._isAuthorized = PermissionStates.DEFAULT;
        LocationHandle.ResetStaticState();
        LocationHandle.testPosition = null;
        LocationHandle.testmode = false;
    }

    /// <summary>Opens the home screen and waits (at most two seconds) for the launch gate to let the player in.</summary>
    public static HeadlessHost OpenHomePastTheGate(this HeadlessHost host)
    {
        host.Open(HomeScreenLayout.ScreenName);
        return host.WaitForTheGateToOpen();
    }

    /// <summary>Runs the open screen until the launch gate hides; fails after two seconds.</summary>
    public static HeadlessHost WaitForTheGateToOpen(this HeadlessHost host)
    {
        host.RunUntil(() => !host.IsVisible("StartScript"), 2, "the gate opening");
        return host;
    }

    /// <summary>Answers the phone's location question with yes, so that the location panel stays out of the way.</summary>
    public static HeadlessHost WithPermissions(this HeadlessHost host)
    {
        host.Phone.Permissions.Set(PermissionNames.FineLocation, true);
        host.Phone.Permissions.Set(PermissionNames.Camera, true);
        return host;
    }
}
