namespace Wispwatch.Platform;

/// <summary>Moves every active, enabled <see cref="AudioSource"/> of the screen on by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        foreach (var source in LiveComponents.Of<AudioSource>(screen))
            if (source.IsActiveAndEnabled) source.Advance(dt);
    }
}
