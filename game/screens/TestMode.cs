using Wispwatch.Platform;

/// <summary>
/// A small tap target that opens the tester password panel on every third tap and grants tester status like the
/// launch gate does; it never changes the gate's <see cref="StartScript.unlocked"/>.
/// </summary>
public class TestMode : Component, IPointerClickHandler
{
    /// <summary>The testers' password (kept as a hash), the same as the gate's.</summary>
    public static TesterPassword password = TesterPassword.FromHash(TesterPassword.DemoHash);

    public int count;
    public SceneObject? testModePanel;
    public InputField? passwordField;
    public Text? passwordDetails;

    protected override void Start() =>
        passwordDetails = testModePanel?.FindChild("DetailsText")?.GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        count++;
        if (count < 3) return;
        count = 0;
        if (Host.Settings.GetInt("Tester") == 1) return;
        testModePanel?.SetActive(true);
        passwordField?.ActivateInputField();
    }

    public void testMode()
    {
        if (Host.Settings.GetInt("Tester") == 1)
        {
            SceneObject.SetActive(false);
            return;
        }

        testModePanel?.SetActive(true);
        passwordField?.ActivateInputField();
    }

    public void backButton() => testModePanel?.SetActive(false);

    public void submitButton()
    {
        if (!password.Matches(passwordField?.Text))
        {
            if (passwordDetails != null) passwordDetails.Content = "Password Incorrect \n Please Try Again";
            return;
        }

        SceneObject.SetActive(false);
        testModePanel?.SetActive(false);
        Host.Settings.SetInt("Tester", 1);
        Host.Settings.Flush();
    }
}
