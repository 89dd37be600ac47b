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
        if (map != null) map.Pitch = MapService.Of(host)!.Pitch;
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
        // The instruction to drag is drawn over the caption, and the caption stands below it while it shows.
        caption.bar!.SiblingIndex = capture.dragPanel!.SiblingIndex;
        caption.instructions.Add(capture.dragPanel);
        SignalRing(avatar, capture, caption);
        GroundMarks(avatar, map);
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

    /// <summary>The ring round the figure that shows the capture's beep (see <see cref="ApproachRing"/>).</summary>
    private static void SignalRing(SceneObject avatar, FallbackMode capture, Captions caption)
    {
        var holder = avatar.CreateChild("SignalRing");
        var ring = holder.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        ring.AddComponent<MeshHolder>().Mesh = Annulus(0.82f, 48);
        var material = new Material("SignalRing")
        {
            Unlit = true, DoubleSided = true, Transparency = MaterialTransparency.Blend, BaseColour = ApproachRing.Cold,
        };
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastsShadows = false;
        var signal = holder.AddComponent<ApproachRing>();
        signal.capture = capture;
        signal.captions = caption;
        signal.material = material;
        ring.SetActive(false);
    }

    /// <summary>
    /// Under the figure: a soft circle of the location's accuracy, and a cone of light where the phone points (the avatar
    /// turns with the compass, so the cone turns with it).
    /// </summary>
    private static void GroundMarks(SceneObject avatar, TiledMap? map)
    {
        var accuracy = avatar.CreateChild("AccuracyCircle");
        var disc = accuracy.CreateChild("Disc");
        disc.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        disc.AddComponent<MeshHolder>().Mesh = Annulus(0.02f, 48);
        Flat(disc, new Vector4(0.55f, 0.75f, 1f, 0.22f));
        accuracy.AddComponent<AccuracyCircle>().map = map;

        var cone = avatar.CreateChild("HeadingCone");
        cone.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        cone.Transform.LocalScale = new Vector3(34f, 1f, 34f);
        cone.AddComponent<MeshHolder>().Mesh = Wedge(50f, 12);
        Flat(cone, new Vector4(1f, 0.95f, 0.75f, 0.45f));
    }

    private static void Flat(SceneObject part, Vector4 colour)
    {
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Material = new Material(part.Name) { Unlit = true, DoubleSided = true, Transparency = MaterialTransparency.Blend, BaseColour = colour };
        renderer.CastsShadows = false;
    }

    /// <summary>A flat fan of radius 1 in the ground plane, <paramref name="degrees"/> wide, centred on +z (ahead).</summary>
    private static Mesh Wedge(float degrees, int segments)
    {
        var points = new Vector3[segments + 2];
        var normals = new Vector3[segments + 2];
        var triangles = new int[segments * 3];
        points[0] = Vector3.Zero;
        for (int i = 0; i <= segments; i++)
        {
            float a = (-degrees / 2 + degrees * i / segments) * MathF.PI / 180f;
            points[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++) { triangles[3 * i] = 0; triangles[3 * i + 1] = i + 2; triangles[3 * i + 2] = i + 1; }
        return new Mesh(points, triangles, "HeadingCone") { Normals = normals };
    }

    /// <summary>A flat ring of outer radius 1 and the given inner radius in the ground plane, facing up.</summary>
    private static Mesh Annulus(float inner, int segments)
    {
        var points = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            points[2 * i] = d * inner;
            points[2 * i + 1] = d;
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
            int j = (i + 1) % segments, t = 6 * i;
            // Counter-clockwise seen from above.
            triangles[t] = 2 * i; triangles[t + 1] = 2 * j; triangles[t + 2] = 2 * i + 1;
            triangles[t + 3] = 2 * i + 1; triangles[t + 4] = 2 * j; triangles[t + 5] = 2 * j + 1;
        }
        return new Mesh(points, triangles, "SignalRing") { Normals = normals };
    }

    private static SceneObject PlayerFigure(SceneObject root, Light spotLight)
    {
        var avatar = root.CreateChild("UserPosition");
        avatar.AddComponent<HeadingFollower>();
        var player = avatar.AddComponent<Player>();
        player.figureScale = FigureScale;
        var sound = avatar.CreateChild("triggerSound").AddComponent<AudioSource>();
        sound.Loop = false;
        spotLight.SceneObject.SetParent(avatar);
        spotLight.Transform.LocalPosition = new Vector3(0, MapNight.SpotHeight, 0);
        return avatar;
    }
}
