using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The row template of the progress list: thumbnail on the left, the area's title and sentence beside it.</summary>
internal static class ProgressRows
{
    public const float RowHeight = 150f;

    /// <summary>Builds the inactive template under <paramref name="panel"/>; the list copies it once per area.</summary>
    public static SceneObject Template(SceneObject panel)
    {
        var row = Node(panel, "ProgressRow", active: false);
        Rect(row).SizeDelta = new Vector2(0, RowHeight);
        Fill(row, NightStyle.PanelRaised);
        var script = row.AddComponent<ProgressPrefabScript>();

        var thumb = At(Node(row, "LocationImage"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0),
            new Vector2(RowHeight - 24, RowHeight - 24));
        script.LocationImage = Fill(thumb, Vector4.One, catchesPointers: false);
        script.LocationImage.PreserveAspect = true;

        // The row's own drawing surface, holding its texts.
        var surface = Node(row, "Canvas");
        Rect(surface).Stretch(RowHeight + 4, 8, 16, 8);
        surface.AddComponent<Canvas>();
        var title = Node(surface, "TitleText");
        Rect(title).AnchorMin = new Vector2(0, 0.58f);
        Rect(title).AnchorMax = Vector2.One;
        Rect(title).OffsetMin = Rect(title).OffsetMax = Vector2.Zero;
        script.titleText = Words(title, "", NightStyle.BodySize, NightStyle.Moon, TextAnchor.MiddleLeft, bold: true);
        var details = Node(surface, "DetailsText");
        Rect(details).AnchorMin = Vector2.Zero;
        Rect(details).AnchorMax = new Vector2(1, 0.58f);
        Rect(details).OffsetMin = Rect(details).OffsetMax = Vector2.Zero;
        script.detailsText = Words(details, "", NightStyle.SmallSize - 6, NightStyle.Mist, TextAnchor.UpperLeft);
        return row;
    }
}
