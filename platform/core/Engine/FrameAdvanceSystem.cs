namespace Wispwatch.Platform;

/// <summary>
/// Moves every active, enabled component of one kind on by the frame time, after the late updates; nothing moves while
/// the app is paused. Animators and sound sources advance the same way, so the walk and its reused buffers live here.
/// </summary>
public abstract class FrameAdvanceSystem<T> : IEngineSystem where T : Component
{
    private readonly List<T> _found = new();
    private readonly Stack<SceneObject> _walk = new();

    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        _found.Clear();
        LiveComponents.Collect(screen.Root, _found, _walk);
        foreach (var item in _found)
            if (item.IsActiveAndEnabled) Advance(item, dt);
        _found.Clear();
    }

    /// <summary>Moves <paramref name="item"/> on by <paramref name="dt"/> seconds.</summary>
    protected abstract void Advance(T item, float dt);
}
