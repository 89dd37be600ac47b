/*
 * Checks that skipping unneeded layout passes hides no change. The first test lets the screen
 * settle, then alters opacity, text, position and scale one after another and looks for each in
 * the result. The second watches Screen.LayoutStamp, which must stay the same when an object
 * outside the canvas turns and must differ when one inside it is scaled.
 */
using System.Numerics;

namespace Wispwatch.Platform.Tests.Interface;

/// <summary>A layout pass is skipped when nothing changed since the last one: whatever can change must still show.</summary>
public class LayoutSkipTests
{
    [Fact]
    public void Fades_texts_moves_and_turns_made_between_frames_reach_the_next_draw()
    {
        CanvasGroup group = null!;
        Text label = null!;
        Image box = null!;
        using var host = new Wispwatch.Platform.Headless.HeadlessHost(new ScreenRegistry().Add("T", (root, _) =>
        {
            var canvas = Widgets.Canvas(root);
            var panel = Widgets.Panel(canvas.SceneObject, "Panel");
            group = panel.SceneObject.AddComponent<CanvasGroup>();
            label = Widgets.Text(panel.SceneObject, "Label", "one", 32, width: 400, height: 100);
            box = Widgets.Image(panel.SceneObject, "Box", null, 100, 100);
        }));
        host.Open("T");
        // Lets frames pass without a change, so that the edits below meet a layout that has
        // already settled.
        host.Step(3);
        Assert.Equal(1f, box.DrawColour.W);

        group.Alpha = 0.25f;
        host.Step();
        Assert.Equal(0.25f, box.DrawColour.W);
        // Finds the same box through the draw list, so the faded alpha must also hold for what is
        // handed over for drawing.
        Assert.Equal(0.25f, host.Layout.DrawOrder(host.Screen).OfType<Image>().Single(i => i == box).DrawColour.W);

        label.Content = "one two three four five six seven eight nine ten eleven";
        host.Step();
        Assert.True(label.Lines.Count > 1);

        var before = box.RectTransform.ScreenRect;
        box.RectTransform.AnchoredPosition = new Vector2(200, 0);
        // Read without a step in between: the rectangle is brought up to date when it is asked
        // for, not only once per frame.
        Assert.NotEqual(before, box.RectTransform.ScreenRect);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        // The move changed the position but not the width, so the width taken before it still
        // serves as the base for the doubling.
        Assert.Equal(before.Width * 2, box.RectTransform.ScreenRect.Width, 3);
    }

    [Fact]
    public void A_three_dimensional_object_turning_every_frame_does_not_make_the_interface_lay_out_again()
    {
        SceneObject spinner = null!;
        Text label = null!;
        using var host = new Wispwatch.Platform.Headless.HeadlessHost(new ScreenRegistry().Add("T", (root, _) =>
        {
            spinner = root.CreateChild("Spinner");
            label = Widgets.Text(Widgets.Canvas(root).SceneObject, "Label", "still", 32);
        }));
        host.Open("T");
        host.Step();
        int stamp = host.Screen.LayoutStamp;
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        // The spinner hangs on the screen root beside the canvas, so neither its turn nor its
        // scale can affect a widget.
        spinner.Transform.LocalScale = new Vector3(3);
        host.Step();
        Assert.Equal(stamp, host.Screen.LayoutStamp);
        // The counter-check: the same kind of change on a canvas object alters the stamp at once,
        // so the equality above does not come from a stamp that never moves.
        label.Transform.LocalScale = new Vector3(2);
        Assert.NotEqual(stamp, host.Screen.LayoutStamp);
    }
}
