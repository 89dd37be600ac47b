using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// Small builders for the screens' widgets, shared by every layout, so a layout reads as a list of places and texts.
/// Units are the interface's reference units (<see cref="NightStyle"/>).
/// </summary>
internal static class LayoutKit
{
    /// <summary>The side margin that centres a button of the usual width.</summary>
    public const float ButtonSide = (NightStyle.ReferenceWidth - NightStyle.ButtonWidth) / 2;

    /// <summary>
    /// Puts a button in slot <paramref name="slot"/> of a column of buttons, counted from the top; the column starts
    /// <paramref name="top"/> below the top of the button's parent and keeps <paramref name="side"/> from either edge.
    /// </summary>
    public static void Stack(SceneObject button, int slot, float top = 0, float side = 0) =>
        FromTop(button, top + slot * (NightStyle.ButtonHeight + NightStyle.Spacing), NightStyle.ButtonHeight, side);

    /// <summary>Makes the phone's Back press <paramref name="button"/> while <paramref name="panel"/> is shown.</summary>
    public static void BackPresses(SceneObject panel, Button button) => panel.AddComponent<BackKeyTarget>().Button = button;

    /// <summary>Enter in <paramref name="field"/> presses the form's main button.</summary>
    public static void EnterPresses(InputField field, Button button) => field.OnSubmit.AddListener(_ => button.Press());
    /// <summary>A new widget object under <paramref name="parent"/>.</summary>
    public static SceneObject Node(SceneObject parent, string name, bool active = true)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<RectTransform>();
        node.SetActive(active);
        return node;
    }

    public static RectTransform Rect(SceneObject node) => node.GetComponent<RectTransform>()!;

    /// <summary>
    /// Scales the canvas on <paramref name="canvasObject"/> from the reference design by the screen's width, so that
    /// the screen is <see cref="NightStyle.ReferenceWidth"/> units wide and as many units tall as the phone's shape gives.
    /// </summary>
    public static CanvasScaler ScaledByWidth(SceneObject canvasObject)
    {
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(NightStyle.ReferenceWidth, NightStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0f;
        return scaler;
    }

    /// <summary>Covers the parent, less the insets.</summary>
    public static SceneObject Stretch(SceneObject node, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rect(node).Stretch(left, bottom, right, top);
        return node;
    }

    /// <summary>A full-width band whose top edge is <paramref name="top"/> units below the parent's top.</summary>
    public static SceneObject FromTop(SceneObject node, float top, float height, float sideMargin = NightStyle.Margin)
    {
        var rect = Rect(node);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        rect.SizeDelta = new Vector2(-2 * sideMargin, height);
        return node;
    }

    /// <summary>A box of a fixed size, centred horizontally, whose bottom edge is <paramref name="bottom"/> above the parent's.</summary>
    public static SceneObject FromBottom(SceneObject node, float bottom, float width, float height) =>
        At(node, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(width, height));

    /// <summary>A box of a fixed size at a point of the parent given as fractions, offset by <paramref name="offset"/>.</summary>
    public static SceneObject At(SceneObject node, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var rect = Rect(node);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return node;
    }

    public static Image Fill(SceneObject node, Vector4 colour, bool catchesPointers = true)
    {
        var image = node.AddComponent<Image>();
        image.Colour = colour;
        image.RaycastTarget = catchesPointers;
        return image;
    }

    /// <summary>A text covering its object (or the given insets), centred unless told otherwise.</summary>
    public static Text Label(SceneObject parent, string name, string content, float size, Vector4 colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var node = Stretch(Node(parent, name));
        return Words(node, content, size, colour, alignment, bold);
    }

    /// <summary>Puts a text on an existing object.</summary>
    public static Text Words(SceneObject node, string content, float size, Vector4 colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = (int)size;
        text.Colour = colour;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = Math.Min((int)size, (int)NightStyle.SmallSize - 6);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The kinds of button: the one thing to do, the other choices, and the one that destroys something.</summary>
    public enum Kind { Primary, Secondary, Danger }

    /// <summary>Corner radius of buttons, switch rows and inputs, in reference units.</summary>
    public const float Corner = 34f;

    /// <summary>Rounds the corners of the image on <paramref name="node"/>.</summary>
    public static void Round(SceneObject node, float radius = Corner) => node.AddComponent<RoundedCorners>().Radius = radius;

    /// <summary>
    /// A rounded button with a caption; <paramref name="onClick"/>, when given, runs on a tap. While pressed it darkens
    /// and its caption sinks.
    /// </summary>
    public static Button MakeButton(SceneObject parent, string name, string caption, Kind kind, Action? onClick, bool active = true)
    {
        var node = Node(parent, name, active);
        Fill(node, kind switch
        {
            Kind.Primary => NightStyle.Lantern,
            Kind.Danger => NightStyle.Ember,
            _ => NightStyle.PanelRaised,
        });
        Round(node);
        var button = node.AddComponent<Button>();
        button.PressedColour = new Vector4(0.72f, 0.72f, 0.72f, 1f);
        if (onClick != null) button.OnClick.AddListener(onClick);
        var shade = Stretch(Node(node, "Pressed", active: false));
        Fill(shade, new Vector4(0, 0, 0, 0.22f), catchesPointers: false);
        Round(shade);
        var label = Label(node, "Text", caption, NightStyle.ButtonTextSize, kind == Kind.Primary ? NightStyle.LanternText : NightStyle.Moon,
            bold: kind == Kind.Primary);
        var look = node.AddComponent<PressedLook>();
        look.control = button;
        look.shade = shade;
        look.caption = label.RectTransform;
        return button;
    }

    /// <summary>
    /// A switch row: the caption on the left, the switch on the right. Off: a dim track with its knob on the left; on: a
    /// lantern-coloured track with the knob on the right.
    /// </summary>
    public static Toggle MakeSwitch(SceneObject parent, string name, string caption)
    {
        var row = Node(parent, name);
        Fill(row, NightStyle.Panel);
        Round(row, 24);
        var toggle = row.AddComponent<Toggle>();
        var words = Label(row, "Label", caption, NightStyle.BodySize, NightStyle.Moon, TextAnchor.MiddleLeft);
        Rect(words.SceneObject).Stretch(32, 0, 220, 0);

        var track = At(Node(row, "Track"), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(160, 76));
        Fill(track, NightStyle.SwitchOff, catchesPointers: false);
        Round(track, 38);
        // The lantern-coloured track of the on state, over the dim one.
        var on = Stretch(Node(track, "Knob"));
        toggle.Checkmark = Fill(on, NightStyle.Lantern, catchesPointers: false);
        Round(on, 38);
        var off = At(Node(track, "Off"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(62, 62));
        Fill(off, NightStyle.Mist, catchesPointers: false);
        Round(off, 31);
        var dot = At(Node(track, "OnKnob", active: false), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-7, 0), new Vector2(62, 62));
        Fill(dot, NightStyle.Moon, catchesPointers: false);
        Round(dot, 31);
        toggle.OnValueChanged.AddListener(isOn =>
        {
            off.SetActive(!isOn);
            dot.SetActive(isOn);
        });
        return toggle;
    }

    /// <summary>A rounded text input with a hint shown while empty and a lantern frame while it has the focus.</summary>
    public static InputField MakeInput(SceneObject parent, string name, string hint, bool secret = false)
    {
        var node = Node(parent, name);
        Fill(node, NightStyle.Field);
        Round(node, 22);
        var input = node.AddComponent<InputField>();
        var shown = Label(node, "Text", "", NightStyle.BodySize, NightStyle.FieldText, TextAnchor.MiddleLeft);
        Rect(shown.SceneObject).Stretch(28, 0, 28, 0);
        var placeholder = Label(node, "Placeholder", hint, NightStyle.BodySize, NightStyle.Mist, TextAnchor.MiddleLeft);
        Rect(placeholder.SceneObject).Stretch(28, 0, 28, 0);
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        if (secret) input.ContentType = InputContentType.Password;

        var ring = Stretch(Node(node, "FocusRing", active: false));
        const float edge = 6f;
        foreach (var (side, min, max) in new[]
                 {
                     ("Top", new Vector2(0, 1), new Vector2(1, 1)), ("Bottom", new Vector2(0, 0), new Vector2(1, 0)),
                     ("Left", new Vector2(0, 0), new Vector2(0, 1)), ("Right", new Vector2(1, 0), new Vector2(1, 1)),
                 })
        {
            var bar = Node(ring, side);
            var rt = Rect(bar);
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = min.X == max.X ? new Vector2(edge, -2 * Corner / 2) : new Vector2(-2 * Corner / 2, edge);
            Fill(bar, NightStyle.Lantern, catchesPointers: false);
        }
        var focus = node.AddComponent<FocusRing>();
        focus.input = input;
        focus.ring = ring;
        return input;
    }

    /// <summary>
    /// A hidden band <paramref name="top"/> units below the parent's top, coloured, with a text inset from its edges; it lets
    /// taps through, since it only tells something.
    /// </summary>
    public static SceneObject Banner(SceneObject parent, string name, float top, float height, Vector4 colour, string content,
        float size, Vector4 textColour)
    {
        var band = FromTop(Node(parent, name, active: false), top, height);
        Fill(band, colour, catchesPointers: false);
        var words = Label(band, "Text", content, size, textColour);
        Rect(words.SceneObject).Stretch(24, 8, 24, 8);
        return band;
    }

    /// <summary>A panel covering the whole screen that keeps taps from reaching what lies under it.</summary>
    public static SceneObject Overlay(SceneObject parent, string name, Vector4 colour, bool active)
    {
        var node = Stretch(Node(parent, name, active));
        Fill(node, colour);
        return node;
    }
}
