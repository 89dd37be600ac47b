using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The page for a screen that is not built yet, in the game's look: the night sky, the moon, "Coming soon" in the
/// player's words, and Back to the screen before (the phone's Back too). The element names stay those of the engine's
/// plain page ("MissingScreen", "Back"), so scripts find it the same way.
/// </summary>
public static class ComingSoonLayout
{
    public const string Title = "Coming soon";
    public const string Text = "This part of the Wispwatch is still being built. Come back soon!";

    /// <summary>Makes this page the one shown for screen names without a layout.</summary>
    public static ScreenRegistry Register(ScreenRegistry screens)
    {
        screens.Fallback = Build;
        return screens;
    }

    /// <summary>Builds the page for the missing screen <paramref name="name"/> (the name is for the log, not the player).</summary>
    public static void Build(SceneObject root, EngineHost host, string name)
    {
        host.Log.Log($"the screen \"{name}\" is not built yet: the coming-soon page stands in");
        var canvasObject = Node(root, "MissingScreen");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(NightStyle.ReferenceWidth, NightStyle.ReferenceHeight);
        CanvasScaling.MatchHeightOnWideScreens(host, scaler);

        var sky = Stretch(Node(canvasObject, "Background"));
        Fill(sky, Vector4.One, catchesPointers: false).Picture = NightPictures.SkyGradient();
        Fill(Stretch(Node(sky, "Stars")), Vector4.One, catchesPointers: false).Picture = NightPictures.Stars(seed: 977);
        var moon = At(Node(canvasObject, "Moon"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(260, 260));
        Fill(moon, Vector4.One, catchesPointers: false).Picture = NightPictures.Moon(200);
        Words(FromTop(Node(canvasObject, "Title"), 620, 150), Title, NightStyle.TitleSize - 20, NightStyle.Moon, bold: true);
        Words(FromTop(Node(canvasObject, "Text"), 800, 260), Text, NightStyle.BodySize, NightStyle.Mist);

        var previous = host.PreviousScreenName;
        var back = MakeButton(canvasObject, "Back", "Back", Kind.Primary, () => { if (previous != null) host.LoadScreen(previous); },
            active: previous != null && previous != name);
        FromBottom(back.SceneObject, 200, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        BackPresses(canvasObject, back);
    }
}
