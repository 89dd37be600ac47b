namespace Wispwatch.Platform;

/// <summary>Moves every active, enabled <see cref="AudioSource"/> of the screen on by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly Stack<SceneObject> _walk = new();

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        _sources.Clear();
        LiveComponents.Collect(screen.Root, _sources, _walk);
        foreach (var source in _sources)
            if (source.IsActiveAndEnabled) source.Advance(dt);
        _sources.Clear();
    }
}
