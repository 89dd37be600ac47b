namespace Wispwatch.Platform;

/// <summary>
/// A per-frame engine part (interface layout and pointer routing, animation, physics, audio) that the host runs around
/// the components' calls. Systems run in the order they were added to <see cref="EngineHost.Systems"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Runs before the screen's starts and updates (input, sensors, pointer events).</summary>
    void BeforeUpdate(Screen screen) { }
    /// <summary>Runs after the late updates (layout, animation, physics overlaps, audio).</summary>
    void AfterLateUpdate(Screen screen) { }
    /// <summary>Runs when a screen has been built, before its first frame.</summary>
    void ScreenLoaded(Screen screen) { }
}
