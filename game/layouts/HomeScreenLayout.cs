using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds the "HomeScreen": the hub's title and buttons, the settings, progress, contact and permission panels, the
/// offers hint and, over everything, the launch gate. Designed for a 1080 × 1920 portrait reference; it matches the
/// width on phones (and the height on screens wider than 0.6 of their height), and a screen more than twice as tall
/// as wide moves the button panel down.
/// </summary>
public static class HomeScreenLayout
{
    public const string ScreenName = "HomeScreen";

    /// <summary>The side margin that centres a button of the usual width.</summary>
    private const float ButtonSide = (NightStyle.ReferenceWidth - NightStyle.ButtonWidth) / 2;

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
        var cameraNotice = CameraNotice(canvasObject);
        var tooltip = OffersTooltip(canvasObject);

        var home = canvasObject.AddComponent<HomeScreen>();
        home.mainCanvas = scaler;
        var buttons = ButtonsPanel(canvasObject, home);
        home.buttonsPanel = Rect(buttons);

        var settings = SettingsPanel(canvasObject, home, host);
        home.settingPanel = settings;
        var progress = ProgressPanel(canvasObject);
        home.progressPanel = progress;

        var tips = canvasObject.AddComponent<ToolTips>();
        tips.offersTooltip = tooltip;

        TesterPanel(canvasObject, title);
        ContactForm(canvasObject, host);
        var (locationPanel, cameraAsker) = Permissions(canvasObject, host, title, cameraNotice);
        var gate = Gate(canvasObject, scaler);

        // One question at a time: the camera is asked for once the gate and the location panel are out of the way.
        var order = canvasObject.AddComponent<AfterPanels>();
        order.panels = [gate, locationPanel];
        order.element = cameraAsker;

