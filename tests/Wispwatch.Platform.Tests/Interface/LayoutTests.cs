/*
 * Checks the geometry that anchors, scalers, layout groups, fitters, masks and text wrapping
 * produce. Apart from the scaler theory, the tests build a canvas through InterfaceFixture, keep
 * widgets assigned inside the layout callback and compare them with literal values. ScreenRect is
 * in pixels, with y growing upwards from the bottom edge; Rect, offsets and font sizes are in
 * canvas units, worth 0.5 px on the default screen. Some tests step the host after a change, while
 * others read straight away to show that no step is needed.
 */
using System.Numerics;
using static Wispwatch.Platform.Tests.Interface.InterfaceFixture;

namespace Wispwatch.Platform.Tests.Interface;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]
    public void Scaler_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = match };
        // On 1080×2400 the width ratio is 1 and the height ratio 1.25. Halfway in log space that
        // is √(1 × 1.25) = 1.118034, where a plain average would give 1.125. On 540×960 both
        // ratios are 0.5, so the match has no effect.
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Theory]
    // A 400×100 bar 50 units below the top centre of a 1080×1920 design.
    [InlineData(540, 960, 0f, 170f, 885f, 200f, 50f)]
    [InlineData(1080, 2400, 0f, 340f, 2250f, 400f, 100f)]
    // Matching height on a tall phone: the canvas is 864 units wide, 1.25 px per unit.
    [InlineData(1080, 2400, 1f, 290f, 2212.5f, 500f, 125f)]
    public void Top_anchored_widget_lands_where_the_scaler_puts_it(int w, int h, float match, float x, float y, float rw, float rh)
    {
        RectTransform? bar = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root, match);
            bar = Widgets.Rect(canvas.SceneObject, "Bar");
            bar.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(400, 100));
            // With the pivot on the top edge, the -50 is the gap above the bar; with a centred
            // pivot it would place the bar's middle there.
            bar.Pivot = new Vector2(0.5f, 1f);
        }, w, h);
        // For 540×960 at 0.5 px per unit: the bar is 200 px wide, so x = 270 - 100 = 170, and its
        // top is 25 px below 960, so y = 960 - 25 - 50 = 885. Matching the height on 1080×2400
        // gives 540 - 250 = 290 and 2400 - 62.5 - 125 = 2212.5.
        AssertRect(new UiRect(x, y, rw, rh), bar!.ScreenRect);
    }

    [Fact]
    public void Lowering_both_edge_offsets_moves_a_panel_down_without_resizing_it()
    {
        RectTransform? panel = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            panel = Widgets.Rect(canvas.SceneObject, "buttonsPanel");
            panel.AnchorMin = new Vector2(0, 0);
            panel.AnchorMax = new Vector2(1, 0.5f);
            panel.OffsetMin = new Vector2(20, 100);
            panel.OffsetMax = new Vector2(-20, -100);
        });
        var before = panel!.ScreenRect;
        // The anchors span the lower half of the canvas, 1080×960 units. The offsets leave x from
        // 20 to 1060 and y from 100 to 860, which halves to 10, 50, 520 and 380 px.
        AssertRect(new UiRect(10, 50, 520, 380), before);
        panel.OffsetMin -= new Vector2(0, 80);
        panel.OffsetMax -= new Vector2(0, 80);
        var after = panel.ScreenRect;
        AssertRect(before with { Y = before.Y - 40 }, after); // 80 units at 0.5 px per unit
        Assert.Equal(new Vector2(20, 20), panel.OffsetMin);
        Assert.Equal(new Vector2(-20, -180), panel.OffsetMax);
        // SizeDelta is OffsetMax less OffsetMin: -20 - 20 = -40 and -180 - 20 = -200. Lowering
        // both offsets by the same 80 cancels out, which is why the size holds.
        Assert.Equal(new Vector2(-40, -200), panel.SizeDelta);
    }

    [Fact]
    public void A_rectangle_follows_its_parent_when_the_parent_changes()
    {
        RectTransform? parent = null, child = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            parent = Widgets.Rect(canvas.SceneObject, "Parent", 400, 400);
            child = Widgets.Stretched(parent.SceneObject, "Child");
            child.Stretch(10, 10, 10, 10);
        });
        // The parent is 200 px square about (270, 480). An inset of 10 units takes 5 px off each
        // side, leaving 190 px from (175, 385). The later move of 100 units shifts the child by 50
        // px.
        AssertRect(new UiRect(175, 385, 190, 190), child!.ScreenRect);
        parent!.AnchoredPosition = new Vector2(100, 0);
        host.Step();
        AssertRect(new UiRect(225, 385, 190, 190), child.ScreenRect);
    }

    [Fact]
    public void Screen_resize_rescales_the_canvas()
    {
        RectTransform? bar = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            bar = Widgets.Rect(canvas.SceneObject, "Bar", 1080, 100);
        });
        Assert.Equal(540, bar!.ScreenRect.Width, 3);
        // Doubles the screen, so the factor goes from 0.5 to 1 and the bar of 1080 units from 540
        // to 1080 px.
        host.Phone.Device.Resize(1080, 1920);
        host.Step();
        Assert.Equal(1080, bar.ScreenRect.Width, 3);
    }

    [Fact]
    public void Scale_and_turn_of_the_transform_apply_about_the_pivot()
    {
        RectTransform? r = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            r = Widgets.Rect(canvas.SceneObject, "Turned", 400, 200);
        });
        r!.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The negative scale mirrors the rectangle about its centred pivot; ScreenRect must still
        // have a positive size and the same centre.
        r.Transform.LocalScale = new Vector3(1, -1, 1);
        host.Step();
        // 200×100 px turned a quarter: 100 wide, 200 high, still centred on the screen.
        AssertRect(new UiRect(220, 380, 100, 200), r.ScreenRect, 0.05f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperCenter, 1790f)]
    [InlineData(TextAnchor.MiddleCenter, 1220f)]
    [InlineData(TextAnchor.LowerCenter, 650f)]
    public void Vertical_layout_places_the_stack_by_its_alignment(TextAnchor alignment, float firstTop)
    {
        VerticalLayoutGroup? group = null;
        RectTransform? first = null, second = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            var form = Widgets.Stretched(canvas.SceneObject, "Form");
            group = form.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectPadding(40, 40, 130, 130);
            group.Spacing = 20;
            // With width neither expanded nor controlled, the children keep their own 600 and 800
            // units, checked below as 300 and 400 px.
            group.ChildForceExpandWidth = false;
            group.ChildControlWidth = false;
            group.ChildAlignment = alignment;
            first = Widgets.Rect(form.SceneObject, "First", 600, 300);
            second = Widgets.Rect(form.SceneObject, "Second", 800, 200);
        });
        // Canvas 1080×1920 units at 0.5 px per unit; the stack is 300 + 20 + 200 = 520 units high.
        var a = first!.ScreenRect; var b = second!.ScreenRect;
        // The first child's top, in units from the bottom: 1920 - 130 = 1790 for upper, 130 + 520
        // = 650 for lower, and 960 + 260 = 1220 for middle, half the stack above the centre of the
        // padded area.
        Assert.Equal(firstTop * 0.5f, a.YMax, 2);
        // Y is the lower edge, so the second child's top lies one spacing below it: 20 units, or
        // 10 px.
        Assert.Equal(a.Y - 10, b.YMax, 2);
        Assert.Equal(270f, a.Center.X, 2);
        Assert.Equal(300f, a.Width, 2);
        Assert.Equal(400f, b.Width, 2);
    }

    [Fact]
    public void Changing_the_alignment_at_run_time_moves_the_children()
    {
        VerticalLayoutGroup? group = null;
        RectTransform? only = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            var form = Widgets.Stretched(canvas.SceneObject, "Form");
            group = form.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.ChildAlignment = TextAnchor.MiddleCenter;
            only = Widgets.Rect(form.SceneObject, "Only", 200, 200);
        });
        Assert.Equal(480f, only!.ScreenRect.Center.Y, 2);
        group!.ChildAlignment = TextAnchor.UpperCenter;
        host.Step();
        // The child is 100 px high, so once it touches the top its centre lies 50 px below 960.
        Assert.Equal(960f - 50f, only.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void Controlled_heights_come_from_layout_elements_and_texts()
    {
        RectTransform? a = null, b = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            var list = Widgets.Stretched(canvas.SceneObject, "List");
            var g = list.SceneObject.AddComponent<VerticalLayoutGroup>();
            g.ChildControlHeight = true;
            a = Widgets.Rect(list.SceneObject, "Row", 10, 10);
            // The preferred height replaces the 10 units the row was created with: 150 units are
            // 75 px.
            a.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 150;
            b = Widgets.Text(list.SceneObject, "Caption", "one\ntwo", 50).RectTransform;
        });
        Assert.Equal(75f, a!.ScreenRect.Height, 2);
        Assert.Equal(60f, b!.ScreenRect.Height, 2); // two lines of 1.2 × 50 units, at 0.5 px per unit
        Assert.Equal(540f, a.ScreenRect.Width, 2);   // widths fill the group
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 200f, 100f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 400f, 200f)]
    [InlineData(AspectMode.FitInParent, 2f, 540f, 270f)]
    [InlineData(AspectMode.EnvelopeParent, 0.25f, 540f, 2160f)]
    [InlineData(AspectMode.FitInParent, 0.25f, 240f, 960f)]
    public void Aspect_fitter_keeps_the_ratio(AspectMode mode, float ratio, float w, float h)
    {
        RectTransform? r = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            r = Widgets.Rect(canvas.SceneObject, "Picture", 400, 400);
            var fit = r.SceneObject.AddComponent<AspectRatioFitter>();
            fit.Mode = mode;
            fit.AspectRatio = ratio;
        });
        // The picture starts as 200×200 px. At ratio 2, a kept width gives 200×100, a kept height
        // 400×200, and fitting in the 540×960 parent 540×270. At ratio 0.25, fitting is limited by
        // the height, 240×960, while enveloping needs the full width and so overflows to 540×2160.
        Assert.Equal(w, r!.ScreenRect.Width, 2);
        Assert.Equal(h, r.ScreenRect.Height, 2);
        // The fitter resizes about the centred pivot, so the middle stays at the centre of the
        // screen in each mode.
        Assert.Equal(new Vector2(270, 480), r.ScreenRect.Center);
    }

    [Fact]
    public void Text_wraps_between_words_and_best_fit_shrinks_the_size()
    {
        Text? text = null, fitted = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            text = Widgets.Text(canvas.SceneObject, "Wrapped", "Checking Internet Access\nPlease Wait", 20, TextAnchor.UpperLeft, 140, 200);
            fitted = Widgets.Text(canvas.SceneObject, "Fitted", "a long line of text", 40, TextAnchor.UpperLeft, 190, 100);
            fitted.BestFit = true;
            fitted.MinFontSize = 10;
        });
        // The 140 units are too narrow for two of the first three words together. The line end in
        // the content then starts a new line, on which "Please Wait" does fit.
        Assert.Equal(new[] { "Checking", "Internet", "Access", "Please Wait" }, text!.Lines);
        // At 40 the wrapped text needs three lines (144 units high); at 34 "a long line" is 187 units wide and two lines fit.
        Assert.Equal(34f, fitted!.RenderedFontSize);
        Assert.Equal(new[] { "a long line", "of text" }, fitted.Lines);
    }

    [Theory]
    [InlineData("one\r\ntwo\rthree\nfour")]
    [InlineData("one\ntwo\nthree\nfour")]
    public void Every_kind_of_line_end_breaks_a_line_and_none_is_drawn(string content)
    {
        Text? text = null;
        using var host = Run((root, _) => text = Widgets.Text(Canvas(root).SceneObject, "Lines", content, 20, TextAnchor.UpperLeft, 400, 200));
        // The pair \r\n counts as one break; taken as two it would leave an empty line after
        // "one".
        Assert.Equal(new[] { "one", "two", "three", "four" }, text!.Lines);
    }

    [Fact]
    public void A_mask_clips_what_lies_outside_it()
    {
        RectTransform? inside = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            var view = Widgets.Rect(canvas.SceneObject, "View", 400, 400);
            view.SceneObject.AddComponent<RectMask>();
            inside = Widgets.Rect(view.SceneObject, "Item", 400, 400);
            inside.AnchoredPosition = new Vector2(0, 300);
        });
        // ClipRect is the mask's own rectangle, x 170 to 370 and y 380 to 580, not its overlap
        // with the item, which is moved up to y 530 to 730.
        AssertRect(new UiRect(170, 380, 200, 200), inside!.ClipRect);
        // A point at y 600 is inside the item but above the mask, so it misses; y 560 lies in
        // both.
        Assert.False(inside.ContainsScreenPoint(new Vector2(270, 600)));
        Assert.True(inside.ContainsScreenPoint(new Vector2(270, 560)));
    }

    [Fact]
    public void A_widget_moved_to_another_parent_is_laid_out_in_the_new_one()
    {
        RectTransform? left = null, right = null, item = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            left = Widgets.Rect(canvas.SceneObject, "Left", 200, 200);
            left.AnchoredPosition = new Vector2(-300, 0);
            right = Widgets.Rect(canvas.SceneObject, "Right", 200, 200);
            right.AnchoredPosition = new Vector2(300, 0);
            item = Widgets.Stretched(left.SceneObject, "Item");
        });
        Assert.Equal(120f, item!.ScreenRect.Center.X, 2);
        // Only the parent changes. The item's stretch is kept and now resolves against Right,
        // whose centre is at 540 + 300 = 840 units, or 420 px, instead of 240 units, or 120 px.
        item.SceneObject.SetParent(right!.SceneObject);
        host.Step();
        Assert.Equal(420f, item.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void A_list_grows_with_its_rows_and_a_text_row_with_its_text()
    {
        RectTransform? content = null;
        Text? caption = null;
        using var host = Run((root, _) =>
        {
            var scroll = Widgets.ScrollView(Canvas(root).SceneObject, "List", 800, 800);
            content = scroll.Content;
            var g = content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
            // Lets the group take the heights from the caption's lines and the rows' layout
            // elements, so that a longer text can push the list's height up.
            g.ChildControlHeight = true;
            g.Spacing = 10;
            caption = Widgets.Text(content.SceneObject, "Caption", "one", 50);
            for (int i = 0; i < 3; i++) Widgets.Rect(content.SceneObject, "Row" + i).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        });
        // One line at size 50 is 60 units, then come three rows of 100 and three gaps of 10
        // between the four children. A second line makes the caption 120, and a further row brings
        // its own 100 and one more gap.
        Assert.Equal(60 + 3 * 100 + 3 * 10, content!.Rect.Height, 2);
        caption!.Content = "one\ntwo";
        host.Step();
        Assert.Equal(120 + 3 * 100 + 3 * 10, content.Rect.Height, 2);
        Widgets.Rect(content.SceneObject, "Row3").SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        host.Step();
        Assert.Equal(120 + 4 * 100 + 4 * 10, content.Rect.Height, 2);
    }

    [Fact]
    public void A_hidden_panel_has_its_rectangle_before_it_shows()
    {
        RectTransform? info = null;
        using var host = Run((root, _) =>
        {
            var panel = Widgets.Stretched(Canvas(root).SceneObject, "Panel");
            // Switched off before its child exists, so InfoPanel has never been active when its
            // rectangle is read.
            panel.SceneObject.SetActive(false);
            info = Widgets.Stretched(panel.SceneObject, "InfoPanel");
            info.Stretch(0, 0, 0, 1080);
        });
        Assert.Equal(1080f, info!.Rect.Width, 2);
        // The last inset takes 1080 of the canvas's 1920 units of height, leaving 840.
        Assert.Equal(840f, info.Rect.Height, 2);
    }

    [Fact]
    public void Rectangles_read_right_after_a_change_are_up_to_date()
    {
        RectTransform? parent = null, child = null;
        CanvasScaler? scaler = null;
        using var host = Run((root, _) =>
        {
            var canvas = Canvas(root);
            scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
            parent = Widgets.Rect(canvas.SceneObject, "Parent", 400, 400);
            child = Widgets.Stretched(parent.SceneObject, "Child");
        }, 1080, 2400);
        // Matching the width of a 1080 px screen gives 1 px per unit. No step follows in this
        // test, so each read below has to bring the layout up to date by itself.
        Assert.Equal(540f, child!.ScreenRect.Center.X, 2);
        parent!.AnchoredPosition = new Vector2(100, 0);
        Assert.Equal(640f, child.ScreenRect.Center.X, 2);
        scaler!.MatchWidthOrHeight = 1;
        // Matching the height raises the factor to 2400 / 1920 = 1.25, so the parent's 400 units
        // become 500 px, and the child stretched over it follows.
        Assert.Equal(500f, child.ScreenRect.Width, 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(1000f, child.ScreenRect.Width, 2);
        var sibling = Widgets.Rect(parent.SceneObject, "Sibling", 10, 10);
        child.SceneObject.SetParent(sibling.SceneObject);
        // The child now stretches over a sibling 10 units wide, which sits inside the parent
        // scaled by 2: 10 × 2 × 1.25 = 25 px.
        Assert.Equal(20f * 1.25f, child.ScreenRect.Width, 2);
    }
}
