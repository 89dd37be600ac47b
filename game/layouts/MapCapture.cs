using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The capture on the map: in the scene the spirit's container, the bottle, the light of the catch and the capture's
/// sounds; in the interface the drag panel, the result view and its back button. The instructions panel is the
/// current-area panel for AR off.
/// </summary>
internal static class MapCapture
{
    /// <summary>The container's box, in its own units before its zoom scale: wide as the spirit, reaching down to the map.</summary>
    public static readonly Vector3 TargetBox = new(1.6f, 3.2f, 1.6f);

    public static void WorldParts(SceneObject root, EngineHost host, FallbackMode capture)
    {
        var target = root.CreateChild("TargetObject");
        target.Transform.Position = new Vector3(0, FallbackMode.HoverHeight, 0);
        var box = target.AddComponent<BoxCollider>();
        box.Size = TargetBox;
        box.Center = new Vector3(0, 0.2f, 0);
        box.Enabled = false;
        var call = target.AddComponent<AudioSource>();
        call.Loop = false;
        target.AddComponent<CaptureTarget>().capture = capture;
        capture.TargetObject = target;

        var bottle = root.CreateChild("Bottle");
        if (host.Loader.LoadModel("Props/Bottle") is { } model)
        {
            // The bottle's parts become its own children: body first, cork second, as the capture expects.
            var copy = model.Clone();
            foreach (var part in copy.Children.ToArray()) part.SetParent(bottle);
        }
        while (bottle.Children.Count < 2) bottle.CreateChild(bottle.Children.Count == 0 ? "BottleBody" : "Cork");
        foreach (var part in bottle.Children) Enlarge(part, BottleSize);
        bottle.Children[1].SetActive(false);
        var bounds = bottle.Children[0].GetComponentInChildren<MeshHolder>(includeInactive: true)?.Mesh?.Bounds;
        var glass = bottle.AddComponent<BoxCollider>();
        glass.Size = bounds is { } b ? b.Size * 1.2f : Vector3.One;
        glass.Center = bounds is { } c ? c.Center : Vector3.Zero;
        bottle.SetActive(false);
        capture.bottle = bottle;

        var catchLight = root.CreateChild("CaptureLight");
        var light = catchLight.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = 60f;
        light.Colour = new Vector4(0.85f, 0.95f, 1f, 1f);
        light.Intensity = 0f;
        catchLight.Transform.Position = new Vector3(0, 70, 0);
        catchLight.SetActive(false);
        capture.light = light;

        capture.beepSound = Sound(root, host, "Beep", "Sounds/Beep");
        capture.ambiance = Sound(root, host, "Ambiance", "Sounds/Ambiance");
    }

    /// <summary>
    /// How much bigger the bottle's parts are drawn than the prop's own size: seen from above at its capture scale the
    /// prop is a dot, too small to drag a spirit onto. The meshes themselves grow, so that the capture's measures of
    /// the body (its bounds) grow with them.
    /// </summary>
    public const float BottleSize = 3f;

    private static void Enlarge(SceneObject part, float factor)
    {
        part.Transform.LocalPosition *= factor;
        foreach (var holder in part.GetComponentsInChildren<MeshHolder>())
        {
            if (holder.Mesh is not { } mesh) continue;
            var copy = mesh.Copy();
            var positions = copy.Positions;
            for (int i = 0; i < positions.Length; i++) positions[i] *= factor;
            copy.MarkChanged();
            holder.Mesh = copy;
        }
    }

    private static AudioSource Sound(SceneObject root, EngineHost host, string name, string clip)
    {
        var source = root.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = host.Loader.LoadSound(clip);
        source.Loop = true;
        return source;
    }

    public static void Panels(SceneObject canvas, FallbackMode capture, SceneObject fallbackPanel, LocationHandle handle)
    {
        capture.FallbackPanel = fallbackPanel;

        var drag = Banner(canvas, "DragPanel", 210, 170, AreaPanels.PanelColour, "Drag the spirit into the bottle!",
            NightStyle.HeadingSize - 12, NightStyle.Lantern);
        capture.dragPanel = drag;

        var complete = Stretch(Node(canvas, "CompleteCanvas", active: false));
        var finished = FromBottom(Node(complete, "FinishedPanel"), 300, AreaPanels.Width, 560);
        Fill(finished, AreaPanels.PanelColour);
        Words(FromTop(Node(finished, "finishedText"), 40, 220, 50), "", NightStyle.HeadingSize - 8, NightStyle.Lantern, bold: true);
        Words(FromTop(Node(finished, "countText"), 225, 55, 50), "", NightStyle.BodySize, NightStyle.Lantern);
        Words(FromTop(Node(finished, "offerText"), 290, 230, 50), "", NightStyle.BodySize, NightStyle.Moon);
        var back = MakeButton(complete, "CaptureBackButton", "Back", Kind.Primary, handle.goBack);
        FromBottom(back.SceneObject, 120, 600, NightStyle.ButtonHeight);
        capture.CompleteCanvas = complete;
        capture.backButton = back.SceneObject;
    }
}
