/*
 * Builds the demo screen's interface in one pass: a header and a location strip at the top, a
 * control panel at the bottom. The widgets work through listeners that capture locals of Build,
 * such as the greeting, the tap count and the light, so this state lives as long as the widgets do
 * and starts afresh with each Build. The name alone is kept beyond that, in the host's settings.
 * Label and Place hold the shared positioning rules.
 */
using System.Numerics;
using Wispwatch.Platform;

namespace Wispwatch.App;

/// <summary>The widgets of the demo screen: a title, the date service's answer, a name input, a tap counter that beeps, and a switch (the sun: off, night falls) and a slider for the light.</summary>
internal static class DemoInterface
{
    private static readonly Vector4 Ink = new(0.1f, 0.1f, 0.14f, 1f);
    private static readonly Vector4 Paper = new(1f, 1f, 1f, 0.92f);
    private static readonly Vector4 Accent = new(0.95f, 0.55f, 0.15f, 1f);

    public static void Build(SceneObject root, EngineHost host, Light light, Uri? dateServiceBaseAddress)
    {
        var canvas = Widgets.Canvas(root, "Canvas", 1080, 1920, match: 0f).SceneObject;

        var header = Widgets.Panel(canvas, "Header", new Vector4(0.08f, 0.1f, 0.16f, 0.78f));
        header.RectTransform.AnchorMin = new Vector2(0, 1);
        header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RectTransform.SizeDelta = new Vector2(0, 250);
        header.RectTransform.AnchoredPosition = Vector2.Zero;
        var title = Widgets.Text(header.SceneObject, "Title", "Wispwatch", 96, TextAnchor.MiddleCenter, 1000, 120);
        Place(title.RectTransform, 0.5f, 1f, 0, -80);
        title.Bold = true;
        title.Colour = Vector4.One;
        var date = Widgets.Text(header.SceneObject, "DateText", "Asking the date service…", 40, TextAnchor.MiddleCenter, 1000, 60);
        Place(date.RectTransform, 0.5f, 1f, 0, -180);
        date.Colour = new Vector4(0.85f, 0.9f, 1f, 1f);
        // The label component looks for a Text on its own scene object, so it must be attached to
        // this one.
        date.SceneObject.AddComponent<DateServiceLabel>().BaseAddress = dateServiceBaseAddress;

        var strip = Widgets.Panel(canvas, "LocationStrip", new Vector4(0.08f, 0.1f, 0.16f, 0.55f));
        strip.RectTransform.AnchorMin = new Vector2(0, 1);
        strip.RectTransform.AnchorMax = new Vector2(1, 1);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1);
        strip.RectTransform.SizeDelta = new Vector2(0, 100);
        // The offset equals the header's height of 250, so the strip begins where the header ends;
        // change the two together.
        strip.RectTransform.AnchoredPosition = new Vector2(0, -250);
        var where = Widgets.Text(strip.SceneObject, "LocationText", "Where are you?", 38, TextAnchor.MiddleLeft, 640, 80);
        Place(where.RectTransform, 0.62f, 0.5f, 0, 0);
        where.Colour = Vector4.One;
        // Created before the button, which needs its Locate method as the tap handler.
        var locator = strip.SceneObject.AddComponent<DemoLocator>();
        locator.Output = where;
        var locate = Widgets.Button(strip.SceneObject, "LocateButton", "Where am I?", locator.Locate, 300, 76);
        Place(locate.RectTransform, 0.16f, 0.5f, 0, 0);
        // The ! marks rely on Widgets.Button putting an Image on its object and a Text on a child
        // named "Text"; if either were missing, Build would fail here.
        locate.SceneObject.GetComponent<Image>()!.Colour = Accent;
        locate.SceneObject.FindChild("Text")!.GetComponent<Text>()!.Colour = Vector4.One;

