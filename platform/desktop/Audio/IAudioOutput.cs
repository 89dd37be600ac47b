namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Where the desktop's sounds go: voices, each one clip that can play once from its start, pause, resume and stop, with a
/// volume and a pitch. Voices are numbers the output hands out; a voice that has been destroyed is never used again.
/// </summary>
internal interface IAudioOutput
{
    /// <summary>A new, silent voice for <paramref name="clip"/>.</summary>
    int CreateVoice(AudioClip clip);
    /// <summary>Starts the voice's clip from its beginning.</summary>
    void Play(int voice);
    /// <summary>Holds the voice where it is.</summary>
    void Pause(int voice);
    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume(int voice);
    /// <summary>Stops and rewinds the voice.</summary>
    void Stop(int voice);
    /// <summary>Loudness 0 … 1.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Speed and pitch factor; 1 is normal.</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>True while the voice is sounding (not paused, stopped or at its end).</summary>
    bool IsPlaying(int voice);
    /// <summary>Stops the voice and frees it.</summary>
    void DestroyVoice(int voice);
}
