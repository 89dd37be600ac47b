using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// The page shown when a screen name has no layout: it names the screen, says it is not available, and offers a "Back"
/// button to the screen that was running before (hidden when there was none).
/// </summary>
public static class MissingScreenPage
{
    /// <summary>Builds the page under <paramref name="root"/> for the missing screen <paramref name="name"/>.</summary>
    public static void Build(SceneObject root, EngineHost host, string name)
    {
        var canvas = Widgets.Canvas(root, "MissingScreen", 1080, 1920, 0.5f);
        Widgets.Panel(canvas.SceneObject, "Background", new Vector4(0.12f, 0.12f, 0.16f, 1f));
        var title = Widgets.Text(canvas.SceneObject, "Title", $"The screen \"{name}\" is not available.", 56, TextAnchor.MiddleCenter, 900, 300);
        title.Colour = Vector4.One;
        title.RectTransform.AnchoredPosition = new Vector2(0, 200);
        var back = Widgets.Button(canvas.SceneObject, "Back", "Back", width: 360, height: 120);
        back.RectTransform.AnchoredPosition = new Vector2(0, -150);
        var previous = host.PreviousScreenName;
        if (previous == null || previous == name) back.SceneObject.SetActive(false);
        else back.OnClick.AddListener(() => host.LoadScreen(previous));
    }
}
