using System.Numerics;
using Wispwatch.Platform;

/// <summary>
/// The hub between the screens: start the hunt, offers, progress and settings (name, contact, power saving on the
/// map and in AR, AR switched off). Testers also get a reset that wipes all hunt progress.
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
        var tester = settings.HasKey("Tester") && settings.GetInt("Tester") != 0;
        if (!tester) buttonsPanel?.SceneObject.FindChild("ResetButton")?.SetActive(false);

        Host.Time.TargetFrameRate = 60;

        // Only a device that has no details yet gets the placeholder: overwriting at every start would lose what the
        // player saved.
        if (!settings.HasKey("Name")) settings.SetString("Name", "None");
        if (!settings.HasKey("Contact")) settings.SetString("Contact", "None");
    }

    public void StartHunt() => Host.LoadScreen("Main");

    public void openQR() => Host.LoadScreen("QrReader");

    public void OpenProgress() => progressPanel?.SetActive(true);

    /// <summary>Fills the settings panel from the store (controls whose key is absent keep their state) and shows it.</summary>
    public void openSettings()
    {
        var settings = Host.Settings;
        if (settings.HasKey("Name") && nameField != null) nameField.Text = settings.GetString("Name");
        if (settings.HasKey("Contact") && contactField != null) contactField.Text = settings.GetString("Contact");
        load(settings, "PowerMap", mapPowerSaving);
        load(settings, "PowerAR", arPowerSaving);
        load(settings, "DisableAR", arDisabled);
        settingPanel?.SetActive(true);
    }

    /// <summary>Stores the panel's values, makes them durable and closes the panel.</summary>
    public void saveSettings()
    {
        var settings = Host.Settings;
        settings.SetString("Name", nameField?.Text ?? "");
        settings.SetString("Contact", contactField?.Text ?? "");
        settings.SetInt("PowerMap", (mapPowerSaving?.IsOn ?? false) ? 1 : 0);
        settings.SetInt("PowerAR", (arPowerSaving?.IsOn ?? false) ? 1 : 0);
        settings.SetInt("DisableAR", (arDisabled?.IsOn ?? false) ? 1 : 0);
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
            foreach (var suffix in ProgressKeys)
            {
                var key = area.LocationID + suffix;
                if (settings.HasKey(key)) settings.DeleteKey(key);
            }
        }
    }

    private static readonly string[] ProgressKeys = ["Complete", "Entered", "Claimed"];

    private static void load(ISettingsStore settings, string key, Toggle? toggle)
    {
        if (toggle != null && settings.HasKey(key)) toggle.IsOn = settings.GetInt(key) == 1;
    }
}
