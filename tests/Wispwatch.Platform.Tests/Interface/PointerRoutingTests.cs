/*
 * Checks which object receives a press, drag or release when widgets overlap, are hidden or
 * clipped, or are missed so that the 3D scene gets its turn. Each test builds a small scene in the
 * callback given to Run, feeds the host taps, drags or queued events, and compares the ordered
 * call names kept by a Recorder. Queued events take effect on the next Step. Positions are screen
 * pixels with y growing upwards, while widget sizes are canvas units worth half a pixel, so (270,
 * 480) is both mid-screen and the middle of a widget left unmoved.
 */
using System.Numerics;
using static Wispwatch.Platform.Tests.Interface.InterfaceFixture;

namespace Wispwatch.Platform.Tests.Interface;

public class PointerRoutingTests
{
    /// <summary>Records the pointer calls it receives.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Names are appended in arrival order and never cleared, so a test that taps twice has to
        /// count on from the first tap's entries.
        /// </summary>
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Null until the first press; only the down handler writes it, so a later move or release
        /// leaves the pressed point in place.
        /// </summary>
        public Vector3? LastWorldPoint { get; private set; }
        public void OnPointerDown(PointerEventData e) { Calls.Add("down"); LastWorldPoint = e.WorldPosition; }
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    /// <summary>Answers every ray with one 3D object.</summary>
    private sealed class OneObjectWorld(string name) : IWorldPointerTarget
    {
        /// <summary>
        /// The screen point is folded into the world point (x to x, y to z), which lets a test
        /// recognise its own tap in the result. A name missing from the scene gives a null object
        /// and counts as a miss.
        /// </summary>
        public bool TryHit(Screen screen, Vector2 screenPoint, out SceneObject hitObject, out Vector3 worldPoint)
        {
            hitObject = screen.FindDeep(name)!;
            worldPoint = new Vector3(screenPoint.X, 0, screenPoint.Y);
            return hitObject != null;
        }
    }

