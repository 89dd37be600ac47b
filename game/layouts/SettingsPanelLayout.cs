using System.Numerics;
using Wispwatch.Platform;
using static LayoutKit;

/// <summary>
/// The settings panel: name and contact inputs, the three switches, the figure chooser, and Save and Cancel. Enter in
/// an input saves; the phone's Back cancels.
/// </summary>
internal static class SettingsPanelLayout
{
    /// <summary>Builds the panel (hidden) and hands its controls to <paramref name="home"/>.</summary>
    public static SceneObject Build(SceneObject canvas, HomeScreen home, EngineHost host)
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
        var cancel = MakeButton(panel, "CancelSettings", "Cancel", Kind.Secondary, () => panel.SetActive(false));
        At(cancel.SceneObject, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-NightStyle.Spacing / 2, 110),
            new Vector2(420, NightStyle.ButtonHeight));
        EnterPresses(home.nameField, save);
        EnterPresses(home.contactField, save);
        BackPresses(panel, cancel);
        return panel;
    }
}
