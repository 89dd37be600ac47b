using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds the "HomeScreen": the hub's title, the player's card (figure, name, completed areas) and buttons, the reset
/// question, the offers hint and camera notice, and the panels, each laid out by its own layout (settings, progress,
/// contact form, permissions, tester password) and, over everything, the launch gate. Designed for a 1080 × 1920
/// portrait reference; it matches the width on phones (and the height on screens wider than 0.6 of their height), and a
/// screen more than twice as tall as wide moves the button panel down.
/// </summary>
public static class HomeScreenLayout
{
    public const string ScreenName = "HomeScreen";

    /// <summary>Adds the layout to <paramref name="screens"/> under "HomeScreen".</summary>
    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    /// <summary>Builds the screen's tree under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, EngineHost host)
    {
        var canvasObject = Node(root, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(NightStyle.ReferenceWidth, NightStyle.ReferenceHeight);
        scaler.MatchWidthOrHeight = 0f;

        Sky(canvasObject);
        var title = TitlePanel(canvasObject);
        var card = PlayerCardLayout.Build(canvasObject, host);
        var cameraNotice = CameraNotice(canvasObject);
        var tooltip = OffersTooltip(canvasObject);

        var home = canvasObject.AddComponent<HomeScreen>();
        home.mainCanvas = scaler;
        var offers = canvasObject.AddComponent<CameraFirst>();
        offers.carryOn = home.openQR;
        var buttons = ButtonsPanel(canvasObject, home, offers);
        home.buttonsPanel = Rect(buttons);
        // The hint comes when the player's card first shows a caught spirit: it must leave the card, and the buttons it
        // speaks of, in view.
        var hintPlace = tooltip.AddComponent<RoomBetween>();
        hintPlace.above = Rect(card.SceneObject);
        hintPlace.below = home.buttonsPanel;
        hintPlace.height = OffersTooltipHeight;
        // Under the panels and the gate, like the home screen's other controls: it must not show through them.
        OfflineMapEntry(canvasObject, host);
        ResetQuestion(canvasObject, home, card, tooltip);

        home.settingPanel = SettingsPanelLayout.Build(canvasObject, home, host);
        home.progressPanel = ProgressPanelLayout.Build(canvasObject);
        var tips = canvasObject.AddComponent<ToolTips>();
        tips.offersTooltip = tooltip;

        TesterPanelLayout.MoonAndPanel(canvasObject, title);
        ContactFormLayout.Build(canvasObject, host);
        var permissions = PermissionPanelsLayout.Build(canvasObject, host, title, cameraNotice);
        offers.cameraPanel = permissions.CameraPanel;
        var gate = LaunchGateLayout.Build(canvasObject, scaler);

        // One question at a time: the camera is asked for once the gate and the location panel are out of the way.
        var order = canvasObject.AddComponent<AfterPanels>();
        order.panels = [gate, permissions.LocationPanel];
        order.element = permissions.CameraAsker;

        canvasObject.AddComponent<LoadMap>();
    }

    // The offline map entry's right edge and the moon's left edge, with a little air.
    private const float ResetDoneLeft = 350f;
    private const float ResetDoneRight = 190f;

    /// <summary>The testers' way into the offline map tool: a small button in the top left corner (the moon has the right), shown to testers only.</summary>
    private static void OfflineMapEntry(SceneObject canvas, EngineHost host)
    {
        var entry = At(Node(canvas, "OfflineMapEntry"), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -40), new Vector2(300, 96));
        entry.AddComponent<TesterOnly>();
        var button = MakeButton(entry, "OfflineMapTool", "Offline map", Kind.Secondary, () => host.LoadScreen(OfflineMapToolLayout.ScreenName));
        Stretch(button.SceneObject);
        foreach (var t in button.SceneObject.GetComponentsInChildren<Text>()) t.FontSize = (int)NightStyle.SmallSize;
    }

    private static void Sky(SceneObject canvas)
    {
        var sky = Stretch(Node(canvas, "Background"));
        Fill(sky, Vector4.One, catchesPointers: false).Picture = NightPictures.SkyGradient();
        var stars = Stretch(Node(sky, "Stars"));
        Fill(stars, Vector4.One, catchesPointers: false).Picture = NightPictures.Stars();
    }

