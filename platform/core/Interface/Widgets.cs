using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Builds common widgets as small trees, the way screen layouts use them. Every widget gets a <see cref="RectTransform"/>
/// (centred, 160 × 40 canvas units unless stated); place it afterwards through its rectangle.
/// </summary>
public static class Widgets
{
    /// <summary>A canvas over the whole screen with a scaler for a reference resolution (0 = match width, 1 = match height).</summary>
    public static Canvas Canvas(SceneObject parent, string name = "Canvas", float referenceWidth = 1080, float referenceHeight = 1920, float match = 0f, int sortOrder = 0)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An empty widget (a container).</summary>
    public static RectTransform Rect(SceneObject parent, string name, float width = 160, float height = 40)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>An empty widget stretched over its whole parent.</summary>
    public static RectTransform Stretched(SceneObject parent, string name)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>A coloured panel stretched over its whole parent.</summary>
    public static Image Panel(SceneObject parent, string name, Vector4? colour = null)
    {
        var rt = Stretched(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Colour = colour ?? new Vector4(1, 1, 1, 1);
        return image;
    }

    /// <summary>A picture (or plain colour) of the given size.</summary>
    public static Image Image(SceneObject parent, string name, Texture? picture = null, float width = 160, float height = 160)
    {
        var rt = Rect(parent, name, width, height);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Picture = picture;
        return image;
    }

    /// <summary>A texture view of the given size.</summary>
    public static RawImage RawImage(SceneObject parent, string name, Texture? texture = null, float width = 160, float height = 160)
    {
        var rt = Rect(parent, name, width, height);
        var raw = rt.SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;
        return raw;
    }

    /// <summary>A text of the given size.</summary>
    public static Text Text(SceneObject parent, string name, string content, int fontSize = 32, TextAnchor alignment = TextAnchor.MiddleCenter, float width = 160, float height = 40)
    {
        var rt = Rect(parent, name, width, height);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Colour = new Vector4(0.1f, 0.1f, 0.1f, 1f);
        return text;
    }

    /// <summary>A button with a background and a label child named "Text" stretched over it.</summary>
    public static Button Button(SceneObject parent, string name, string label, Action? onClick = null, float width = 160, float height = 40)
    {
        var rt = Rect(parent, name, width, height);
        var background = rt.SceneObject.AddComponent<Image>();
        background.Colour = Vector4.One;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var text = Text(rt.SceneObject, "Text", label, (int)MathF.Max(8, height * 0.45f));
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An on/off switch: a background with a child "Checkmark" shown while on.</summary>
    public static Toggle Toggle(SceneObject parent, string name, bool isOn = false, float size = 40)
    {
        var rt = Rect(parent, name, size, size);
        var background = rt.SceneObject.AddComponent<Image>();
        var mark = Image(rt.SceneObject, "Checkmark", null, size * 0.6f, size * 0.6f);
        mark.Colour = new Vector4(0.2f, 0.6f, 0.2f, 1f);
        mark.RaycastTarget = false;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a background, "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0, float width = 300, float height = 40)
    {
        var rt = Rect(parent, name, width, height);
        var background = rt.SceneObject.AddComponent<Image>();
        background.Colour = new Vector4(0.8f, 0.8f, 0.8f, 1f);
        var fillArea = Stretched(rt.SceneObject, "Fill Area");
        var fill = Panel(fillArea.SceneObject, "Fill", new Vector4(0.3f, 0.5f, 0.9f, 1f));
        fill.RaycastTarget = false;
        var handleArea = Stretched(rt.SceneObject, "Handle Slide Area");
        var handle = Image(handleArea.SceneObject, "Handle", null, height, height);
        handle.RectTransform.AnchorMin = new Vector2(0, 0);
        handle.RectTransform.AnchorMax = new Vector2(0, 1);
        handle.RectTransform.SizeDelta = new Vector2(height, 0);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A text input: a background with children "Placeholder" and "Text".</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", float width = 400, float height = 60)
    {
        var rt = Rect(parent, name, width, height);
        var background = rt.SceneObject.AddComponent<Image>();
        int fontSize = (int)MathF.Max(8, height * 0.5f);
        var hint = Text(rt.SceneObject, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(10, 4, 10, 4);
        hint.Colour = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        hint.RaycastTarget = false;
        var text = Text(rt.SceneObject, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(10, 4, 10, 4);
        text.RaycastTarget = false;
        var input = rt.SceneObject.AddComponent<InputField>();
        input.TargetGraphic = background;
        input.TextComponent = text;
        input.Placeholder = hint;
        return input;
    }

    /// <summary>
    /// A vertical scroll view: a "Viewport" child (stretched, clipping) holding a "Content" child anchored to its top that
    /// stacks its children and grows with them.
    /// </summary>
    public static ScrollRect ScrollView(SceneObject parent, string name, float width = 400, float height = 600)
    {
        var rt = Rect(parent, name, width, height);
        var background = rt.SceneObject.AddComponent<Image>();
        background.Colour = new Vector4(1, 1, 1, 0.2f);
        var viewport = Stretched(rt.SceneObject, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Rect(viewport.SceneObject, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }
}
