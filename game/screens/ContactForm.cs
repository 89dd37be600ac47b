using Wispwatch.Platform;

/// <summary>
/// The panel that asks for the player's name and contact details. While either input has the focus the two
/// explanatory texts make room for the keyboard; they come back on the eleventh frame without focus.
/// </summary>
public class ContactForm : Component
{
    public InputField? nameField;
    public InputField? contactField;
    public SceneObject? welcomeText;
    public SceneObject? detailsText;
    public VerticalLayoutGroup? layout;
    public int count = 10;

    protected override void Start() => layout = SceneObject.GetComponent<VerticalLayoutGroup>();

    protected override void Update()
    {
        if ((nameField?.IsFocused ?? false) || (contactField?.IsFocused ?? false))
        {
            welcomeText?.SetActive(false);
            detailsText?.SetActive(false);
            if (layout != null) layout.ChildAlignment = TextAnchor.UpperCenter;
            count = 10;
            return;
        }

        if (welcomeText == null || welcomeText.ActiveSelf) return;
        if (count > 0)
        {
            count--;
            return;
        }

        welcomeText.SetActive(true);
        detailsText?.SetActive(true);
        if (layout != null) layout.ChildAlignment = TextAnchor.MiddleCenter;
    }

    /// <summary>Stores the details, marks the form as done, makes it durable and closes the form.</summary>
    public void saveInformation()
    {
        var settings = Host.Settings;
        settings.SetString(SettingsKeys.Name, nameField?.Text ?? "");
        settings.SetString(SettingsKeys.Contact, contactField?.Text ?? "");
        settings.SetInt(SettingsKeys.FirstLoad, 1);
        settings.Flush();
        SceneObject.SetActive(false);
    }
}
