/*
 * Exercises buttons, toggles, sliders, text inputs, scroll views and opacity groups through the
 * same simulated host a user's touches and keys would go through. Each test creates its widgets in
 * the callback passed to Run, which has finished by the time Run returns, so the captured
 * variables can be used straight away. Input then goes in by widget name or pixel position, and
 * the test reads the widget's state or a list filled by its listeners. Canvas units are half a
 * pixel, which the slider and scrolling numbers rely on.
 */
using System.Numerics;
using static Wispwatch.Platform.Tests.Interface.InterfaceFixture;

namespace Wispwatch.Platform.Tests.Interface;

public class WidgetTests
{
    /// <summary>
    /// Three taps give one click. The second is stopped by the button's own flag; for the third
    /// that flag is back on, but a group on the same object switches interaction off.
    /// </summary>
    [Fact]
    public void A_button_calls_its_listeners_on_a_tap_only_while_interactable()
    {
        int clicks = 0;
        Button? button = null;
        using var host = Run((root, _) => button = Widgets.Button(Canvas(root).SceneObject, "Go", "Go", () => clicks++));
        host.Tap("Go");
        Assert.Equal(1, clicks);
        button!.Interactable = false;
        host.Tap("Go");
        Assert.Equal(1, clicks);
        button.Interactable = true;
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Tap("Go");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_is_tinted_while_pressed()
    {
        Button? button = null;
        using var host = Run((root, _) => button = Widgets.Button(Canvas(root).SceneObject, "Go", "Go"));
        var graphic = button!.TargetGraphic!;
        // Press and release go into separate steps because the tint is only observable between
        // them; a full tap would already have put it back to white.
        host.Pointer.QueuePointerDown(0, host.PointOf("Go"));
        host.Step();
        Assert.Equal(button.PressedColour, graphic.Tint);
        host.Pointer.QueuePointerUp(0, host.PointOf("Go"));
        host.Step();
        Assert.Equal(Vector4.One, graphic.Tint);
    }

    [Fact]
    public void A_switch_flips_on_a_tap_and_tells_its_listeners()
    {
        var heard = new List<bool>();
        Toggle? toggle = null;
        using var host = Run((root, _) =>
        {
            toggle = Widgets.Toggle(Canvas(root).SceneObject, "PowerMap");
            toggle.OnValueChanged.AddListener(heard.Add);
        });
        host.Tap("PowerMap");
        Assert.True(toggle!.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        host.Tap("PowerMap");
        // The silent setter turns the switch on without a call, and assigning the same value
        // afterwards is no change, so the list keeps just the two taps: true, then false.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag()
    {
        var heard = new List<float>();
        Slider? slider = null;
        using var host = Run((root, _) =>
        {
            slider = Widgets.Slider(Canvas(root).SceneObject, "Volume", 0, 10, 0, width: 1000, height: 80);
            slider.WholeNumbers = true;
            slider.OnValueChanged.AddListener(heard.Add);
        });
        // The slider spans x 20..520 px on the 540 px screen.
        host.TapAt(new Vector2(270, 480));
        // The tap lies at (270 - 20) / 500 = 0.5 of the track, and half of the range 0 to 10 is 5.
        Assert.Equal(5f, slider!.Value);
        // The drag ends 80 px beyond the right end of the track, so the value must stop at the
        // maximum instead of following the pointer to 11.6.
        host.DragAt(new Vector2(270, 480), new Vector2(600, 480), frames: 4);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(10f, heard[^1]);
        host.Step();
        // The fill's right anchor is the value as a fraction of the range, 10 / 10 = 1.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        // Assignments from code are held to the range as well, so -3 becomes the minimum.
        slider.Value = -3;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void An_input_takes_the_focus_on_a_tap_and_edits_text()
    {
        var changes = new List<string>();
        var ended = new List<string>();
        InputField? name = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root).SceneObject;
            name = Widgets.InputField(canvas, "nameField", "Your name");
            name.OnValueChanged.AddListener(changes.Add);
            name.OnEndEdit.AddListener(ended.Add);
            // Moved 250 px below the middle so that it does not lie over the input, which stays
            // centred.
            Widgets.Button(canvas, "Elsewhere", "x").RectTransform.AnchoredPosition = new Vector2(0, -500);
        });
        Assert.False(name!.IsFocused);
        Assert.True(name.Placeholder!.Enabled);
        host.Tap("nameField");
        Assert.True(name.IsFocused);
        host.Type("Anna");
        host.PressKey(Key.Backspace);
        host.Type("e");
        Assert.Equal("Anne", name.Text);
        Assert.Equal("Anne", name.TextComponent!.Content);
        Assert.False(name.Placeholder.Enabled);
        // Every typed character and the backspace report the whole text, giving six entries for
        // "Anna", one deletion and "e".
        Assert.Equal(new[] { "A", "An", "Ann", "Anna", "Ann", "Anne" }, changes);
        // Tapping another widget takes the focus away and reports the finished text once. Typing
        // with no focused input then throws rather than being dropped.
        host.Tap("Elsewhere");
        Assert.False(name.IsFocused);
        Assert.Equal(new[] { "Anne" }, ended);
        Assert.Throws<InvalidOperationException>(() => host.Type("more"));
    }

    [Fact]
    public void Enter_ends_a_one_line_input_and_limits_and_masks_apply()
    {
        InputField? pass = null;
        using var host = Run((root, _) =>
        {
            pass = Widgets.InputField(Canvas(root).SceneObject, "passwordField");
            pass.ContentType = InputContentType.Password;
            pass.CharacterLimit = 8;
        });
        // Focus is taken from code, with no tap and no step in between.
        pass!.ActivateInputField();
        Assert.True(pass.IsFocused);
        host.Type("secret-password\u0007");
        // The limit cuts the input after eight characters. Text keeps the real characters while
        // the visible component shows one asterisk for each.
        Assert.Equal("secret-p", pass.Text);
        Assert.Equal("********", pass.TextComponent!.Content);
        host.PressKey(Key.Enter);
        Assert.False(pass.IsFocused);
    }

    [Fact]
    public void A_hidden_input_loses_the_focus()
    {
        InputField? field = null;
        using var host = Run((root, _) => field = Widgets.InputField(Canvas(root).SceneObject, "contactField"));
        host.Tap("contactField");
        field!.SceneObject.SetActive(false);
        // The focus is checked after a step, and both the field and the host's pointer system must
        // have let go of it.
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Null(host.Pointer.FocusedInput);
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom. The drags start on row buttons, so a button must
    /// leave dragging to the scroll view around it.
    /// </summary>
    [Fact]
    public void A_scroll_view_moves_its_content_by_drag_and_keeps_it_inside()
    {
        ScrollRect? scroll = null;
        using var host = Run((root, _) =>
        {
            scroll = Widgets.ScrollView(Canvas(root).SceneObject, "List", 800, 800);
            for (int i = 0; i < 10; i++)
            {
                var row = Widgets.Button(scroll.Content!.SceneObject, "Row" + i, "Area " + i, height: 200);
            }
        });
        // 10 rows of 200 units in an 800-unit view: 1200 units (600 px) of travel.
        Assert.Equal(1f, scroll!.VerticalNormalizedPosition, 3);
        // Row9 lies at 1800 to 2000 units, outside the visible 0 to 800, and the host refuses to
        // tap what cannot be reached.
        Assert.Throws<InvalidOperationException>(() => host.Tap("Row9"));
        // 300 px are 600 units, half of the travel. The view then shows 600 to 1400 units, so the
        // next drag starts on Row5 (1000 to 1200), as Row1 has scrolled out.
        host.Drag("Row1", new Vector2(0, 300), frames: 5);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 2);
        // 2000 px is far more than the 300 px left, so the content must stop at its end.
        host.Drag("Row5", new Vector2(0, 2000), frames: 5);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        int clicks = 0;
        host.Get("Row9").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        host.Tap("Row9");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The listener is bound to the template's own counter. Cloning has to redirect it to the
    /// counter in the copy, or pressing the copy would count on the template.
    /// </summary>
    [Fact]
    public void Cloned_templates_call_their_own_copies()
    {
        using var host = Run((root, _) => Canvas(root));
        var template = new SceneObject("Row");
        template.AddComponent<RectTransform>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        button.OnClick.AddListener(counter.Count);
        var copy = template.Clone(host.Get("Canvas"));
        host.Step();
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks { get; private set; }
        public void Count() => Clicks++;
    }

    /// <summary>
    /// Characters are filtered one by one. In "-12-3.5" an integer keeps the leading minus and
    /// drops the second minus and the point, giving "-1235"; a decimal keeps its first point only.
    /// Pin text is masked on display but stored as typed digits.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "a-1.b 2", "a-1.b 2", "a-1.b 2")]
    [InlineData(InputContentType.Pin, "12a34", "1234", "****")]
    [InlineData(InputContentType.IntegerNumber, "-12-3.5", "-1235", "-1235")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.3", "-1.23", "-1.23")]
    [InlineData(InputContentType.Alphanumeric, "ab c!9", "abc9", "abc9")]
    public void Content_types_filter_and_mask_what_is_typed(InputContentType type, string typed, string text, string shown)
    {
        InputField? field = null;
        using var host = Run((root, _) =>
        {
            field = Widgets.InputField(Canvas(root).SceneObject, "Code");
            field.ContentType = type;
        });
        host.Tap("Code");
        host.Type(typed);
        Assert.Equal(text, field!.Text);
        Assert.Equal(shown, field.TextComponent!.Content);
    }

    [Fact]
    public void The_caret_moves_with_the_arrow_keys_and_text_goes_in_at_the_caret()
    {
        InputField? field = null;
        using var host = Run((root, _) => field = Widgets.InputField(Canvas(root).SceneObject, "Name"));
        host.Tap("Name");
        host.Type("Ana");
        // The caret goes from 3 to 2, so the next "n" makes "Anna". Home and Delete then remove
        // the "A" in front of the caret, which stays at 0.
        host.PressKey(Key.Left);
        host.Type("n");
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);
        Assert.Equal("nna", field!.Text);
        Assert.Equal(0, field.CaretPosition);
        host.PressKey(Key.End);
        host.PressKey(Key.Backspace);
        Assert.Equal("nn", field.Text);
    }

    /// <summary>
    /// Outer gives 0.5, Inner 0.5 × 0.5 = 0.25, and Label 0.8 × 0.25 = 0.2 through its own colour.
    /// Own ignores its parents and stays at 1.
    /// </summary>
    [Fact]
    public void Opacity_groups_multiply_down_the_tree_until_one_ignores_its_parents()
    {
        Image? outer = null, inner = null;
        Text? label = null;
        Button? own = null;
        int clicks = 0;
        using var host = Run((root, _) =>
        {
            outer = Widgets.Panel(Canvas(root).SceneObject, "Outer");
            var g = outer.SceneObject.AddComponent<CanvasGroup>();
            g.Alpha = 0.5f;
            g.Interactable = false;
            inner = Widgets.Image(outer.SceneObject, "Inner", null, 400, 400);
            inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            label = Widgets.Text(inner.SceneObject, "Label", "half of half");
            label.Colour = new Vector4(1, 1, 1, 0.8f);
            own = Widgets.Button(outer.SceneObject, "Own", "Own", () => clicks++);
            own.RectTransform.AnchoredPosition = new Vector2(0, -300);
            own.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        });
        Assert.Equal(0.5f, outer!.EffectiveColour.W, 4);
        Assert.Equal(0.25f, inner!.EffectiveColour.W, 4);
        Assert.Equal(0.2f, label!.EffectiveColour.W, 4);
        Assert.Equal(1f, own!.TargetGraphic!.EffectiveColour.W, 4);

        host.Tap("Own");
        Assert.Equal(1, clicks); // the outer group's "not interactable" stops at the group that ignores its parents

        // A disabled group drops out of the product, leaving 0.8 × 0.5 = 0.4. No step is run, so
        // the colour must be right as soon as it is read.
        host.Get("Inner").GetComponent<CanvasGroup>()!.Enabled = false;
        Assert.Equal(0.4f, label.EffectiveColour.W, 4);
        host.Get("Outer").GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.False(host.IsVisible("Label"));
        Assert.True(host.IsVisible("Own"));
    }
}
