namespace Wispwatch.Platform;

/// <summary>Moves every active, enabled <see cref="AudioSource"/> of the screen on by the frame time, after the late updates; nothing moves while the app is paused.</summary>
public sealed class AudioSystem : FrameAdvanceSystem<AudioSource>
{
    /// <inheritdoc />
    protected override void Advance(AudioSource item, float dt) => item.Advance(dt);
}
