namespace Wispwatch.Platform;

/// <summary>A clip started by <see cref="AudioSource.PlayOneShot"/>: it plays to its end once, beside the source's own clip.
/// <see cref="Id"/> is unique within its source so a backend can tell voices apart.</summary>
public sealed class OneShotSound
{
    internal OneShotSound(long id, AudioClip clip, float volumeScale)
    {
        Id = id; Clip = clip; VolumeScale = volumeScale;
    }

    /// <summary>Unique within the source.</summary>
    public long Id { get; }
    /// <summary>The clip.</summary>
    public AudioClip Clip { get; }
    /// <summary>Volume relative to the source's volume, 0..1.</summary>
    public float VolumeScale { get; }
    /// <summary>Seconds played.</summary>
    public float Time { get; internal set; }
}
