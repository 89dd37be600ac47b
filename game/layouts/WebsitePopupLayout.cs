/*
 * Builds one hidden pop-up under the canvas, wires its buttons to its WebsitePrefab, and hands it
 * to the opener's OpenWebsite as the template, with the canvas as parent.
 */
using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>The pop-up that asks before a web site opens; its template waits hidden until a control places a copy.</summary>
internal static class WebsitePopupLayout
{
    public static void Build(SceneObject canvas, SceneObject opener)
    {
        var popup = Overlay(canvas, "WebsitePopup", NightStyle.Veil, active: false);
        var card = At(Node(popup, "Card"), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 620));
        Fill(card, NightStyle.Panel);
        var question = Label(card, "Text", "", NightStyle.BodySize + 4, NightStyle.Moon);
        Rect(question.SceneObject).Stretch(60, 260, 60, 60);

        // Added before the buttons, because their click handlers are this component's own methods.
        var prefab = popup.AddComponent<WebsitePrefab>();
        prefab.text = question;
        prefab.YesButton = MakeButton(card, "YesButton", "Yes", Kind.Primary, prefab.gotoWebsite);
        // On the 940-wide card, No covers 60 to 420 and Yes 520 to 880, leaving 100 units between
        // them.
        At(prefab.YesButton.SceneObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-60, 60), new Vector2(360, NightStyle.ButtonHeight));
        prefab.NoButton = MakeButton(card, "NoButton", "No", Kind.Secondary, prefab.closePopup);
        At(prefab.NoButton.SceneObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(60, 60), new Vector2(360, NightStyle.ButtonHeight));
        BackPresses(popup, prefab.NoButton);

        // An opener without OpenWebsite is left alone: the pop-up still exists, but nothing is
        // linked to it here.
        if (opener.GetComponent<OpenWebsite>() is { } link)
        {
            link.Prefab = popup;
            link.Parent = canvas;
        }
    }
}