        var panel = Widgets.Panel(canvas, "Controls", Paper);
        panel.RectTransform.AnchorMin = new Vector2(0, 0);
        panel.RectTransform.AnchorMax = new Vector2(1, 0);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so -80 is a margin: on a 1080 wide canvas the panel is
        // 1000 wide.
        panel.RectTransform.SizeDelta = new Vector2(-80, 620);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 40);
        var p = panel.SceneObject;

        var greeting = Label(p, "Greeting", host.Settings.GetString("Name") is { Length: > 0 } saved ? $"Hello, {saved}!" : "Hello!", 0.5f, -60, 56);
        var name = Widgets.InputField(p, "NameInput", "Your name", 860, 100);
        Place(name.RectTransform, 0.5f, 1f, 0, -160);
        name.TextComponent!.Colour = Ink;
        // Fills in the saved name without raising change events, as nobody has edited anything
        // yet.
        name.SetTextWithoutNotify(host.Settings.GetString("Name"));
        var nameBackground = name.SceneObject.GetComponent<Image>()!;
        nameBackground.Colour = new Vector4(0.93f, 0.94f, 0.97f, 1f);
        // Flush follows SetString so that it covers the name just entered. Clearing the field
        // stores an empty string, and the greeting goes back to "Hello!", as it would on the next
        // Build.
        name.OnEndEdit.AddListener(text =>
        {
            host.Settings.SetString("Name", text);
            host.Settings.Flush();
            greeting.Content = text.Length > 0 ? $"Hello, {text}!" : "Hello!";
        });

        int taps = 0;
        var count = Label(p, "TapCount", "Taps: 0", 0.72f, -300, 48);
        // Narrows the label from 900 so it stays beside the button: with centred pivots on a 1000
        // wide panel it spans 520 to 920, and the button 80 to 460.
        count.RectTransform.SizeDelta = new Vector2(400, 90);
        // Declared before the button because the tap handler captures it, but filled in afterwards
        // because the source sits on the button's own object. The handler reads the variable at
        // tap time, so it sees the later value.
        AudioSource? click = null;
        var button = Widgets.Button(p, "TapButton", "Tap me", () =>
        {
            count.Content = $"Taps: {++taps}";
            click?.Play();
        }, 380, 110);
        click = button.SceneObject.AddComponent<AudioSource>();
        click.Clip = host.Loader.LoadSound("Sounds/Beep");
        Place(button.RectTransform, 0.27f, 1f, 0, -300);
        button.SceneObject.GetComponent<Image>()!.Colour = Accent;
        button.SceneObject.FindChild("Text")!.GetComponent<Text>()!.Colour = Vector4.One;

        Label(p, "LightLabel", "Light", 0.2f, -440, 48).RectTransform.SizeDelta = new Vector2(300, 80);
        var lightSwitch = Widgets.Toggle(p, "LightSwitch", isOn: true, size: 90);
        Place(lightSwitch.RectTransform, 0.45f, 1f, 0, -440);
        lightSwitch.SceneObject.GetComponent<Image>()!.Colour = new Vector4(0.85f, 0.87f, 0.9f, 1f);
        // Switching off leaves Intensity alone, so switching on again brings back the slider's
        // last setting.
        lightSwitch.OnValueChanged.AddListener(on =>
        {
            light.Enabled = on;
            DemoSky.Set(host.Rendering, night: !on);
        });

        // Starts at the light's present intensity, so the handle agrees with the scene before
        // anyone moves it.
        var slider = Widgets.Slider(p, "LightSlider", 0f, 2f, light.Intensity, 820, 60);
        Place(slider.RectTransform, 0.5f, 1f, 0, -550);
        slider.OnValueChanged.AddListener(v => light.Intensity = v);
    }

    private static Text Label(SceneObject parent, string name, string content, float anchorX, float y, int size)
    {
        var text = Widgets.Text(parent, name, content, size, TextAnchor.MiddleCenter, 900, 80);
        Place(text.RectTransform, anchorX, 1f, 0, y);
        text.Colour = Ink;
        // Labels take no pointer hits, so they cannot block a control they overlap.
        text.RaycastTarget = false;
        return text;
    }

    private static void Place(RectTransform rt, float anchorX, float anchorY, float x, float y)
    {
        // Equal anchors pin the element to one point of its parent, so SizeDelta remains its plain
        // size. With anchorY 1, y counts down from the top edge: -160 is 160 units below it.
        rt.AnchorMin = rt.AnchorMax = new Vector2(anchorX, anchorY);
        rt.AnchoredPosition = new Vector2(x, y);
    }
}
