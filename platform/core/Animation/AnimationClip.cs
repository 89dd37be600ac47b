namespace Wispwatch.Platform;

/// <summary>
/// A named animation: channels that drive node transforms over <see cref="Length"/> seconds, and events called on the
/// way. Clips are shared by every clone of a model and are not changed while playing.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip; its length is the last key time of its channels unless given.</summary>
    public AnimationClip(string name, IReadOnlyList<AnimationChannel> channels, bool loop = true, IReadOnlyList<AnimationEvent>? events = null, float? length = null)
    {
        Name = name;
        Channels = channels;
        Loop = loop;
        Events = (events ?? []).OrderBy(e => e.Time).ToList();
        Length = MathF.Max(0f, length ?? (channels.Count == 0 ? 0f : channels.Max(c => c.EndTime)));
    }

    /// <summary>The clip's name (the animator's state name).</summary>
    public string Name { get; }
    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }
    /// <summary>True when playback wraps around at the end; false when it holds the last pose.</summary>
    public bool Loop { get; }
    /// <summary>The channels.</summary>
    public IReadOnlyList<AnimationChannel> Channels { get; }
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Where in the clip (seconds) a playback <paramref name="elapsed"/> seconds after its start is: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float elapsed)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(elapsed, 0f, Length);
        float t = elapsed % Length;
        return t < 0f ? t + Length : t;
    }
}
