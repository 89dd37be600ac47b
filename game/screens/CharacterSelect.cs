using Wispwatch.Platform;

/// <summary>The avatar chooser: one <see cref="CharacterTile"/> per figure below it; the chosen figure is kept under "player".</summary>
public class CharacterSelect : Component
{
    /// <summary>The figure used when nothing has been chosen.</summary>
    public const string DefaultCharacter = "Boy1";

    public List<CharacterTile> characters = new();

    protected override void Start()
    {
        var stored = chosen(Host.Settings);
        characters = new List<CharacterTile>();
        foreach (var child in SceneObject.Children)
        {
            var tile = child.GetComponent<CharacterTile>();
            if (tile == null) continue;
            characters.Add(tile);
            if (tile.characterID == stored) tile.select(true);
        }
    }

    /// <summary>The chosen figure: the text under "player", or <see cref="DefaultCharacter"/> when nothing is stored.</summary>
    public string chosen(ISettingsStore settings) => storedCharacter(settings);

    /// <summary>The figure stored under "player", or <see cref="DefaultCharacter"/> when nothing is stored.</summary>
    public static string storedCharacter(ISettingsStore settings) =>
        settings.HasKey(SettingsKeys.Player) ? settings.GetString(SettingsKeys.Player) : DefaultCharacter;

    /// <summary>Stores <paramref name="id"/> as the chosen figure and highlights its tile alone.</summary>
    public void setSelected(string id)
    {
        Host.Settings.SetString(SettingsKeys.Player, id);
        foreach (var child in SceneObject.Children)
        {
            var tile = child.GetComponent<CharacterTile>();
            tile?.select(tile.characterID == id);
        }
    }

    protected override Component CloneInto()
    {
        var copy = (CharacterSelect)base.CloneInto();
        copy.characters = new List<CharacterTile>();
        return copy;
    }
}
