namespace Wispwatch.Platform;

/// <summary>Advances every active, enabled <see cref="Animator"/> of the screen by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        foreach (var animator in LiveComponents.Of<Animator>(screen))
            if (animator.IsActiveAndEnabled) animator.Advance(dt);
    }
}
