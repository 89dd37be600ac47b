namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The panel's switch between the map screen's two views: leaning back (the configured <c>Map:Pitch</c>, 45° unless set
/// otherwise) or flat, seen from straight above (0°). The choice goes to the game's map service, for maps still to be
/// built, and at once to every map on the running screen; it is kept with the profile, so the next launch starts with
/// it whatever <c>Map:Pitch</c> says, until the panel changes it again or the app is installed afresh.
/// </summary>
internal sealed class MapLean
{
    /// <summary>The name the choice is kept under.</summary>
    public const string Key = "Map:Pitch";

    /// <summary>The lean, degrees, when neither the configuration nor the kept choice gives one above 0.</summary>
    public const float DefaultLeaning = 45f;

    private readonly EngineHost _game;
    private readonly MapService _maps;
    private readonly PanelMemory _memory;

    private MapLean(EngineHost game, MapService maps, PanelMemory memory, float leaning)
    {
        _game = game;
        _maps = maps;
        _memory = memory;
        Leaning = leaning;
    }

    /// <summary>The pitch the switch gives when on, degrees (0, 60].</summary>
    public float Leaning { get; }

    /// <summary>True while the map leans back (a pitch above 0).</summary>
    public bool Leans => _maps.Pitch > 0f;

    /// <summary>
    /// The switch for <paramref name="game"/>'s map, with the kept choice put into effect; null when the game has no map
    /// service. The lean it gives is the kept one, else the configured one, else <see cref="DefaultLeaning"/>.
    /// </summary>
    public static MapLean? Attach(EngineHost game, PanelMemory memory)
    {
        if (MapService.Of(game) is not { } maps) return null;
        float configured = maps.Pitch;
        if (memory.Number(Key) is { } kept) maps.Pitch = (float)kept;
        float leaning = maps.Pitch > 0f ? maps.Pitch : configured > 0f ? configured : DefaultLeaning;
        return new MapLean(game, maps, memory, leaning);
    }

    /// <summary>Leans the map back (<paramref name="leaning"/>) or lays it flat, now and at the next launch.</summary>
    public void Set(bool leaning)
    {
        _maps.Pitch = leaning ? Leaning : 0f;
        if (_game.CurrentScreen is { } screen)
            foreach (var map in screen.All<TiledMap>()) map.Pitch = _maps.Pitch;
        _memory.Keep(Key, _maps.Pitch);
    }

    /// <summary>How the switch reads now.</summary>
    public string Words => Leans ? $"leaning {Leaning:0}°" : "flat, from above";
}
