namespace Wispwatch.Platform;

/// <summary>Advances every active, enabled <see cref="Animator"/> of the screen by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AnimationSystem : FrameAdvanceSystem<Animator>
{
    /// <inheritdoc />
    protected override void Advance(Animator item, float dt) => item.Advance(dt);
}
