namespace Wispwatch.Platform;

/// <summary>Screens by name: each name maps to layout code that builds the screen's tree under its root.</summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<string, Action<SceneObject, EngineHost>> _layouts = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the layout for <paramref name="name"/>.</summary>
    public ScreenRegistry Add(string name, Action<SceneObject, EngineHost> layout)
    {
        _layouts[name] = layout;
        return this;
    }

    /// <summary>
    /// The game's own page for a screen name without a layout (given the name), in place of the interface layer's plain
    /// page; null leaves that page.
    /// </summary>
    public Action<SceneObject, EngineHost, string>? Fallback { get; set; }

    /// <summary>True when a layout exists for the name.</summary>
    public bool Contains(string name) => _layouts.ContainsKey(name);

    /// <summary>The registered names.</summary>
    public IReadOnlyCollection<string> Names => _layouts.Keys;

    internal Action<SceneObject, EngineHost>? Find(string name) => _layouts.GetValueOrDefault(name);
}
