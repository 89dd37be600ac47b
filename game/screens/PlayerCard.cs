using Hollowmere.Classes;
using Wispwatch.Platform;

/// <summary>
/// The home screen's card about the player: their figure, their name and how many areas they have completed. It
/// follows the settings and the areas twice a second (saved settings, a new figure, a capture, a reset), without
/// reading anything from storage after the start.
/// </summary>
public class PlayerCard : Component
{
    /// <summary>How often the card looks for changes, in seconds.</summary>
    public const float RefreshSeconds = 0.5f;

    /// <summary>What the card says while the player has not given a name.</summary>
    public const string NoName = "Spirit hunter";

    public Image? figure;
    public Text? nameText;
    public Text? countText;

    /// <summary>Finds the picture of a figure by its identifier (set in the layout).</summary>
    public Func<string, Texture?>? figurePicture;

    private string? _shownName;
    private string? _shownFigure;
    private int _shownDone = -1;
    private int _shownAreas = -1;
    private float _untilRefresh;
    private string[]? _completeKeys;

    protected override void Start()
    {
        // The card counts from the content and the store without building the area registry: that stays for the
        // screens that need the areas themselves.
        try
        {
            var ids = LocationHandle.readAreaIds(Host.Resources);
            _completeKeys = new string[ids.Count];
            for (int i = 0; i < ids.Count; i++) _completeKeys[i] = ids[i] + SettingsKeys.CompleteSuffix;
        }
        catch (ContentException e)
        {
            // The progress list reports broken content where the player asked for it; the card only stays quiet.
            Host.Log.Warning($"the home screen's card shows no count: {e.Message}");
        }
        refresh();
    }

    protected override void Update()
    {
        _untilRefresh -= Host.Time.DeltaTime;
        if (_untilRefresh > 0) return;
        refresh();
    }

    /// <summary>Brings the card up to date now.</summary>
    public void refresh()
    {
        _untilRefresh = RefreshSeconds;
        var settings = Host.Settings;
        var name = settings.HasKey(SettingsKeys.Name) ? settings.GetString(SettingsKeys.Name) : "";
        if (name != _shownName)
        {
            _shownName = name;
            if (nameText != null) nameText.Content = string.IsNullOrWhiteSpace(name) || name == "None" ? NoName : name;
        }
        var id = CharacterSelect.storedCharacter(settings);
        if (id != _shownFigure)
        {
            _shownFigure = id;
            if (figure != null) figure.Picture = figurePicture?.Invoke(id);
        }
        // The registry, once built, holds the live flags (a capture sets them before it writes the store).
        var areas = LocationHandle.locations;
        int done = 0, count;
        if (areas != null)
        {
            count = areas.Count;
            for (int i = 0; i < count; i++) if (areas[i].completed) done++;
        }
        else if (_completeKeys != null)
        {
            count = _completeKeys.Length;
            for (int i = 0; i < count; i++) if (settings.HasKey(_completeKeys[i]) && settings.GetInt(_completeKeys[i]) == 1) done++;
        }
        else count = -1;
        if (done == _shownDone && count == _shownAreas) return;
        _shownDone = done;
        _shownAreas = count;
        if (countText != null) countText.Content = count < 0 ? "" : $"{done} of {count} areas completed";
    }
}
