namespace Wispwatch.Platform;

/// <summary>Advances every active, enabled <see cref="Animator"/> of the screen by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly Stack<SceneObject> _walk = new();

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        _animators.Clear();
        LiveComponents.Collect(screen.Root, _animators, _walk);
        foreach (var animator in _animators)
            if (animator.IsActiveAndEnabled) animator.Advance(dt);
        _animators.Clear();
    }
}
