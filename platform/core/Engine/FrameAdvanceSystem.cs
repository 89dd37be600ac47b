namespace Wispwatch.Platform;

/// <summary>
/// Moves every active, enabled component of one kind on by the frame time, after the late updates; nothing moves while
/// the app is paused. Animators and sound sources advance the same way, so the walk lives here.
/// </summary>
public abstract class FrameAdvanceSystem<T> : IEngineSystem where T : Component
{
    /// <inheritdoc />
    public void AfterLateUpdate(Screen screen)
    {
        if (screen.Host.IsPaused) return;
        float dt = screen.Host.Time.DeltaTime;
        var found = screen.LiveOf<T>();
        for (int i = 0; i < found.Count; i++)
            if (found[i].IsActiveAndEnabled) Advance(found[i], dt);
    }

    /// <summary>Moves <paramref name="item"/> on by <paramref name="dt"/> seconds.</summary>
    protected abstract void Advance(T item, float dt);
}
