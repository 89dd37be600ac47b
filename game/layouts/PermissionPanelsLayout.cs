using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The first start's two questions, laid out alike: the location panel (explanation, "Allow Location", and the ways out
/// shown after a refusal) and the camera panel that explains the camera question while it is up.
/// </summary>
internal static class PermissionPanelsLayout
{
    /// <summary>What the home screen needs of the permission panels.</summary>
    public sealed record Parts(SceneObject LocationPanel, SceneObject CameraAsker, SceneObject CameraPanel);

    /// <summary>Builds the panels; the element that asks for the camera is left inactive for the home screen to bring in.</summary>
    public static Parts Build(SceneObject canvas, EngineHost host, SceneObject title, SceneObject cameraNotice)
    {
        var holder = Stretch(Node(canvas, "Permissions"));
        var cameraAsker = Node(holder, "CameraPermission", active: false);

        var cameraPanel = Overlay(canvas, "CameraPanel", NightStyle.Panel, active: false);
        Question(cameraPanel, "CameraTitle", "See the spirits", "CameraText",
            "The AR view shows the spirits through your camera. Please answer the camera question.");
        // The camera state is read again only once a second; the explanation must not wait for that once answered.
        cameraPanel.AddComponent<WhileAsking>().permission = PermissionNames.Camera;
        var camera = cameraAsker.AddComponent<CameraPermission>();
        camera.locationPanel = cameraPanel;
        camera.textNotAuthorizedAndroid = cameraNotice;
        camera.onAuthorized += _ => cameraPanel.SetActive(false);
        camera.onNotAuthorized += _ => cameraPanel.SetActive(false);

        var granted = host.Services.Permissions.IsGranted(PermissionNames.FineLocation);
        var panel = Overlay(canvas, "LocationPanel", NightStyle.Panel, active: !granted);
        Question(panel, "LocationTitle", "Where are you?", "LocationText",
            "Wispwatch finds the spirits around you from your phone's precise location. Please allow location access.");
        var location = holder.AddComponent<LocationPermission>();
        location.locationPanel = panel;
        location.titlePanel = title;
        Stack(MakeButton(panel, "AllowLocation", "Allow Location", Kind.Primary, location.checkPermision).SceneObject, 0,
            top: 900, side: ButtonSide);
        var settings = MakeButton(panel, "LocationButton", "Open App Settings", Kind.Secondary, location.locationRequest, active: false);
        Stack(settings.SceneObject, 1, top: 900, side: ButtonSide);
        var close = MakeButton(panel, "CloseButton", "Close App", Kind.Secondary, location.closeApp, active: false);
        Stack(close.SceneObject, 2, top: 900, side: ButtonSide);
        location.LocationButton = settings.SceneObject;
        location.CloseButton = close.SceneObject;
        return new Parts(panel, cameraAsker, cameraPanel);
    }

    /// <summary>A question's heading and explanation, placed alike on every question panel.</summary>
    private static void Question(SceneObject panel, string titleName, string title, string textName, string text)
    {
        Words(FromTop(Node(panel, titleName), 360, 120), title, NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        Words(FromTop(Node(panel, textName), 500, 300), text, NightStyle.BodySize, NightStyle.Mist);
    }
}
