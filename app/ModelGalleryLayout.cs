/*
 * Builds the scene of the model viewer under the root it is given: camera, two lights, two stands,
 * then a canvas with a caption panel at the top and a control panel at the bottom. Build does this
 * in one pass and the class keeps no changing state; what moves or changes afterwards is held by
 * the ModelGallery component that Build adds to the root. That component receives the stage, the
 * caption and the state text, and the four buttons call back into it. Stand, Anchor and Button
 * hold the steps that repeat.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>
/// The "Models" screen: the shipped spirits, player figures and decorations on two stands under a night sky, with a
/// caption naming them and controls to page through them, play their states and turn them.
/// </summary>
internal static class ModelGalleryLayout
{
    public const string ScreenName = "Models";

    private static readonly Vector4 Night = new(0.04f, 0.05f, 0.11f, 1f);
    private static readonly Vector4 Moon = new(0.62f, 0.68f, 0.95f, 1f);
    private static readonly Vector4 Lamp = new(1f, 0.72f, 0.4f, 1f);
    private static readonly Vector4 Accent = new(0.55f, 0.4f, 0.85f, 1f);

    public static void Build(SceneObject root, EngineHost host)
    {
        var cameraObject = root.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        // Far enough back that both stands with a street lantern fit between the caption and the controls.
        cameraObject.Transform.LocalPosition = new Vector3(0, 2.55f, -8.4f);
        cameraObject.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0, -0.01f, 1f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.ClearColour = Night;

        // A cold moon from above and behind the viewer, and a warm lamp to one side, as on a street at night.
        var moon = root.CreateChild("Moon");
        moon.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0.35f, -0.8f, 0.6f), Vector3.UnitY);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Colour = Moon;
        moonLight.Intensity = 0.7f;
        var lamp = root.CreateChild("Lamp");
        lamp.Transform.LocalPosition = new Vector3(-2.6f, 3.2f, -1.5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Kind = LightKind.Point;
        lampLight.Colour = Lamp;
        lampLight.Range = 9;
        lampLight.Intensity = 0.8f;

        // ModelGallery clones its models under this same object, so stands and models share one
        // coordinate space and moving the stage moves both.
        var stage = root.CreateChild("Stage");
        Stand(stage, "LowerStand", new Vector3(0, -0.06f, 0));
        // Height and depth come from the constants that also place the upper models, so the two
        // stay together: the stand goes to y = 2.9 - 0.06 = 2.84 while the models stand at 2.9.
        Stand(stage, "UpperStand", new Vector3(0, ModelGallery.UpperHeight - 0.06f, ModelGallery.UpperDepth));

        var canvas = Widgets.Canvas(root, "Canvas", 1080, 1920, match: 0f).SceneObject;
        var header = Widgets.Panel(canvas, "Header", new Vector4(0.07f, 0.06f, 0.16f, 0.85f));
        Anchor(header.RectTransform, top: true, height: 260);
        var caption = Widgets.Text(header.SceneObject, "Caption", "", 46, TextAnchor.MiddleCenter, 1040, 240);
        caption.Colour = new Vector4(1f, 0.93f, 0.78f, 1f);
        // The box must hold up to three lines, as ShowPage writes the title, the upper stand's
        // names and the lower stand's names on lines of their own.
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        caption.RaycastTarget = false;

        var footer = Widgets.Panel(canvas, "Controls", new Vector4(0.07f, 0.06f, 0.16f, 0.85f));
        Anchor(footer.RectTransform, top: false, height: 300);
        var state = Widgets.Text(footer.SceneObject, "StateText", "", 44, TextAnchor.MiddleCenter, 1000, 80);
        state.Colour = new Vector4(0.8f, 0.85f, 1f, 1f);
        // Hung from the panel's top edge, while the buttons are measured from its bottom. In a
        // panel 300 high the text's point is 300 - 60 = 240 up and the buttons' is 100, which
        // keeps the two rows apart.
        state.RectTransform.AnchorMin = state.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        state.RectTransform.AnchoredPosition = new Vector2(0, -60);
        state.RaycastTarget = false;

        // The gallery's Start shows the first page at once and writes to these three objects, so
        // they must all be set before it runs.
        var gallery = root.AddComponent<ModelGallery>();
        gallery.Stage = stage;
        gallery.Caption = caption;
        gallery.StateText = state;
        // The anchors step by 0.24 of the panel's width, about 259 units on a canvas 1080 wide, so
        // buttons 230 wide keep a gap of about 29.
        Button(footer.SceneObject, "PreviousButton", "Previous", gallery.Previous, 0.14f);
        Button(footer.SceneObject, "StateButton", "State", gallery.NextState, 0.38f);
        Button(footer.SceneObject, "TurnButton", "Turn", () => gallery.Turning = !gallery.Turning, 0.62f);
        Button(footer.SceneObject, "NextButton", "Next", gallery.Next, 0.86f);
    }

    private static void Stand(SceneObject parent, string name, Vector3 at)
    {
        var stand = parent.CreateChild(name);
        stand.Transform.LocalPosition = at;
        stand.AddComponent<MeshHolder>().Mesh = DemoShapes.Box(new Vector3(1.9f, 0.06f, 0.9f), name);
        stand.AddComponent<MeshRenderer>().Material = new Material(name) { BaseColour = new Vector4(0.2f, 0.19f, 0.26f, 1f) };
    }

    /// <summary>
    /// Stretches a panel across its parent's width and pins it to one edge. With the anchors at x 0
    /// and 1, a SizeDelta.X of 0 means full width; the pivot lies on the same edge as the anchors,
    /// so the height grows inwards: the header's 260 units hang down from the top.
    /// </summary>
    private static void Anchor(RectTransform rt, bool top, float height)
    {
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static void Button(SceneObject parent, string name, string label, Action onClick, float anchorX)
    {
        var button = Widgets.Button(parent, name, label, onClick, 230, 110);
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(anchorX, 0f);
        button.RectTransform.AnchoredPosition = new Vector2(0, 100);
        button.SceneObject.GetComponent<Image>()!.Colour = Accent;
        // Relies on Widgets.Button making an Image on the button and a child called "Text" with a
        // Text on it; were either missing, Build would end in a null reference.
        button.SceneObject.FindChild("Text")!.GetComponent<Text>()!.Colour = Vector4.One;
    }
}
