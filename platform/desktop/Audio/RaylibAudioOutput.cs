using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Voices on the window library's audio device: each clip is uploaded once as a sound, and every voice of it is an alias
/// sharing those samples, so a clip can sound several times at once. A clip's sound is freed with its last voice.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, (Sound Sound, int Voices)> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, AudioClip Clip)> _voices = new();
    private int _next;

    public int CreateVoice(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var entry)) entry = (Upload(clip), 0);
        _clips[clip] = (entry.Sound, entry.Voices + 1);
        var alias = entry.Sound.FrameCount > 0 ? Raylib.LoadSoundAlias(entry.Sound) : default;
        _voices[++_next] = (alias, clip);
        return _next;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        // An empty clip has nothing to upload; its voices stay silent.
        if (clip.FrameCount == 0) return default;
        fixed (short* samples = clip.Samples)
        {
            // The binding's first field keeps an older name; the library reads it as the number of frames.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private Sound? Alias(int voice) => _voices.TryGetValue(voice, out var v) && v.Alias.FrameCount > 0 ? v.Alias : null;

    public void Play(int voice)
    {
        if (Alias(voice) is not { } s) return;
        Raylib.PlaySound(s);
        Started++;
    }

    /// <summary>How many times a voice was started on the device.</summary>
    public int Started { get; private set; }
    public void Pause(int voice) { if (Alias(voice) is { } s) Raylib.PauseSound(s); }
    public void Resume(int voice) { if (Alias(voice) is { } s) Raylib.ResumeSound(s); }
    public void Stop(int voice) { if (Alias(voice) is { } s) Raylib.StopSound(s); }
    public void SetVolume(int voice, float volume) { if (Alias(voice) is { } s) Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(int voice, float pitch) { if (Alias(voice) is { } s) Raylib.SetSoundPitch(s, pitch); }
    public bool IsPlaying(int voice) => Alias(voice) is { } s && Raylib.IsSoundPlaying(s);

    /// <summary>How many voices are sounding now.</summary>
    public int SoundingVoices => _voices.Values.Count(v => v.Alias.FrameCount > 0 && Raylib.IsSoundPlaying(v.Alias));

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Alias.FrameCount > 0)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        var (sound, count) = _clips[v.Clip];
        if (count > 1) { _clips[v.Clip] = (sound, count - 1); return; }
        _clips.Remove(v.Clip);
        if (sound.FrameCount > 0) Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Keys.ToList()) DestroyVoice(voice);
    }
}
