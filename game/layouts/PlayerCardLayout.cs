/*
 * Builds the card's nodes first, then adds a PlayerCard and hands it the image, two empty texts
 * and a picture lookup, so the component can fill them without searching the tree.
 */
using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The player's card between the home screen's title and its buttons: the figure on the left, name and count beside it.</summary>
internal static class PlayerCardLayout
{
    public const float Top = 520f;
    public const float Height = 400f;

    public static PlayerCard Build(SceneObject canvas, EngineHost host)
    {
        var card = FromTop(Node(canvas, "PlayerCard"), Top, Height, ButtonSide);
        Fill(card, NightStyle.Panel with { W = 0.82f }, catchesPointers: false);
        // The frame spans 28 to 288 from the card's left edge, so the texts, which start at 320,
        // clear it by 32 units.
        var frame = At(Node(card, "FigureFrame"), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(260, Height - 56));
        Fill(frame, NightStyle.Sky, catchesPointers: false);
        var figure = Fill(Stretch(Node(frame, "Figure"), 12, 12, 12, 12), Vector4.One, catchesPointers: false);
        figure.PreserveAspect = true;

        var name = Node(card, "PlayerName");
        Rect(name).Stretch(320, Height / 2, 28, 40);
        var count = Node(card, "CompletedCount");
        Rect(count).Stretch(320, 40, 28, Height / 2 + 10);

        var component = card.AddComponent<PlayerCard>();
        component.figure = figure;
        component.nameText = Words(name, "", NightStyle.HeadingSize - 12, NightStyle.Moon, TextAnchor.LowerLeft, bold: true);
        component.countText = Words(count, "", NightStyle.BodySize, NightStyle.Lantern, TextAnchor.UpperLeft);
        // Runs whenever the component calls it, not during Build; a null from the loader falls
        // through to NightPictures with the same id.
        component.figurePicture = id => GamePictures.Load(host, "players/" + id) ?? NightPictures.Figure(id);
        return component;
    }
}
