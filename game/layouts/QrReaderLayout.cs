using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// Builds the offers screen "QrReader": the camera picture over the whole screen with a scan frame in the middle, the
/// card that opens the typed-code panel, the code panel, the result panel with the sponsor's logo and the offer, and a
/// back control on top of everything. Designed for the 1080 × 1920 reference like the home screen; on a taller phone
/// the frame stays in the middle and the cards keep to the edges.
/// </summary>
public static class QrReaderLayout
{
    public const string ScreenName = "QrReader";

    /// <summary>Side of the square scan frame, in reference units.</summary>
    public const float FrameSide = 760f;

    private const float FrameThickness = 14f;
    private const float FrameArm = 150f;

    /// <summary>Adds the layout to <paramref name="screens"/> under "QrReader".</summary>
    public static ScreenRegistry Register(ScreenRegistry screens) => screens.Add(ScreenName, Build);

    /// <summary>Builds the screen's tree under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, EngineHost host)
    {
        var canvasObject = Node(root, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = ScaledByWidth(canvasObject);

        var scanner = canvasObject.AddComponent<QRScanner>();
        scanner.mainCanvas = scaler;
        CameraPicture(canvasObject);
        ScanFrame(canvasObject);

        var hint = FromTop(Node(canvasObject, "ScanHint"), 260, 150);
        Fill(hint, NightStyle.Veil with { W = 0.7f }, catchesPointers: false);
        Label(hint, "Text", "Point the camera at a sponsor's QR code", NightStyle.BodySize, NightStyle.Moon);

        // Just above the typed-code card, clear of the frame on every shape of phone.
        var notOurs = Banner(canvasObject, "NotOurCode", 0, 130, NightStyle.Notice, QRScanner.ForeignCode, NightStyle.BodySize, NightStyle.Moon);
        At(notOurs, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(NightStyle.ReferenceWidth - 2 * NightStyle.Margin, 130));
        scanner.foreignCodeNotice = notOurs;
        var problem = Banner(canvasObject, "ScanProblem", 620, 420, NightStyle.Notice, "", NightStyle.BodySize, NightStyle.Moon);
        scanner.problemNotice = problem;
        scanner.problemText = problem.FindChild("Text")!.GetComponent<Text>();

        var codePanel = CodePanel(canvasObject, scanner);
        scanner.scanPanel = TypeCodeCard(canvasObject, codePanel);
        ResultPanel(canvasObject, scanner);
        codePanel.SiblingIndex = canvasObject.Children.Count - 1;

        var back = MakeButton(canvasObject, "BackButton", "Back", Kind.Secondary, scanner.goBack);
        At(back.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(260, 120));
        // The phone's Back: out of the screen, unless a panel on top takes it first.
        BackPresses(canvasObject, back);
    }

    // The path below the scanner's element is where the scanner looks for the picture and its aspect keeper.
    private static void CameraPicture(SceneObject canvas)
    {
        var holder = Stretch(Node(canvas, "LAR_BackgroundCamera"));
        Fill(holder, new Vector4(0, 0, 0, 1), catchesPointers: false);
        var frame = Stretch(Node(holder, "UI_Background"));
        var picture = Stretch(Node(frame, "Background"));
        var raw = picture.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var fit = picture.AddComponent<AspectRatioFitter>();
        fit.Mode = AspectMode.EnvelopeParent;
        fit.AspectRatio = 9f / 16f;
    }

    // Four corner brackets around the middle of the screen: where to hold the code.
    private static void ScanFrame(SceneObject canvas)
    {
        var frame = At(Node(canvas, "ScanFrame"), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Vector2(FrameSide, FrameSide));
        foreach (var (name, corner) in new[] { ("TopLeft", new Vector2(0, 1)), ("TopRight", new Vector2(1, 1)),
                     ("BottomLeft", new Vector2(0, 0)), ("BottomRight", new Vector2(1, 0)) })
        {
            var across = At(Node(frame, name + "Across"), corner, corner, Vector2.Zero, new Vector2(FrameArm, FrameThickness));
            Fill(across, NightStyle.Lantern, catchesPointers: false);
            var down = At(Node(frame, name + "Down"), corner, corner, Vector2.Zero, new Vector2(FrameThickness, FrameArm));
            Fill(down, NightStyle.Lantern, catchesPointers: false);
        }
    }

    private static SceneObject TypeCodeCard(SceneObject canvas, SceneObject codePanel)
    {
        var card = FromBottom(Node(canvas, "ScanPanel"), 110, NightStyle.ButtonWidth, 190);
        Fill(card, NightStyle.PanelRaised);
        var words = Label(card, "Text", "Can't scan? Tap here to type the offer code", NightStyle.BodySize, NightStyle.Moon);
        Rect(words.SceneObject).Stretch(30, 10, 30, 10);
        card.AddComponent<QRPanelClick>().enterCodePanel = codePanel;
        return card;
    }

    private static SceneObject CodePanel(SceneObject canvas, QRScanner scanner)
    {
        var panel = Overlay(canvas, "CodePanel", NightStyle.Veil, active: false);
        Fill(FromMiddle(Node(panel, "Card"), 370, 1000, NightStyle.Margin - 40), NightStyle.Panel, catchesPointers: false);
        Words(FromMiddle(Node(panel, "CodeTitle"), 420, 110), "Type the offer code", NightStyle.HeadingSize, NightStyle.Moon, bold: true);
        Words(FromMiddle(Node(panel, "CodeText"), 540, 130), "The code is printed under the sponsor's QR code.",
            NightStyle.BodySize, NightStyle.Mist);
        scanner.codeField = MakeInput(panel, "CodeField", "Offer code");
        FromMiddle(scanner.codeField.SceneObject, 700, NightStyle.FieldHeight);
        var side = (NightStyle.ReferenceWidth - NightStyle.ButtonWidth) / 2;
        var submit = MakeButton(panel, "SubmitCode", "Check Code", Kind.Primary, scanner.submitCode);
        FromMiddle(submit.SceneObject, 880, NightStyle.ButtonHeight, side);
        var cancel = MakeButton(panel, "CloseCodePanel", "Back to Scanning", Kind.Secondary, scanner.closeCodePanel);
        FromMiddle(cancel.SceneObject, 880 + NightStyle.ButtonHeight + NightStyle.Spacing, NightStyle.ButtonHeight, side);
        EnterPresses(scanner.codeField, submit);
        BackPresses(panel, cancel);
        return panel;
    }

    private static void ResultPanel(SceneObject canvas, QRScanner scanner)
    {
        var panel = Overlay(canvas, "ResultPanel", NightStyle.Panel, active: false);
        scanner.resultPanel = panel;
        Words(FromMiddle(Node(panel, "OfferHeading"), 230, 90), "Your offer", NightStyle.BodySize, NightStyle.Mist);
        var logo = At(Node(panel, "Logo"), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, Middle - 340), new Vector2(520, 520));
        var picture = Fill(logo, Vector4.One, catchesPointers: false);
        picture.PreserveAspect = true;
        scanner.logo = picture;
        scanner.areaName = Words(FromMiddle(Node(panel, "AreaName"), 880, 90), "", NightStyle.BodySize, NightStyle.Mist);
        scanner.title = Words(FromMiddle(Node(panel, "Title"), 980, 280), "", NightStyle.HeadingSize - 12, NightStyle.Lantern, bold: true);
        scanner.result = Words(FromMiddle(Node(panel, "Result"), 1290, 240), "", NightStyle.BodySize, NightStyle.Moon);
        var home = MakeButton(panel, "ResultBack", "Back to Home", Kind.Secondary, scanner.goBack);
        FromBottom(home.SceneObject, 110, NightStyle.ButtonWidth, NightStyle.ButtonHeight);
        BackPresses(panel, home);
    }

    /// <summary>Half the reference height: panels are laid out on the reference screen and kept about the middle.</summary>
    private const float Middle = NightStyle.ReferenceHeight / 2;

    /// <summary>
    /// A full-width band placed as <see cref="LayoutKit.FromTop"/> would place it on the reference screen, but held about
    /// the screen's middle, so a taller phone spreads the room above and below a panel's contents, not under them.
    /// </summary>
    private static SceneObject FromMiddle(SceneObject node, float top, float height, float sideMargin = NightStyle.Margin)
    {
        FromTop(node, top, height, sideMargin);
        var rect = Rect(node);
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.AnchoredPosition = new Vector2(0, Middle - top);
        return node;
    }
}
