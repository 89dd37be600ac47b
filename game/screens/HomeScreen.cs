using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The hub between the screens: start the hunt, offers, progress and settings (name, contact, power saving on the
/// map and in AR, AR switched off). Testers also get a reset that wipes all hunt progress. The reset button follows the
/// tester status as it changes (a password typed here or at the gate, a gate that ends the status), not only as it was
/// when the screen started.
/// </summary>
public class HomeScreen : Component
{
    /// <summary>How far the button panel moves down on a screen more than twice as tall as wide.</summary>
    public const float TallScreenShift = 80f;

    public SceneObject? settingPanel;
    public SceneObject? progressPanel;
    public RectTransform? buttonsPanel;
    public Toggle? mapPowerSaving;
    public Toggle? arPowerSaving;
    public Toggle? arDisabled;
    public InputField? nameField;
    public InputField? contactField;
    public CanvasScaler? mainCanvas;

    protected override void Start()
    {
        CanvasScaling.MatchHeightOnWideScreens(Host, mainCanvas);

        if (buttonsPanel != null && Host.ScreenWidth > 0 && (float)Host.ScreenHeight / Host.ScreenWidth > 2.0f)
        {
            buttonsPanel.OffsetMin -= new Vector2(0, TallScreenShift);
            buttonsPanel.OffsetMax -= new Vector2(0, TallScreenShift);
        }

        var settings = Host.Settings;
        showTesterControls();
        TesterAccess.StatusChanged += testerStatusChanged;

        Host.Time.TargetFrameRate = 60;

        // Only a device that has no details yet gets the placeholder: overwriting at every start would lose what the
        // player saved.
        if (!settings.HasKey(SettingsKeys.Name)) settings.SetString(SettingsKeys.Name, "None");
        if (!settings.HasKey(SettingsKeys.Contact)) settings.SetString(SettingsKeys.Contact, "None");
    }

    protected override void OnDestroy() => TesterAccess.StatusChanged -= testerStatusChanged;

    private void testerStatusChanged(bool tester) => showTesterControls();

    /// <summary>The reset button is shown while "Tester" exists and holds a value other than 0.</summary>
    private void showTesterControls()
    {
        var settings = Host.Settings;
        var tester = settings.HasKey(SettingsKeys.Tester) && settings.GetInt(SettingsKeys.Tester) != 0;
        buttonsPanel?.SceneObject.FindChild("ResetButton")?.SetActive(tester);
    }

    public void StartHunt() => Host.LoadScreen("Main");

    public void openQR() => Host.LoadScreen("QrReader");

    public void OpenProgress() => progressPanel?.SetActive(true);

    /// <summary>Fills the settings panel from the store (a switch whose key is absent shows off) and shows it.</summary>
    public void openSettings()
    {
        var settings = Host.Settings;
        if (settings.HasKey(SettingsKeys.Name) && nameField != null) nameField.Text = settings.GetString(SettingsKeys.Name);
        if (settings.HasKey(SettingsKeys.Contact) && contactField != null) contactField.Text = settings.GetString(SettingsKeys.Contact);
        load(settings, SettingsKeys.PowerMap, mapPowerSaving);
        load(settings, SettingsKeys.PowerAR, arPowerSaving);
        load(settings, SettingsKeys.DisableAR, arDisabled);
        settingPanel?.SetActive(true);
    }

    /// <summary>Stores the panel's values, makes them durable and closes the panel.</summary>
    public void saveSettings()
    {
        var settings = Host.Settings;
        settings.SetString(SettingsKeys.Name, nameField?.Text ?? "");
        settings.SetString(SettingsKeys.Contact, contactField?.Text ?? "");
        settings.SetInt(SettingsKeys.PowerMap, (mapPowerSaving?.IsOn ?? false) ? 1 : 0);
        settings.SetInt(SettingsKeys.PowerAR, (arPowerSaving?.IsOn ?? false) ? 1 : 0);
        settings.SetInt(SettingsKeys.DisableAR, (arDisabled?.IsOn ?? false) ? 1 : 0);
        settings.Flush();
        settingPanel?.SetActive(false);
    }

    /// <summary>Wipes all hunt progress: every area's flags and their keys (the store is not flushed here).</summary>
    public void resetLocations()
    {
        if (LocationHandle.locations == null) LocationHandle.loadAreas(Host);
        var settings = Host.Settings;
        foreach (var area in LocationHandle.locations!)
        {
            area.completed = false;
            area.drawEntered = false;
            area.offerClaimed = false;
            foreach (var suffix in SettingsKeys.ProgressSuffixes)
            {
                var key = area.LocationID + suffix;
                if (settings.HasKey(key)) settings.DeleteKey(key);
            }
        }
    }

    // An absent key means off, as every reader of these switches takes it; keeping the control's state instead would
    // show a switch that a cancelled visit left on, and a later save would store it unasked.
    private static void load(ISettingsStore settings, string key, Toggle? toggle)
    {
        if (toggle != null) toggle.IsOn = settings.HasKey(key) && settings.GetInt(key) == 1;
    }
}
