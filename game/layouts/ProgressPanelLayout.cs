using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The progress panel: the heading, the summary line, the scrolling list of areas (rows from <see cref="ProgressRows"/>)
/// and Close, which the phone's Back presses too.
/// </summary>
internal static class ProgressPanelLayout
{
    /// <summary>Builds the panel (hidden); its list is filled when it is first shown.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var panel = Overlay(canvas, "ProgressPanel", NightStyle.Panel, active: false);
        Words(FromTop(Node(panel, "ProgressTitle"), 70, 110), "Your Progress", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        var status = Words(FromTop(Node(panel, "StatusText"), 190, 70), "", NightStyle.BodySize, NightStyle.Lantern);

        var scroll = Widgets.ScrollView(panel, "ProgressList");
        // On a phone of ordinary shape the list ends halfway through a row, which tells that it scrolls.
        Rect(scroll.SceneObject).Stretch(NightStyle.Margin - 30, 380, NightStyle.Margin - 30, 290);
        scroll.SceneObject.GetComponent<Image>()!.Colour = NightStyle.Sky;
        var list = scroll.Content!.SceneObject;
        var rows = list.GetComponent<VerticalLayoutGroup>()!;
        rows.Spacing = 16;
        // The right margin leaves room for the scroll bar beside the rows.
        rows.Padding = new RectPadding(12, 12 + ScrollBarWidth + 8, 12, 12);
        ScrollBar(scroll);
        var template = ProgressRows.Template(panel);

        var component = panel.AddComponent<ProgressPanel>();
        component.content = list;
        component.prefab = template;
        component.list = scroll;
        component.rowHeight = ProgressRows.RowHeight;
        component.statusText = status;
        // The list's first row, shown only when the hunt areas could not all be read: why the list is short.
        // The words sit in a frame of their own, so that the list gives them its width and they wrap in it.
        var problem = Node(list, "ProblemRow", active: false);
        Rect(problem).SizeDelta = new Vector2(0, 200);
        var words = Node(problem, "ProblemText");
        Rect(words).Stretch(8, 8, 8, 8);
        component.problemText = Words(words, "", NightStyle.SmallSize - 6, NightStyle.Lantern, TextAnchor.UpperLeft);

        // A tester's rows jump into the area's capture; nothing else about a row says so.
        var testers = Stretch(Node(panel, "TesterHint"));
        testers.AddComponent<TesterOnly>();
        var hint = FromBottom(Node(testers, "TesterHintText"), 265, NightStyle.ReferenceWidth - 2 * NightStyle.Margin, 100);
        Words(hint, "Testers: tap an area to jump to its capture.", NightStyle.SmallSize, NightStyle.Mist);

        var close = MakeButton(panel, "CloseProgress", "Close", Kind.Primary, component.closeProgress);
        FromBottom(close.SceneObject, 110, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        BackPresses(panel, close);
        return panel;
    }

    private const float ScrollBarWidth = 14f;

    /// <summary>The list's scroll bar: a dim groove down its right edge with a lantern-coloured thumb.</summary>
    private static void ScrollBar(ScrollRect scroll)
    {
        var track = Node(scroll.SceneObject, "ScrollBar");
        var groove = Rect(track);
        groove.AnchorMin = new Vector2(1, 0);
        groove.AnchorMax = Vector2.One;
        groove.Pivot = new Vector2(1, 0.5f);
        groove.OffsetMin = new Vector2(-ScrollBarWidth - 8, 12);
        groove.OffsetMax = new Vector2(-8, -12);
        Fill(track, NightStyle.PanelRaised, catchesPointers: false);
        Round(track, ScrollBarWidth / 2);
        var handle = Node(track, "Thumb");
        var thumb = Rect(handle);
        thumb.OffsetMin = thumb.OffsetMax = Vector2.Zero;
        Fill(handle, NightStyle.Lantern with { W = 0.85f }, catchesPointers: false);
        Round(handle, ScrollBarWidth / 2);

        var bar = scroll.SceneObject.AddComponent<ListScrollBar>();
        bar.scroll = scroll;
        bar.track = track;
        bar.thumb = thumb;
    }
}