        canvasObject.AddComponent<LoadMap>();
        OfflineMapEntry(canvasObject, host);
    }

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

    private static SceneObject OffersTooltip(SceneObject canvas) =>
        Banner(canvas, "OffersTooltip", 680, 190, NightStyle.PanelRaised,
            "You caught a spirit! Tap Offers and scan the sponsor's QR code to claim your offer.",
            NightStyle.BodySize, NightStyle.Lantern);

    private static SceneObject ButtonsPanel(SceneObject canvas, HomeScreen home)
    {
        string[] names = ["StartHunt", "Offers", "Progress", "Settings", "ResetButton"];
        float height = names.Length * NightStyle.ButtonHeight + (names.Length - 1) * NightStyle.Spacing;
        var panel = FromBottom(Node(canvas, "buttonsPanel"), 150, NightStyle.ButtonWidth, height);
        Stack(MakeButton(panel, "StartHunt", "Start the Hunt", Kind.Primary, home.StartHunt).SceneObject, 0);
        Stack(MakeButton(panel, "Offers", "Offers", Kind.Secondary, home.openQR).SceneObject, 1);
        Stack(MakeButton(panel, "Progress", "My Progress", Kind.Secondary, home.OpenProgress).SceneObject, 2);
        Stack(MakeButton(panel, "Settings", "Settings", Kind.Secondary, home.openSettings).SceneObject, 3);
        Stack(MakeButton(panel, "ResetButton", "Reset Progress", Kind.Danger, home.resetLocations).SceneObject, 4);
        return panel;
    }

    /// <summary>
    /// Puts a button in slot <paramref name="slot"/> of a column of buttons, counted from the top; the column starts
    /// <paramref name="top"/> below the top of the button's parent and keeps <paramref name="side"/> from either edge.
    /// </summary>
    private static void Stack(SceneObject button, int slot, float top = 0, float side = 0) =>
        FromTop(button, top + slot * (NightStyle.ButtonHeight + NightStyle.Spacing), NightStyle.ButtonHeight, side);

    private static SceneObject SettingsPanel(SceneObject canvas, HomeScreen home, EngineHost host)
    {
        var panel = Overlay(canvas, "SettingsPanel", NightStyle.Panel, active: false);
        Words(FromTop(Node(panel, "SettingsTitle"), 70, 110), "Settings", NightStyle.HeadingSize, NightStyle.Moon, bold: true);

        Words(FromTop(Node(panel, "NameLabel"), 210, 60), "Your name", NightStyle.SmallSize, NightStyle.Mist, TextAnchor.LowerLeft);
        home.nameField = MakeInput(panel, "NameField", "Your name");
        FromTop(home.nameField.SceneObject, 280, NightStyle.FieldHeight);

        Words(FromTop(Node(panel, "ContactLabel"), 420, 60), "Email or phone, for the prize draw", NightStyle.SmallSize,
            NightStyle.Mist, TextAnchor.LowerLeft);
        home.contactField = MakeInput(panel, "ContactField", "Email or phone");
        FromTop(home.contactField.SceneObject, 490, NightStyle.FieldHeight);

        home.mapPowerSaving = MakeSwitch(panel, "MapPowerSaving", "Power saving on the map");
        FromTop(home.mapPowerSaving.SceneObject, 650, 112);
        home.arPowerSaving = MakeSwitch(panel, "ARPowerSaving", "Power saving in AR");
        FromTop(home.arPowerSaving.SceneObject, 782, 112);
        home.arDisabled = MakeSwitch(panel, "DisableAR", "Switch AR off");
        FromTop(home.arDisabled.SceneObject, 914, 112);

        Words(FromTop(Node(panel, "AvatarLabel"), 1050, 60), "Your figure on the map", NightStyle.SmallSize, NightStyle.Mist,
            TextAnchor.LowerLeft);
        AvatarChooser.Build(panel, host, top: 1125, bottom: NightStyle.ReferenceHeight - 1640);

        var save = MakeButton(panel, "SaveButton", "Save", Kind.Primary, home.saveSettings);
        At(save.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(NightStyle.Spacing / 2, 110),
            new Vector2(420, NightStyle.ButtonHeight));
        // Closes without saving: what was typed is dropped, the stored values stay.
        var cancel = MakeButton(panel, "CancelSettings", "Cancel", Kind.Secondary, null);
        At(cancel.SceneObject, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-NightStyle.Spacing / 2, 110),
            new Vector2(420, NightStyle.ButtonHeight));
        cancel.SceneObject.AddComponent<ClosePanel>().panel = panel;
        return panel;
    }

    private static SceneObject ProgressPanel(SceneObject canvas)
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
        // The list's first row, shown only when the hunt areas could not all be read: why the list is short.
        // The words sit in a frame of their own, so that the list gives them its width and they wrap in it.
        var problem = Node(list, "ProblemRow", active: false);
        Rect(problem).SizeDelta = new Vector2(0, 200);
        var words = Node(problem, "ProblemText");
        Rect(words).Stretch(8, 8, 8, 8);
        component.problemText = Words(words, "", NightStyle.SmallSize - 6, NightStyle.Lantern, TextAnchor.UpperLeft);

        var close = MakeButton(panel, "CloseProgress", "Close", Kind.Primary, component.closeProgress);
        FromBottom(close.SceneObject, 110, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        return panel;
    }

    private static void TesterPanel(SceneObject canvas, SceneObject title)
    {
        var panel = PasswordPanel(canvas, "TesterPanel", out var field, out var submit, out var back);
        var moon = At(Node(canvas, "Moon"), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -20), new Vector2(140, 140));
        Fill(moon, Vector4.One).Picture = NightPictures.Moon();
        moon.SiblingIndex = title.SiblingIndex + 1;
        var tester = moon.AddComponent<TestMode>();
        tester.testModePanel = panel;
        tester.passwordField = field;
        submit.OnClick.AddListener(tester.submitButton);
        back.OnClick.AddListener(tester.backButton);
    }

    /// <summary>The tester password panel, shared by the gate and the home screen's tester tap.</summary>
    internal static SceneObject PasswordPanel(SceneObject parent, string name, out InputField field, out Button submit, out Button back)
    {
        var panel = Overlay(parent, name, NightStyle.Veil, active: false);
        // A solid card under the panel's parts, so nothing of the page below shows through behind the words.
        Fill(FromTop(Node(panel, "Card"), 370, 950, NightStyle.Margin - 40), NightStyle.Panel, catchesPointers: false);
        Words(FromTop(Node(panel, "PanelTitle"), 420, 110), "Tester access", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        Words(FromTop(Node(panel, "PanelHint"), 540, 110), "Enter the testers' password.", NightStyle.BodySize, NightStyle.Mist);
        field = MakeInput(panel, "PasswordField", "Password", secret: true);
        FromTop(field.SceneObject, 680, NightStyle.FieldHeight);
        Words(FromTop(Node(panel, "DetailsText"), 820, 130), "", NightStyle.BodySize, NightStyle.Lantern);
        submit = MakeButton(panel, "Submit", "Enter", Kind.Primary, null);
        Stack(submit.SceneObject, 0, top: 980, side: ButtonSide);
        back = MakeButton(panel, "Back", "Back", Kind.Secondary, null);
        Stack(back.SceneObject, 1, top: 980, side: ButtonSide);
        return panel;
    }

    private static void ContactForm(SceneObject canvas, EngineHost host)
    {
        // Shown on the first start, until the player has saved the form once.
        var form = Overlay(canvas, "ContactForm", NightStyle.Panel, active: !host.Settings.HasKey("FirstLoad"));
        var column = form.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.Spacing = 40;
        column.Padding = RectPadding.All(NightStyle.Margin);
        column.ChildControlWidth = false;
        const float formWidth = NightStyle.ReferenceWidth - 2 * NightStyle.Margin;

        var welcome = Node(form, "WelcomeText");
        Rect(welcome).SizeDelta = new Vector2(formWidth, 140);
        Words(welcome, "Welcome to the Wispwatch!", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        var details = Node(form, "DetailsText");
        Rect(details).SizeDelta = new Vector2(formWidth, 240);
        Words(details, "Leave your name and a way to reach you, so that the sponsors can tell you if you win the prize draw.",
            NightStyle.BodySize, NightStyle.Mist);

        var contact = form.AddComponent<ContactForm>();
        contact.welcomeText = welcome;
        contact.detailsText = details;
        contact.nameField = MakeInput(form, "NameField", "Your name");
        Rect(contact.nameField.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.FieldHeight);
        contact.contactField = MakeInput(form, "ContactField", "Email or phone");
        Rect(contact.contactField.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.FieldHeight);
        var save = MakeButton(form, "SaveButton", "Save", Kind.Primary, contact.saveInformation);
        Rect(save.SceneObject).SizeDelta = new Vector2(formWidth, NightStyle.ButtonHeight);
    }

    /// <summary>The permission panels; returns the location panel and the (inactive) element that asks for the camera.</summary>
    private static (SceneObject LocationPanel, SceneObject CameraAsker) Permissions(SceneObject canvas, EngineHost host,
        SceneObject title, SceneObject cameraNotice)
    {
        var holder = Stretch(Node(canvas, "Permissions"));
        var cameraAsker = Node(holder, "CameraPermission", active: false);

        // Laid out like the location panel: the two questions of a first start look alike.
        var cameraPanel = Overlay(canvas, "CameraPanel", NightStyle.Panel, active: false);
        Question(cameraPanel, "CameraTitle", "See the spirits", "CameraText",
            "The AR view shows the spirits through your camera. Please answer the camera question.");
        var camera = cameraAsker.AddComponent<CameraPermission>();
        camera.locationPanel = cameraPanel;
        camera.textNotAuthorizedAndroid = cameraNotice;
        camera.onAuthorized += _ => cameraPanel.SetActive(false);
        camera.onNotAuthorized += _ => cameraPanel.SetActive(false);

        var granted = host.Services.Permissions.IsGranted(AndroidNames.FineLocation);
        var panel = Overlay(canvas, "LocationPanel", NightStyle.Panel, active: !granted);
        Question(panel, "LocationTitle", "Where are you?", "LocationText",
            "Wispwatch finds the spirits around you from your phone's precise location. Please allow location access.");
        var location = holder.AddComponent<LocationPermission>();
        location.locationPanel = panel;
        location.titlePanel = title;
        Stack(MakeButton(panel, "AllowLocation", "Allow Location", Kind.Primary, location.checkPermision).SceneObject, 0,
            top: 900, side: ButtonSide);
        var settings = MakeButton(panel, "LocationButton", "Open App Settings", Kind.Secondary, location.locationRequest, active: false);
        Stack(settings.SceneObject, 1, top: 900, side: ButtonSide);
        var close = MakeButton(panel, "CloseButton", "Close App", Kind.Secondary, location.closeApp, active: false);
        Stack(close.SceneObject, 2, top: 900, side: ButtonSide);
        location.LocationButton = settings.SceneObject;
        location.CloseButton = close.SceneObject;
        return (panel, cameraAsker);
    }

    /// <summary>A first-start question's heading and explanation, placed alike on every question panel.</summary>
    private static void Question(SceneObject panel, string titleName, string title, string textName, string text)
    {
        Words(FromTop(Node(panel, titleName), 360, 120), title, NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        Words(FromTop(Node(panel, textName), 500, 300), text, NightStyle.BodySize, NightStyle.Mist);
    }

    private static SceneObject Gate(SceneObject canvas, CanvasScaler scaler)
    {
        var gateObject = Overlay(canvas, "StartScript", Vector4.One, active: true);
        gateObject.GetComponent<Image>()!.Picture = NightPictures.SkyGradient();
        var stars = Stretch(Node(gateObject, "Stars"));
        Fill(stars, Vector4.One, catchesPointers: false).Picture = NightPictures.Stars(seed: 2113);
        var moon = At(Node(gateObject, "GateMoon"), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(260, 260));
        Fill(moon, Vector4.One, catchesPointers: false).Picture = NightPictures.Moon(200);

        var gate = gateObject.AddComponent<StartScript>();
        Words(FromTop(Node(gateObject, "TitleText"), 520, 420), "Checking Internet Access\nPlease Wait",
            NightStyle.HeadingSize - 8, NightStyle.Moon, bold: true);
        var countdown = FromTop(Node(gateObject, "DetailsText", active: false), 960, 280);
        Words(countdown, "", NightStyle.CountdownSize, NightStyle.Lantern, bold: true);

        // Room for three buttons: no page shows more than two, the stack starts at the top.
        var column = FromBottom(Node(gateObject, "buttonsPanel"), 150, NightStyle.ButtonWidth,
            3 * NightStyle.ButtonHeight + 2 * NightStyle.Spacing);
        var tryAgain = MakeButton(column, "TryAgain", "Try Again", Kind.Primary, gate.tryAgain, active: false);
        var testMode = MakeButton(column, "TestMode", "Tester Access", Kind.Secondary, gate.testMode, active: false);
        var claim = MakeButton(column, "ClaimRewards", "Claim Rewards", Kind.Primary, gate.claimRewards, active: false);
        var close = MakeButton(column, "CloseApp", "Close App", Kind.Secondary, gate.closeApp, active: false);
        var stack = column.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.Spacing = NightStyle.Spacing;
        stack.ChildControlWidth = false;
        foreach (var b in new[] { tryAgain, testMode, claim, close })
            Rect(b.SceneObject).SizeDelta = new Vector2(NightStyle.ButtonWidth, NightStyle.ButtonHeight);

        var panel = PasswordPanel(gateObject, "TestModePanel", out var field, out var submit, out var back);
        submit.OnClick.AddListener(gate.submitButton);
        back.OnClick.AddListener(gate.backButton);
        gate.testModePanel = panel;
        gate.passwordField = field;
        gate.mainCanvas = scaler;
        return gateObject;
    }
}
