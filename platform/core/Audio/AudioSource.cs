using System.Numerics;

namespace Wispwatch.Platform;

/// <summary>
/// Plays a clip from its object. The state here is what would be heard; the host's <see cref="AudioSystem"/> moves the
/// play position on every frame (time × <see cref="Pitch"/>; not while the app is paused), and a target's audio backend
/// plays what it reads: <see cref="Clip"/>, <see cref="IsPlaying"/>, <see cref="Time"/>, <see cref="Volume"/>,
/// <see cref="Pitch"/>, <see cref="Loop"/>, <see cref="Mute"/>, the one-shots, and <see cref="PlayCount"/> (which changes
/// on every <see cref="Play"/>, so a backend knows to start over).
/// <para>A source without a clip plays nothing. A disabled source, or one on an inactive object, does not start (the
/// attempt is reported in the log); disabling a playing source stops it. A clip that does not loop stops at its end.</para>
/// <para>3D sound: with <see cref="SpatialBlend"/> 1 the backend fades the source with its distance from the main camera,
/// fully heard up to <see cref="MinDistance"/> and silent from <see cref="MaxDistance"/>; 0 is heard the same everywhere.</para>
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;
    private List<OneShotSound> _oneShots = new();
    private long _nextOneShot;
    private float _time;

    /// <summary>The clip, or null.</summary>
    public AudioClip? Clip { get; set; }
    /// <summary>Loudness 0..1 (clamped).</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Speed and pitch factor, 0.05..3 (clamped); 1 is normal.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 3f); }
    /// <summary>True to start again at the end of the clip.</summary>
    public bool Loop { get; set; }
    /// <summary>True to silence the source while it keeps playing.</summary>
    public bool Mute { get; set; }
    /// <summary>True to start playing whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener (clamped 0..1).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }
    /// <summary>Distance in metres up to which a 3D source is heard fully; at least 0.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }
    /// <summary>Distance in metres from which a 3D source is no longer heard (its maximum hearing distance); at least <see cref="MinDistance"/>.</summary>
    public float MaxDistance { get => MathF.Max(_maxDistance, _minDistance); set => _maxDistance = MathF.Max(0f, value); }

    /// <summary>True while the clip plays; false when stopped, paused or finished.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Play position in seconds, 0..clip length.</summary>
    public float Time { get => _time; set => _time = Clip == null ? 0f : Math.Clamp(value, 0f, Clip.Length); }
    /// <summary>Changes on every <see cref="Play"/> that starts the clip.</summary>
    public int PlayCount { get; private set; }
    /// <summary>The one-shot clips still sounding.</summary>
    public IReadOnlyList<OneShotSound> OneShots => _oneShots;
    /// <summary>World position of the sound.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Starts the clip from the beginning (a playing one starts over).</summary>
    public void Play()
    {
        if (!CanStart("play")) return;
        if (Clip == null) { IsPlaying = false; return; }
        _time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    /// <summary>Stops the clip and rewinds it; one-shots stop too.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!IsPaused || !CanStart("resume")) return;
        IsPaused = false;
        IsPlaying = Clip != null;
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × the source's volume, beside the source's own clip; a null clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanStart("play a one-shot")) return;
        _oneShots.Add(new OneShotSound(++_nextOneShot, clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of game time; the host calls it once per frame.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        float step = seconds * _pitch;
        if (IsPlaying && Clip != null)
        {
            float length = Clip.Length;
            _time += step;
            if (_time >= length)
            {
                if (Loop && length > 0f) _time %= length;
                else { IsPlaying = false; _time = 0f; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Time += step;
            if (shot.Time >= shot.Clip.Length) _oneShots.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    private bool CanStart(string what)
    {
        if (SceneObject != null && Screen != null && IsActiveAndEnabled) return true;
        SceneObject?.Host?.Log.Warning($"audio source on '{SceneObject?.Name}' cannot {what}: it is disabled or its object is inactive");
        return false;
    }

    /// <inheritdoc />
    protected internal override Component CloneInto()
    {
        var copy = (AudioSource)base.CloneInto();
        copy._oneShots = new List<OneShotSound>();
        copy.IsPlaying = copy.IsPaused = false;
        copy._time = 0f;
        return copy;
    }
}
