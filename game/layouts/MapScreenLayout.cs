using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds the map screen "Main": the street map full screen under a night sky, the markers, outlines and the player's
/// figure on it, the spirit and bottle of the capture on the map, and over it the interface: the top bar, the two
/// current-area panels, the marker panel, the capture's panels, the caption of a spoken clip and the loading overlay.
/// Designed for a 1080 × 1920 portrait reference like the home screen.
/// </summary>
public static class MapScreenLayout
{
    public const string ScreenName = "Main";

    /// <summary>The player's figure inside its avatar: at zoom 17 about 14 world units tall, a spirit's height.</summary>
    public const float FigureScale = 16f;

    /// <summary>
    /// Share of its height the figure keeps: its head then stays below the spirit's hover and drag heights at every
    /// zoom of the map, so a spirit beside or over the player is never covered by the figure.
    /// </summary>
    public const float FigureHeight = 0.4f;

    /// <summary>Adds the layout to <paramref name="screens"/> under "Main".</summary>
    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    /// <summary>Builds the screen's tree under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, EngineHost host)
    {
        // The controller comes first in the tree, so it hears the map's first events.
        var controllerObject = root.CreateChild("LocationHandle");
        var handle = controllerObject.AddComponent<LocationHandle>();

        var cameraObject = root.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColour = MapNight.Ground;
        camera.FarClip = 1000f;
        cameraObject.Transform.Position = new Vector3(0, 81, 0);
        cameraObject.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);

        var mapObject = root.CreateChild("Map");
        var map = MapService.Of(host)?.AddMap(mapObject);
        var voice = mapObject.AddComponent<AudioSource>();
        voice.Loop = false;

        var markerLayer = root.CreateChild("Markers");
        var (globalLight, spotLight) = MapNight.Lights(root);
        var avatar = PlayerFigure(root, spotLight);

        var capture = controllerObject.AddComponent<FallbackMode>();
        var decorations = controllerObject.AddComponent<MapDecorations>();
        MapCapture.WorldParts(root, host, capture);

        var markers = MarkerTemplates.Build(root);

        var canvasObject = Node(root, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(NightStyle.ReferenceWidth, NightStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0f;

        var bar = MapTopBar.Build(canvasObject, handle);
        var (details, fallback) = AreaPanels.Build(canvasObject);
        var markerPanel = MarkerPanelLayout.Build(canvasObject);
        MapCapture.Panels(canvasObject, capture, fallback, handle);
        WebsitePopupLayout.Build(canvasObject, bar.EventSite);
        var caption = CaptionBar.Build(canvasObject);
        var loading = LoadingOverlay.Build(canvasObject, MapService.Of(host)?.GameRegion.Name);
        // After the markers in the tree, so it sees where every card went this frame.
        var cards = root.CreateChild("MarkerCards").AddComponent<MarkerCardLayout>();
        cards.keepClear.AddRange([
            Rect(bar.FollowButton.SceneObject.Parent!), Rect(details), Rect(fallback), Rect(capture.dragPanel!),
            Rect(capture.CompleteCanvas!.FindChild("FinishedPanel")!), Rect(caption.bar!)]);
        cards.keepVisible.AddRange([avatar, capture.TargetObject!, capture.bottle!]);
        // The way home stays within reach while the map loads.
        bar.FollowButton.SceneObject.Parent!.SiblingIndex = canvasObject.Children.Count - 1;

        handle.map = map;
        handle.markerLayer = markerLayer;
        handle.mapAudio = voice;
        handle.locationDetails = details;
        handle.userPosition = avatar;
        handle.mapMarker = markers.Hunt;
        handle.businessMarker = markers.Business;
        handle.FallbackPanel = fallback;
        handle.ARButton = bar.ARButton;
        handle.locationButton = bar.FollowButton;
        handle.markerPanel = markerPanel;
        handle.loadingCanvas = loading;
        handle.globalLight = globalLight;
        handle.spotLight = spotLight;
        handle.canvas = scaler;

        capture.map = map;
        capture.mapAudio = voice;
        decorations.map = map;
        decorations.completeCanvas = capture.CompleteCanvas;

        caption.sources.Add(voice);
        if (avatar.FindChild("triggerSound")?.GetComponent<AudioSource>() is { } triggerSound) caption.sources.Add(triggerSound);
    }

    private static SceneObject PlayerFigure(SceneObject root, Light spotLight)
    {
        var avatar = root.CreateChild("UserPosition");
        avatar.AddComponent<HeadingFollower>();
        var player = avatar.AddComponent<Player>();
        player.figureScale = FigureScale;
        player.figureHeight = FigureHeight;
        var sound = avatar.CreateChild("triggerSound").AddComponent<AudioSource>();
        sound.Loop = false;
        spotLight.SceneObject.SetParent(avatar);
        spotLight.Transform.LocalPosition = new Vector3(0, MapNight.SpotHeight, 0);
        return avatar;
    }
}
