using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The templates of the map's markers. A marker is a point on the map (moved there every frame) with a card of its
/// own canvas drawn over that point: a hunt area shows its thumbnail and title on a lantern-edged card, a sponsor its
/// logo and name on a smaller, quieter one. The card's foot (its pivot) stands on the point. Where there is no room for
/// the whole card it shrinks to a pin of its picture alone.
/// </summary>
internal static class MarkerTemplates
{
    /// <summary>Canvas order of the markers: under the screen's own interface.</summary>
    public const int MarkerSortOrder = -10;

    public static (SceneObject Hunt, SceneObject Business) Build(SceneObject root)
    {
        var hunt = Template(root, "HuntMarker", width: 300, pictureSize: 190, NightStyle.Lantern, titleSize: 40, pinSize: 120);
        var business = Template(root, "BusinessMarker", width: 250, pictureSize: 120, NightStyle.Mist, titleSize: 34, pinSize: 96);
        return (hunt, business);
    }

    private static SceneObject Template(SceneObject root, string name, float width, float pictureSize, Vector4 edge, float titleSize, float pinSize)
    {
        var marker = root.CreateChild(name);
        marker.SetActive(false);
        var badge = marker.AddComponent<MarkerBadge>();

        var canvasObject = Node(marker, "Badge");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = MarkerSortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(NightStyle.ReferenceWidth, NightStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0f;

        float height = pictureSize + 30 + titleSize * 2.6f;
        var card = At(Node(canvasObject, "Card"), Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, height));
        Fill(card, edge);
        var inside = Stretch(Node(card, "Inside"), 5, 5, 5, 5);
        Fill(inside, NightStyle.Panel, catchesPointers: false);

        var slot = At(Node(inside, "PictureSlot"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(pictureSize, pictureSize));
        var frame = Stretch(Node(slot, "PictureFrame"));
        var fitter = frame.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectMode.FitInParent;
        frame.AddComponent<MarkerAspect>();
        var picture = Stretch(Node(frame, "Picture"));
        var image = Fill(picture, Vector4.One, catchesPointers: false);

        var title = Label(inside, "Title", "", titleSize, NightStyle.Moon, bold: true);
        Rect(title.SceneObject).Stretch(8, 6, 8, pictureSize + 18);

        badge.scaler = scaler;
        badge.card = Rect(card);
        badge.tappable = card;
        badge.picture = image;
        badge.title = title;
        badge.pictureSlot = Rect(slot);
        badge.pinSize = pinSize;
        return marker;
    }
}
