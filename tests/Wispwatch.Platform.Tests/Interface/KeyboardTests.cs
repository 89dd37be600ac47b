/*
 * Drives a small form with simulated keys and checks focus, submitting, going back and the
 * scrolling of one-line inputs. Open builds the same page for each test and returns it as a Form,
 * whose fields hold the widgets and whose counters are raised by the button actions. Keys and taps
 * go through the host, and the tests read the result from IsFocused, the counters and the text
 * shown. Creation order matters in the layout, because later siblings lie over earlier ones.
 */
using System.Numerics;
using Wispwatch.Platform;
using static Wispwatch.Platform.Tests.Interface.InterfaceFixture;

namespace Wispwatch.Platform.Tests.Interface;

/// <summary>The keyboard as a phone's: Tab between the inputs a finger could reach, Enter submits, Escape is Back; one-line inputs scroll.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Filled by the layout callback in Open, which runs before Open returns; the null!
    /// initialisers hold only until then.
    /// </summary>
    private sealed class Form
    {
        public InputField First = null!, Second = null!, Covered = null!;
        public Button Close = null!, Save = null!;
        public SceneObject Panel = null!, Dialog = null!;
        public int Saved, Closed, DialogClosed;
    }

    /// <summary>A panel with two inputs and Save; an input on the page below it, covered; and a hidden dialog over everything.</summary>
    private static (Platform.Headless.HeadlessHost Host, Form Form) Open()
    {
        var f = new Form();
        var host = Run((root, _) =>
        {
            var canvas = Canvas(root).SceneObject;
            // Created before the panel that is stretched over the whole canvas, so it lies
            // underneath and no finger could reach it.
            f.Covered = Widgets.InputField(canvas, "Covered");
            f.Panel = Widgets.Panel(canvas, "Panel").SceneObject;
            f.Panel.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
            f.First = Widgets.InputField(f.Panel, "First");
            f.First.RectTransform.AnchoredPosition = new Vector2(0, 300);
            f.Second = Widgets.InputField(f.Panel, "Second");
            f.Second.RectTransform.AnchoredPosition = new Vector2(0, 100);
            f.Save = Widgets.Button(f.Panel, "Save", "Save", () => f.Saved++);
            f.Save.RectTransform.AnchoredPosition = new Vector2(0, -100);
            f.Close = Widgets.Button(f.Panel, "Close", "Close", () => { f.Closed++; f.Panel.SetActive(false); });
            f.Close.RectTransform.AnchoredPosition = new Vector2(0, -300);
            // Ties Escape to the Close button, so going back runs the same action as a tap: it
            // counts and hides the panel.
            f.Panel.AddComponent<BackKeyTarget>().Button = f.Close;
            // Enter in the first input raises OnSubmit, which presses Save, which raises Saved.
            f.First.OnSubmit.AddListener(_ => f.Save.Press());

            // Comes after Panel under the same canvas, so once it is shown it is the front-most
            // target for Escape.
            f.Dialog = Widgets.Panel(canvas, "Dialog").SceneObject;
            var dialogClose = Widgets.Button(f.Dialog, "DialogClose", "Close", () => { f.DialogClosed++; f.Dialog.SetActive(false); });
            f.Dialog.AddComponent<BackKeyTarget>().Button = dialogClose;
            f.Dialog.SetActive(false);
        });
        return (host, f);
    }

    [Fact]
    public void Tab_and_Shift_Tab_go_round_the_inputs_a_finger_could_reach()
    {
        var (host, f) = Open();
        using var _ = host;

        host.PressKey(Key.Tab);
        Assert.True(f.First.IsFocused);
        host.PressKey(Key.Tab);
        Assert.True(f.Second.IsFocused);
        Assert.False(f.First.IsFocused);
        // Focus is on the last reachable input here. The step must both wrap round and pass over
        // Covered, which is active and differs only in being hidden behind the panel.
        host.PressKey(Key.Tab);
        Assert.True(f.First.IsFocused, "Tab went to the input the panel covers, or did not go round");
        // Going backwards from the first input wraps to the last one.
        host.PressKey(Key.BackTab);
        Assert.True(f.Second.IsFocused);
        Assert.False(f.Covered.IsFocused);
    }

    [Fact]
    public void Enter_submits_the_form_and_Escape_first_ends_typing_then_closes_the_front_most_panel()
    {
        var (host, f) = Open();
        using var _ = host;

        host.Tap("First");
        host.Type("Ada");
        host.PressKey(Key.Enter);
        Assert.Equal(1, f.Saved);
        Assert.False(f.First.IsFocused);

        host.Tap("Second");
        // Opened while Second still has the focus, so the next Escape has two things it could end.
        // Typing goes first and DialogClosed stays 0; only the second Escape reaches the dialog.
        f.Dialog.SetActive(true);
        host.PressKey(Key.Escape);
        Assert.False(f.Second.IsFocused);
        Assert.Equal(0, f.DialogClosed);
        host.PressKey(Key.Escape);
        Assert.Equal(1, f.DialogClosed);
        Assert.Equal(0, f.Closed);
        host.PressKey(Key.Escape);
        Assert.Equal(1, f.Closed);
        Assert.False(f.Panel.ActiveSelf);
        // Dialog and panel are both hidden now, so Escape finds no target and the count stays at
        // 1.
        host.PressKey(Key.Escape);
        Assert.Equal(1, f.Closed);
    }

    [Fact]
    public void A_one_line_input_shows_the_part_around_the_caret_and_its_start_when_not_focused()
    {
        var (host, f) = Open();
        using var _ = host;
        var text = f.First.TextComponent!;

        host.Tap("First");
        host.Type("Ada Augusta Lovelace, Countess of Lovelace, who wrote the first program");
        host.Step();
        var width = text.RectTransform.Rect.Width;

        Assert.Single(text.Lines);
        Assert.True(f.First.VisibleStart > 0, "a long text did not scroll");
        // The text component holds only the visible slice, not the whole value: with the caret at
        // the end, the slice starts past 0 and still ends with the last word.
        Assert.EndsWith("program", text.Content);
        Assert.True(text.Measurer.LineWidth(text.Content, text.FontSize) <= width + 1e-3f);

        host.PressKey(Key.Home);
        Assert.Equal(0, f.First.VisibleStart);
        Assert.StartsWith("Ada", text.Content);

        // End scrolls the text away from its start again. Without it VisibleStart would still be 0
        // from Home, and the check after the focus moves on would prove nothing.
        host.PressKey(Key.End);
        host.Tap("Second");
        Assert.Equal(0, f.First.VisibleStart);
        Assert.StartsWith("Ada Augusta", text.Content);
    }
}
