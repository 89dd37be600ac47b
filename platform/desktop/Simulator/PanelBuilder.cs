/*
 * Places simulator widgets row by row from a running position, Y, measured down from the parent's
 * top. Each widget method creates its widget through Widgets, hands it to Place and applies the
 * panel's colours. Several calls can share a row at different x values, because after construction
 * only Heading, NextRow and Skip move Y. A position is worked out once, when the widget is placed,
 * so moving Y later does not shift what is already there.
 */
using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>Lays out the simulator panel's widgets in rows from the top, in the panel's dark style.</summary>
internal sealed class PanelBuilder
{
    public static readonly Vector4 Background = new(0.13f, 0.14f, 0.17f, 1f);
    public static readonly Vector4 Ink = new(0.9f, 0.91f, 0.94f, 1f);
    public static readonly Vector4 Dim = new(0.62f, 0.65f, 0.7f, 1f);
    public static readonly Vector4 Control = new(0.26f, 0.28f, 0.34f, 1f);
    public static readonly Vector4 Accent = new(0.95f, 0.55f, 0.15f, 1f);
    public const float Left = 10f;
    public const float Width = 360f;

    private readonly SceneObject _parent;

    public PanelBuilder(SceneObject parent, float top = 8f)
    {
        _parent = parent;
        Y = top;
    }

    /// <summary>Distance of the current row's top below the panel's top.</summary>
    public float Y { get; private set; }

    public void Skip(float height) => Y += height;

    /// <summary>
    /// Moves Y down 22 by itself, for a label 20 high, so the caller goes straight on with the next
    /// row and needs no NextRow.
    /// </summary>
    public Text Heading(string name, string text)
    {
        var t = Label(name, text, Left, Width, 20, 15);
        t.Bold = true;
        t.Colour = Accent;
        Y += 22;
        return t;
    }

    public Text Label(string name, string text, float x, float width, float height = 22, int size = 14, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = Widgets.Text(_parent, name, text, size, alignment, width, height);
        Place(t.RectTransform, x, width, height);
        t.Colour = Ink;
        t.RaycastTarget = false;
        return t;
    }

    public Button Button(string name, string label, float x, float width, Action onClick, float height = 26)
    {
        var b = Widgets.Button(_parent, name, label, onClick, width, height);
        Place(b.RectTransform, x, width, height);
        b.SceneObject.GetComponent<Image>()!.Colour = Control;
        var text = b.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        text.Colour = Ink;
        text.FontSize = 13;
        return b;
    }

    /// <summary>
    /// The width covers the 20-wide box and its label: 130 leaves 104 for the text, from x + 26.
    /// BuildSettingsPage finds such labels by the toggle's name plus "Label". The listener is
    /// attached after the starting value is set, so that value does not reach it.
    /// </summary>
    public Toggle Toggle(string name, string label, float x, float width, bool isOn, Action<bool> changed)
    {
        var t = Widgets.Toggle(_parent, name, isOn, 20);
        Place(t.RectTransform, x, 20, 20, 3);
        t.SceneObject.GetComponent<Image>()!.Colour = Control;
        t.Checkmark!.Colour = Accent;
        t.OnValueChanged.AddListener(changed);
        Label(name + "Label", label, x + 26, width - 26);
        return t;
    }

    public Slider Slider(string name, float x, float width, float min, float max, float value, Action<float> changed)
    {
        var s = Widgets.Slider(_parent, name, min, max, value, width, 16);
        Place(s.RectTransform, x, width, 16, 3);
        s.SceneObject.GetComponent<Image>()!.Colour = Control;
        s.OnValueChanged.AddListener(changed);
        return s;
    }

    public InputField Input(string name, string placeholder, float x, float width)
    {
        var i = Widgets.InputField(_parent, name, placeholder, width, 24);
        // Starting 1 above the row's top gives the 24-high box the same centre, 11 down, as a
        // 22-high label beside it.
        Place(i.RectTransform, x, width, 24, -1);
        i.SceneObject.GetComponent<Image>()!.Colour = new Vector4(0.2f, 0.21f, 0.25f, 1f);
        i.TextComponent!.Colour = Ink;
        i.TextComponent.FontSize = 13;
        ((Text)i.Placeholder!).FontSize = 13;
        return i;
    }

    public void NextRow(float height = 26) => Y += height;

    /// <summary>Puts a widget at <paramref name="x"/> from the left, on the current row (<paramref name="down"/> lower).</summary>
    public void Place(RectTransform rt, float x, float width, float height, float down = 0)
    {
        // With the anchors and the pivot at the parent's top left, the position is that of the
        // widget's own top left corner. Y counts downwards but the layout's y axis points up,
        // hence the minus: Y 36 with down 3 gives -39.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, -(Y + down));
    }
}