    /// <summary>
    /// The image makes the square hittable and the Recorder on the same object listens. The default
    /// 400 units cover 200 px, from x 170 to 370 around the middle.
    /// </summary>
    private static Recorder Square(SceneObject parent, string name, float size = 400)
    {
        var image = Widgets.Image(parent, name, null, size, size);
        return image.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void The_later_sibling_is_in_front()
    {
        Recorder? back = null, front = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            back = Square(canvas.SceneObject, "Back");
            front = Square(canvas.SceneObject, "Front");
        });
        host.TapAt(new Vector2(270, 480));
        Assert.Empty(back!.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, front!.Calls);
    }

    /// <summary>
    /// The overlay is created first, so tree order alone would put it behind; sort order 5 against
    /// 0 has to decide.
    /// </summary>
    [Fact]
    public void A_higher_sort_order_canvas_is_in_front_whatever_the_tree_order()
    {
        Recorder? top = null, bottom = null;
        using var host = Run((root, _) =>
        {
            top = Square(Canvas(root, sortOrder: 5, name: "Overlay").SceneObject, "Top");
            bottom = Square(Canvas(root, sortOrder: 0, name: "Base").SceneObject, "Bottom");
        });
        host.TapAt(new Vector2(270, 480));
        Assert.Contains("click", top!.Calls);
        Assert.Empty(bottom!.Calls);
    }

    [Fact]
    public void A_group_that_lets_pointers_through_exposes_what_is_behind()
    {
        Recorder? back = null, front = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            back = Square(canvas.SceneObject, "Back");
            front = Square(canvas.SceneObject, "Front");
            // The group sits on Front itself, so its own image stops taking hits and the tap falls
            // through to the earlier sibling.
            front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        });
        host.TapAt(new Vector2(270, 480));
        Assert.Empty(front!.Calls);
        Assert.Contains("click", back!.Calls);
    }

    /// <summary>
    /// Glass is the later sibling and covers the panel, yet must not swallow the tap. Label has no
    /// pointer handlers, so the calls climb to Panel, the nearest ancestor that has them.
    /// </summary>
    [Fact]
    public void A_widget_that_is_not_a_raycast_target_is_passed_over_and_a_parent_handles_its_child()
    {
        Recorder? panel = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            panel = Square(canvas.SceneObject, "Panel");
            var label = Widgets.Text(panel.SceneObject, "Label", "hello");
            var cover = Widgets.Image(canvas.SceneObject, "Glass", null, 400, 400);
            cover.RaycastTarget = false;
        });
        host.Tap("Label");
        Assert.Equal(new[] { "down", "up", "click" }, panel!.Calls);
    }

    [Fact]
    public void Pointers_that_miss_every_widget_reach_the_3D_object_and_its_parents()
    {
        Recorder? onRoot = null, widget = null;
        using var host = Run((root, _) =>
        {
            var spirit = root.CreateChild("Spirit");
            onRoot = spirit.AddComponent<Recorder>();
            spirit.CreateChild("Body");
            widget = Square(Canvas(root).SceneObject, "Button", 100);
        });
        host.Pointer.WorldTarget = new OneObjectWorld("Body");
        host.TapAt(new Vector2(10, 10));
        Assert.Equal(new[] { "down", "up", "click" }, onRoot!.Calls);
        Assert.Equal(new Vector3(10, 0, 10), onRoot.LastWorldPoint);
        // The button spans 100 units, 50 px around the middle, so this tap lands on it and the
        // world must not hear of it: Spirit stays at three calls.
        host.TapAt(new Vector2(270, 480));
        Assert.Equal(3, onRoot.Calls.Count);
        Assert.Contains("click", widget!.Calls);
    }

    [Fact]
    public void Moving_beyond_the_tap_distance_is_a_drag_and_no_tap()
    {
        Recorder? r = null;
        using var host = Run((root, _) => r = Square(Canvas(root).SceneObject, "Pad"));
        // The pointer travels 60 px in 3 frames. The begin call comes right before the first drag,
        // each frame adds one drag, and the release gives up and then end, with no click.
        host.DragAt(new Vector2(270, 480), new Vector2(330, 480), frames: 3);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "up", "end" }, r!.Calls);
    }

    [Fact]
    public void A_small_wobble_is_still_a_tap()
    {
        Recorder? r = null;
        using var host = Run((root, _) => r = Square(Canvas(root).SceneObject, "Pad"));
        // The offset (5, 3) is about 5.8 px long, which stays within the tap distance, so no drag
        // call appears and the click survives.
        host.DragAt(new Vector2(270, 480), new Vector2(275, 483), frames: 2);
        Assert.Equal(new[] { "down", "up", "click" }, r!.Calls);
    }

    [Fact]
    public void Releasing_over_another_widget_is_no_tap_but_the_press_still_ends()
    {
        Recorder? a = null, b = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            a = Square(canvas.SceneObject, "A", 200);
            // An offset of -300 units is 150 px to the left, so A covers x 70 to 170 and B,
            // shifted the other way, x 370 to 470.
            a.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-300, 0);
            b = Square(canvas.SceneObject, "B", 200);
            b.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0);
        });
        host.Pointer.QueuePointerDown(0, new Vector2(120, 480));
        // No move is queued: the release itself lies 300 px from the press, and that jump alone
        // must yield begin and drag. All calls stay with A because the press began there.
        host.Pointer.QueuePointerUp(0, new Vector2(420, 480));
        host.Step();
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, a!.Calls);
        Assert.Empty(b!.Calls);
    }

    [Fact]
    public void Hidden_and_clipped_widgets_take_no_pointers()
    {
        Recorder? hidden = null, clipped = null, under = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            under = Square(canvas.SceneObject, "Under", 1080);
            hidden = Square(canvas.SceneObject, "Hidden");
            hidden.SceneObject.SetActive(false);
            var view = Widgets.Rect(canvas.SceneObject, "View", 200, 200);
            view.SceneObject.AddComponent<RectMask>();
            clipped = Square(view.SceneObject, "Clipped", 800);
        });
        // At y 630 the point is inside Clipped's own rectangle (280 to 680) but outside the 100 px
        // high mask (430 to 530), so Under takes the tap. The later tap in the middle is inside
        // the mask and reaches Clipped.
        host.TapAt(new Vector2(270, 480 + 150));
        Assert.Empty(hidden!.Calls);
        Assert.Empty(clipped!.Calls);
        Assert.Contains("click", under!.Calls);
        host.TapAt(new Vector2(270, 480));
        Assert.Contains("click", clipped.Calls);
    }

    [Fact]
    public void Pointer_state_is_readable_by_game_code()
    {
        using var host = Run((root, _) => Canvas(root));
        host.Pointer.QueuePointerDown(3, new Vector2(100, 200));
        host.Step();
        // The same object is read after each later step, so it must be updated in place rather
        // than replaced while the pointer lives.
        var p = host.Pointer.Pointer(3)!;
        Assert.True(p.IsDown && p.WentDownThisFrame && !p.PressedOverWidget);
        host.Pointer.QueuePointerMove(3, new Vector2(130, 200));
        host.Step();
        Assert.Equal(new Vector2(30, 0), p.DeltaThisFrame);
        Assert.False(p.WentDownThisFrame);
        host.Pointer.QueuePointerUp(3, new Vector2(130, 200));
        host.Step();
        Assert.True(p.WentUpThisFrame);
        // A released pointer stays readable for the step that reports its release and is gone
        // after the next one.
        host.Step();
        Assert.Null(host.Pointer.Pointer(3));
    }

    [Fact]
    public void A_tap_that_misses_the_widgets_reaches_a_collider_through_the_main_camera()
    {
        Recorder? spirit = null, widget = null;
        using var host = Run((root, _) =>
        {
            var cam = root.CreateChild("Main Camera");
            cam.Tag = Camera.MainTag;
            cam.AddComponent<Camera>();
            var target = root.CreateChild("TargetObject");
            target.Transform.LocalPosition = new Vector3(0, 0, 10);
            spirit = target.AddComponent<Recorder>();
            var body = target.CreateChild("Body");
            // A cube of side 2 centred at z 10 has its near face at z 9, the depth expected of the
            // world point below.
            body.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            var bar = Widgets.Image(Canvas(root).SceneObject, "Bar", null, 1080, 200);
            // The bar is 100 px high and its centre moves 400 px down to y 80, so it covers y 30
            // to 130.
            bar.RectTransform.AnchoredPosition = new Vector2(0, -800);
            widget = bar.SceneObject.AddComponent<Recorder>();
        });
        host.TapWorld("Body");
        Assert.Equal(new[] { "down", "up", "click" }, spirit!.Calls);
        Assert.Equal(9f, spirit.LastWorldPoint!.Value.Z, 3);
        host.TapAt(new Vector2(270, 100)); // the bar covers the bottom of the screen
        Assert.Equal(3, spirit.Calls.Count);
        Assert.Contains("click", widget!.Calls);
        host.TapAt(new Vector2(20, 900)); // the sky: nothing
        Assert.Equal(3, spirit.Calls.Count);
    }
}
