using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds the AR capture screen "Ar": the camera rig with the live camera picture behind the 3D view in the square at
/// the top, the spirit, its restraint anchor and the bottle, the area's decorations and occlusion blocks, the arrow
/// back to the area, and below the view the status line, the calibration request and the back control; over it all the
/// safety warning at the start and the completion view at the end. Designed for a 1080 × 1920 portrait reference,
/// matching the width (the height on screens wider than 0.6 of their height).
/// </summary>
public static class ArLayout
{
    public const string ScreenName = "Ar";

    /// <summary>The bottle's uniform scale: the shipped model is about 0.5 m tall, this one about 0.3 m with its cork.</summary>
    public const float BottleScale = 0.55f;

    /// <summary>The safety warning shown for the first seconds.</summary>
    public const string SafetyText = "Look up from your phone as you walk: watch for traffic, kerbs and other people.";

    /// <summary>Adds the layout to <paramref name="screens"/> under "Ar".</summary>
    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    /// <summary>Builds the screen's tree under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, EngineHost host)
    {
        host.Rendering.AmbientLight = new Vector3(0.42f, 0.44f, 0.55f);
        var moon = root.CreateChild("Moonlight");
        moon.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.5f), Vector3.UnitY);
        var light = moon.AddComponent<Light>();
        light.Colour = new Vector4(0.75f, 0.8f, 1f, 1f);
        light.Intensity = 0.9f;

        var rig = Rig(root);
        var target = Spirit(root);
        var anchor = root.CreateChild("StaticPosition");
        anchor.SetActive(false);
        var bottle = Bottle(root, host);
        var arrow = Arrow(root);
        Decorations(root);
        Occlusions(root);

        var canvasObject = root.CreateChild("Canvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        var scaler = ScaledByWidth(canvasObject);

        var view = FromTop(Node(canvasObject, "ViewSquare"), 0, NightStyle.ReferenceWidth, 0);
        view.AddComponent<AspectRatioFitter>().Mode = AspectMode.WidthControlsHeight;

        var overlay = Stretch(Node(canvasObject, "ScreenOverlay"));
        overlay.AddComponent<AudioSource>();
        // The ring marks the middle of the view square, where the bottle is to be aimed at.
        var aim = At(Node(overlay, "TargetImage"), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f),
            new Vector2(0, -NightStyle.ReferenceWidth / 2), new Vector2(200, 200));
        Fill(aim, Vector4.One, catchesPointers: false).Picture = AimRing();
        var caption = FromTop(Node(overlay, "IntroCaption", active: false), 40, 220, 40);
        Fill(Stretch(Node(caption, "Backdrop")), new Vector4(0, 0, 0, 0.6f), catchesPointers: false);
        var captionText = Label(caption, "CaptionText", "", NightStyle.SmallSize, NightStyle.Moon);
        Rect(captionText.SceneObject).Stretch(20, 10, 20, 10);

        var info = Node(canvasObject, "InfoPanel");
        var infoRect = Rect(info);
        infoRect.AnchorMin = new Vector2(0, 0);
        infoRect.AnchorMax = new Vector2(1, 0);
        infoRect.Pivot = new Vector2(0.5f, 0);
        infoRect.SizeDelta = new Vector2(0, NightStyle.ReferenceHeight - NightStyle.ReferenceWidth);
        Fill(info, NightStyle.Panel);
        var calibrationText = Words(FromTop(Node(info, "CalibrationText", active: false), 10, 70, 40),
            Calibration.Message, NightStyle.SmallSize - 6, NightStyle.Lantern);
        var status = Node(info, "StatusText");
        var statusRect = Rect(status);
        statusRect.AnchorMin = new Vector2(0, 1);
        statusRect.AnchorMax = new Vector2(1, 1);
        statusRect.Pivot = new Vector2(0.5f, 0.5f);
        statusRect.SizeDelta = new Vector2(-2 * 40, 200);
        statusRect.AnchoredPosition = new Vector2(0, -105);
        var statusText = Words(status, TargetObject.SearchingText, NightStyle.BodySize, NightStyle.Moon);

        var layout = canvasObject.AddComponent<UiLayout>();
        layout.target = Rect(view);
        layout.canvas = scaler;
        layout.shaders = Shaders(root);
        var calibration = canvasObject.AddComponent<Calibration>();
        calibration.calibrationText = calibrationText;
        calibration.statusText = statusRect;

        var safety = Overlay(canvasObject, "SafetyPanel", NightStyle.Veil, active: true);
        Words(FromTop(Node(safety, "SafetyTitle"), 420, 120), "Stay safe", NightStyle.HeadingSize, NightStyle.Lantern, bold: true);
        Words(FromTop(Node(safety, "SafetyText"), 560, 300), SafetyText, NightStyle.BodySize, NightStyle.Moon);

        // Over the safety notice too, and opaque: a player without a camera has nothing to look up from yet.
        var cameraOff = Overlay(canvasObject, "CameraOffPanel", NightStyle.Veil with { W = 1 }, active: false);
        Words(FromTop(Node(cameraOff, "CameraOffTitle"), 420, 120), CameraOffNotice.Title, NightStyle.HeadingSize, NightStyle.Lantern, bold: true);
        Words(FromTop(Node(cameraOff, "CameraOffText"), 560, 300), CameraOffNotice.Text, NightStyle.BodySize, NightStyle.Moon);
        canvasObject.AddComponent<CameraOffNotice>().notice = cameraOff;

        var finished = FinishedPanel(info);
        // Over the completion view, which it leads away from once the capture is over.
        var back = MakeButton(canvasObject, "BackButton", "Back to the Map", Kind.Secondary, null);
        FromBottom(back.SceneObject, 60, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        var events = back.SceneObject.AddComponent<Events>();
        back.OnClick.AddListener(events.BackToMain);
        BackPresses(canvasObject, back);

        var capture = target.AddComponent<TargetObject>();
        capture.StatusText = statusText;
        capture.staticPosition = anchor;
        capture.bottlePosition = bottle;
        capture.finishedPanel = finished;
        capture.screenOverlay = overlay;
        capture.arrowPosition = arrow;
        capture.backButton = back.SceneObject;
        capture.safetyPanel = safety;
        capture.IntroCaption = captionText;
        capture.IntroCaptionPanel = caption;
        _ = rig;
    }

    /// <summary>
    /// What the view draws with: the spirit's lit surfaces and glow, the bottle's glass, the arrow, the occluders, and
    /// every material the layout itself placed.
    /// </summary>
    private static ShaderCollection Shaders(SceneObject root)
    {
        var shaders = new ShaderCollection("AR view",
        [
            new ShaderVariant(ShaderPass.Lit), new ShaderVariant(ShaderPass.LitBlended), new ShaderVariant(ShaderPass.Glow),
            new ShaderVariant(ShaderPass.Unlit, DoubleSided: true), new ShaderVariant(ShaderPass.DepthOnly, DoubleSided: true),
        ]);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>()) shaders.Add(ShaderVariant.Of(renderer.Material));
        return shaders;
    }

    /// <summary>The main camera with the rig, its backdrop canvas (the camera picture) and the debug lines.</summary>
    private static SceneObject Rig(SceneObject root)
    {
        var rig = root.CreateChild("ARCamera");
        rig.Tag = Camera.MainTag;
        var camera = rig.AddComponent<Camera>();
        // The camera picture is drawn behind the view; the 3D objects go over it.
        camera.ClearMode = CameraClearMode.None;
        camera.NearClip = 0.05f;
        camera.FarClip = 1500f;
        camera.FieldOfView = 52f;
        rig.AddComponent<AudioSource>();
        rig.AddComponent<LocativeGPS>();

        var backdrop = rig.CreateChild("LAR_BackgroundCamera");
        var ui = backdrop.CreateChild("UI_Background");
        var canvas = ui.AddComponent<Canvas>();
        canvas.BehindScene = true;
        canvas.SortOrder = -10;
        ScaledByWidth(ui);
        Fill(Stretch(Node(ui, "Black")), new Vector4(0, 0, 0, 1), catchesPointers: false);
        var panel = FromTop(Node(ui, "BackgroundPanel"), 0, NightStyle.ReferenceWidth, 0);
        var picture = Stretch(Node(panel, "Background"));
        var raw = picture.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Enabled = false;
        picture.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        Words(FromTop(Node(ui, "DebugGPS"), 20, 60, 20), "", NightStyle.SmallSize - 8, NightStyle.Lantern, TextAnchor.UpperLeft);
        Words(FromTop(Node(ui, "DebugConsole"), 90, 420, 20), "", NightStyle.SmallSize - 10, NightStyle.Moon, TextAnchor.UpperLeft);

        // Anything below the ground is hidden, as the ground hides it in the picture.
        var floor = rig.CreateChild("ShadowFloor");
        floor.AddComponent<MeshHolder>().Mesh = FlatSquare(400f);
        floor.AddComponent<MeshRenderer>().Material = new Material("Ground occluder") { DepthOnly = true, DoubleSided = true };
        floor.AddComponent<BoxCollider>().Size = new Vector3(800f, 0.01f, 800f);
        floor.Transform.Position = Vector3.Zero;
        return rig;
    }

    /// <summary>The spirit's object: where it stands, its sound and the collider the line of sight may meet.</summary>
    private static SceneObject Spirit(SceneObject root)
    {
        var target = root.CreateChild("Target");
        target.AddComponent<LocativeTarget>();
        var voice = target.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MinDistance = 2f;
        voice.MaxDistance = 60f;
        var body = target.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.1f, 1.8f, 1.1f);
        body.Center = new Vector3(0, 0.9f, 0);
        return target;
    }

    /// <summary>The bottle: its body first, its cork second, anchored to the ground once it is laid down.</summary>
    private static SceneObject Bottle(SceneObject root, EngineHost host)
    {
        SceneObject bottle;
        if (host.Loader.LoadModel("Props/Bottle") is { } template)
        {
            bottle = template.Clone(root);
            bottle.Name = "BottlePosition";
        }
        else
        {
            host.Log.Warning("ar: the bottle model \"Props/Bottle\" is missing; a plain one stands in");
            bottle = root.CreateChild("BottlePosition");
            var body = bottle.CreateChild("BottleBody");
            body.AddComponent<MeshHolder>().Mesh = FlatSquare(0.15f);
            body.AddComponent<MeshRenderer>();
            bottle.CreateChild("Cork");
        }
        // A bottle a player could hold: small enough that the whole of it, with the spirit inside, fits the completion view.
        bottle.Transform.LocalScale = new Vector3(BottleScale);
        bottle.AddComponent<LocativeTarget>().staticPosition = true;
        if (bottle.Children.Count > 1) bottle.Children[1].SetActive(false);
        bottle.SetActive(false);
        return bottle;
    }

    /// <summary>An arrow lying flat and pointing along +z, shown when the player has left the area.</summary>
    private static SceneObject Arrow(SceneObject root)
    {
        var arrow = root.CreateChild("Arrow");
        var shape = arrow.CreateChild("Shape");
        Vector3[] points =
        [
            new(0, 0, 0.12f), new(-0.07f, 0, 0.02f), new(-0.03f, 0, 0.02f), new(-0.03f, 0, -0.1f),
            new(0.03f, 0, -0.1f), new(0.03f, 0, 0.02f), new(0.07f, 0, 0.02f),
        ];
        var flat = points.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var mesh = new Mesh(points, PolygonTriangulation.Triangulate(flat), "Arrow");
        mesh.RecalculateNormals();
        shape.AddComponent<MeshHolder>().Mesh = mesh;
        shape.AddComponent<MeshRenderer>().Material = new Material("Arrow")
        {
            BaseColour = NightStyle.Lantern, Emissive = new Vector3(0.9f, 0.6f, 0.2f), Unlit = true, DoubleSided = true,
        };
        arrow.SetActive(false);
        return arrow;
    }

    private static void Decorations(SceneObject root)
    {
        var holder = root.CreateChild("Decorations");
        var template = holder.CreateChild("DecorationTemplate");
        var pin = template.AddComponent<LocativeTarget>();
        template.SetActive(false);
        holder.AddComponent<Decorations>().prefab = pin;
    }

    private static void Occlusions(SceneObject root)
    {
        var holder = root.CreateChild("Occlusions");
        // Invisible in the picture: the buildings are already in the camera's view; they only hide what stands behind them.
        holder.AddComponent<RenderOcclusions>().occlusionMaterial = new Material("Occlusion") { DepthOnly = true, DoubleSided = true };
    }

    /// <summary>The completion view over the info panel, as tall as it on every screen; the back button stands out on it.</summary>
    private static SceneObject FinishedPanel(SceneObject info)
    {
        var panel = Stretch(Node(info, "FinishedPanel", active: false));
        Fill(panel, NightStyle.Panel);
        Words(FromTop(Node(panel, "finishedText"), 40, 130, 40), "", NightStyle.HeadingSize - 16, NightStyle.Lantern, bold: true);
        var offer = Words(FromTop(Node(panel, "OfferText"), 190, 330, 60), "", NightStyle.BodySize - 4, NightStyle.Moon);
        if (LocationHandle.currentArea?.offerText is { } text)
            offer.Content = text + "\n\nScan the sponsor's QR code under Offers on the home screen to claim it.";
        return panel;
    }

    private static Mesh FlatSquare(float half)
    {
        var mesh = new Mesh([new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)], [0, 1, 2, 0, 2, 3], "Floor");
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A thin lantern-coloured ring that marks the middle of the view, where the bottle is aimed at.</summary>
    private static Texture AimRing()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float ring = MathF.Max(0, 1 - MathF.Abs(r - 54) / 4f);
            int i = (y * size + x) * 4;
            pixels[i] = 242; pixels[i + 1] = 184; pixels[i + 2] = 75;
            pixels[i + 3] = (byte)(ring * 230);
        }
        return new Texture(size, size, pixels, "AimRing");
    }
}