    private static SceneObject TitlePanel(SceneObject canvas)
    {
        var panel = FromTop(Node(canvas, "TitlePanel"), 170, 310);
        var name = FromTop(Node(panel, "Title"), 0, 170, 0);
        Words(name, "Wispwatch", NightStyle.TitleSize, NightStyle.Moon, bold: true);
        var line = FromTop(Node(panel, "Subtitle"), 175, 130, 0);
        Words(line, "Catch the spirits that haunt the city", NightStyle.BodySize, NightStyle.Mist);
        return panel;
    }

    private static SceneObject CameraNotice(SceneObject canvas) =>
        Banner(canvas, "CameraNotice", 500, 160, NightStyle.Notice,
            "The camera is off, so spirits are caught on the map. Allow the camera in the app's settings to use AR.",
            NightStyle.SmallSize, NightStyle.Moon);

    private const float OffersTooltipHeight = 190f;

    private static SceneObject OffersTooltip(SceneObject canvas) =>
        Banner(canvas, "OffersTooltip", 680, OffersTooltipHeight, NightStyle.PanelRaised,
            "You caught a spirit! Tap Offers and scan the sponsor's QR code to claim your offer.",
            NightStyle.BodySize, NightStyle.Lantern);

    private static SceneObject ButtonsPanel(SceneObject canvas, HomeScreen home, CameraFirst offers)
    {
        string[] names = ["StartHunt", "Offers", "Progress", "Settings", "ResetButton"];
        float height = names.Length * NightStyle.ButtonHeight + (names.Length - 1) * NightStyle.Spacing;
        var panel = FromBottom(Node(canvas, "buttonsPanel"), 150, NightStyle.ButtonWidth, height);
        Stack(MakeButton(panel, "StartHunt", "Start the Hunt", Kind.Primary, home.StartHunt).SceneObject, 0);
        Stack(MakeButton(panel, "Offers", "Offers", Kind.Secondary, offers.open).SceneObject, 1);
        Stack(MakeButton(panel, "Progress", "My Progress", Kind.Secondary, home.OpenProgress).SceneObject, 2);
        Stack(MakeButton(panel, "Settings", "Settings", Kind.Secondary, home.openSettings).SceneObject, 3);
        Stack(MakeButton(panel, "ResetButton", "Reset Progress", Kind.Danger, null).SceneObject, 4);
        return panel;
    }

    /// <summary>
    /// Reset Progress asks before it wipes anything; a yes wipes, then says it was done for a few seconds. The note sits
    /// in the band above the title, between the testers' offline map entry and the moon (only testers can reset), so
    /// that neither the title nor the player's card, which shows what the reset left, is covered.
    /// </summary>
    private static ResetQuestion ResetQuestion(SceneObject canvas, HomeScreen home, PlayerCard card, SceneObject hint)
    {
        var panel = Overlay(canvas, "ResetQuestion", NightStyle.Veil, active: false);
        Fill(FromTop(Node(panel, "Card"), 520, 880, NightStyle.Margin - 40), NightStyle.Panel, catchesPointers: false);
        Words(FromTop(Node(panel, "ResetTitle"), 570, 110), "Reset all progress?", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        Words(FromTop(Node(panel, "ResetText"), 690, 260),
            "Every spirit caught, prize draw entered and offer claimed on this phone is forgotten. This cannot be undone.",
            NightStyle.BodySize, NightStyle.Mist);
        // On the canvas, not the panel: the "done" note counts down after the question has closed.
        var question = canvas.AddComponent<ResetQuestion>();
        question.home = home;
        question.card = card;
        question.question = panel;
        question.hint = hint;
        var yes = MakeButton(panel, "ConfirmReset", "Reset Progress", Kind.Danger, question.confirm);
        Stack(yes.SceneObject, 0, top: 1000, side: ButtonSide);
        var no = MakeButton(panel, "CancelReset", "Cancel", Kind.Secondary, question.cancel);
        Stack(no.SceneObject, 1, top: 1000, side: ButtonSide);
        BackPresses(panel, no);
        question.done = Banner(canvas, "ResetDone", 24, 130, NightStyle.PanelRaised, "Your progress has been reset.",
            NightStyle.BodySize, NightStyle.Lantern);
        var band = Rect(question.done);
        band.OffsetMin = new Vector2(ResetDoneLeft, band.OffsetMin.Y);
        band.OffsetMax = new Vector2(-ResetDoneRight, band.OffsetMax.Y);

        var reset = home.buttonsPanel == null ? null : home.buttonsPanel.SceneObject.FindChild("ResetButton")?.GetComponent<Button>();
        reset?.OnClick.AddListener(question.ask);
        return question;
    }
}
