using Wispwatch.Platform;

/// <summary>
/// A small tap target that opens the tester password panel on every third tap and grants tester status like the
/// launch gate does, through the same password flow (<see cref="TesterAccess"/>); it never changes the gate's
/// <see cref="StartScript.unlocked"/>.
/// </summary>
public class TestMode : Component, IPointerClickHandler
{
    /// <summary>The testers' password (kept as a hash), the same as the gate's; null until configured.</summary>
    public static TesterPassword? password;

    public int count;
    public SceneObject? testModePanel;
    public InputField? passwordField;
    public Text? passwordDetails;

    /// <summary>The panel's submit button, kept from taps while a password is being checked; optional (layout).</summary>
    public Button? submitPasswordButton;

    private readonly TesterAccess _access = new();

    protected override void Start() =>
        passwordDetails = testModePanel?.FindChild("DetailsText")?.GetComponent<Text>();

    protected override void Update() => _access.Update(Host);

    public void OnPointerClick(PointerEventData eventData)
    {
        count++;
        if (count < 3) return;
        count = 0;
        if (TesterAccess.IsTester(Host.Settings)) return;
        _access.Open(testModePanel, passwordField, passwordDetails);
    }

    public void testMode()
    {
        if (TesterAccess.IsTester(Host.Settings))
        {
            SceneObject.SetActive(false);
            return;
        }

        _access.Open(testModePanel, passwordField, passwordDetails);
    }

    public void backButton() => testModePanel?.SetActive(false);

    /// <summary>Checks the typed password on a worker; a right one makes the device a tester's and hides this element.</summary>
    public void submitButton() =>
        _access.Submit(Host, password, passwordField?.Text, passwordDetails, submitPasswordButton, () =>
        {
            SceneObject.SetActive(false);
            testModePanel?.SetActive(false);
        });

    /// <summary>True while a typed password is being checked.</summary>
    public bool checkingPassword => _access.IsChecking;
}
