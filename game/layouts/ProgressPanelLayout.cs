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
        rows.Padding = RectPadding.All(12);
        var template = ProgressRows.Template(panel);

        var component = panel.AddComponent<ProgressPanel>();
        component.content = list;
        component.prefab = template;
        component.statusText = status;

        var close = MakeButton(panel, "CloseProgress", "Close", Kind.Primary, component.closeProgress);
        FromBottom(close.SceneObject, 110, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        BackPresses(panel, close);
        return panel;
    }
}
