using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The launch gate over the home screen: the night sky with the moon, the gate's message and countdown, the small
/// error line of the failed page, its column of buttons (no page shows more than two) and the tester password panel.
/// </summary>
internal static class LaunchGateLayout
{
    /// <summary>Builds the gate, shown, as the last child of <paramref name="canvas"/> so it covers everything.</summary>
    public static SceneObject Build(SceneObject canvas, CanvasScaler scaler)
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
        // What went wrong on the way, in small type under the failed page's message.
        gate.errorDetails = Words(FromTop(Node(gateObject, "ErrorText", active: false), 960, 300), "", NightStyle.SmallSize - 4,
            NightStyle.Mist, TextAnchor.UpperCenter);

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

        var panel = TesterPanelLayout.PasswordPanel(gateObject, "TestModePanel", out var field, out var submit, out var back);
        submit.OnClick.AddListener(gate.submitButton);
        back.OnClick.AddListener(gate.backButton);
        gate.testModePanel = panel;
        gate.passwordField = field;
        gate.submitPasswordButton = submit;
        gate.mainCanvas = scaler;
        return gateObject;
    }
}
