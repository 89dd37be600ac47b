using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The tester password panel, one look for the gate's "Tester Access" and the home screen's moon (three taps), and the
/// moon itself. Enter in the field submits, the phone's Back closes the panel.
/// </summary>
internal static class TesterPanelLayout
{
    /// <summary>The home screen's moon, which opens the panel on the third tap, placed just above the title.</summary>
    public static void MoonAndPanel(SceneObject canvas, SceneObject title)
    {
        var panel = PasswordPanel(canvas, "TesterPanel", out var field, out var submit, out var back);
        var moon = At(Node(canvas, "Moon"), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -20), new Vector2(140, 140));
        Fill(moon, Vector4.One).Picture = NightPictures.Moon();
        moon.SiblingIndex = title.SiblingIndex + 1;
        var tester = moon.AddComponent<TestMode>();
        tester.testModePanel = panel;
        tester.passwordField = field;
        tester.submitPasswordButton = submit;
        submit.OnClick.AddListener(tester.submitButton);
        back.OnClick.AddListener(tester.backButton);
    }

    /// <summary>The password panel (hidden) with its field, submit and back buttons.</summary>
    public static SceneObject PasswordPanel(SceneObject parent, string name, out InputField field, out Button submit, out Button back)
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
        EnterPresses(field, submit);
        BackPresses(panel, back);
        return panel;
    }
}
