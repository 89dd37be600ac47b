using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Makes an <see cref="IAudioOutput"/> sound what the screen's audio sources say should be heard, once per frame: each
/// source gets a voice for its clip and one for every one-shot still sounding. The sources stay the truth — their play
/// position moves on in the engine whether or not anything is heard — so the output only follows: a new
/// <see cref="AudioSource.PlayCount"/> starts the clip over, a pause holds it, a stop or the clip's end silences it, a
/// looping clip the output has finished starts again. While the app is paused every voice is held. Sources that are gone,
/// disabled or on inactive objects lose their voices.
/// </summary>
internal sealed class AudioPlayback
{
    private enum VoiceState { Idle, Playing, Paused }

    private sealed class SourceVoices
    {
        public int Main = -1;
        public AudioClip? Clip;
        public int PlayCount;
        public VoiceState State;
        public readonly Dictionary<long, (int Voice, bool Held)> OneShots = new();
        public bool Seen;
    }

    private readonly IAudioOutput _output;
    private readonly Dictionary<AudioSource, SourceVoices> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly List<long> _finished = new();

    public AudioPlayback(IAudioOutput output) => _output = output;

    /// <summary>Number of sources that hold voices.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>Brings the output in line with <paramref name="sources"/>, heard from <paramref name="listener"/> (null: everything heard fully).</summary>
    public void Sync(IReadOnlyList<AudioSource> sources, Vector3? listener, bool appPaused)
    {
        foreach (var v in _sources.Values) v.Seen = false;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled) continue;
            if (!_sources.TryGetValue(s, out var v))
            {
                v = new SourceVoices { PlayCount = s.PlayCount - 1 };
                _sources.Add(s, v);
            }
            v.Seen = true;
            float gain = s.Mute ? 0f : s.Volume * SpatialGain.Of(s.SpatialBlend, s.MinDistance, s.MaxDistance, s.Position, listener);
            SyncMain(s, v, gain, appPaused);
            SyncOneShots(s, v, gain, appPaused);
        }
        _gone.Clear();
        foreach (var (s, v) in _sources)
            if (!v.Seen) _gone.Add(s);
        foreach (var s in _gone)
        {
            Release(_sources[s]);
            _sources.Remove(s);
        }
    }

    /// <summary>Frees every voice.</summary>
    public void Clear()
    {
        foreach (var v in _sources.Values) Release(v);
        _sources.Clear();
    }

    private void SyncMain(AudioSource s, SourceVoices v, float gain, bool appPaused)
    {
        bool restart = s.PlayCount != v.PlayCount;
        v.PlayCount = s.PlayCount;
        if (v.Main >= 0 && !ReferenceEquals(v.Clip, s.Clip))
        {
            _output.DestroyVoice(v.Main);
            v.Main = -1;
            v.State = VoiceState.Idle;
            restart = s.IsPlaying;
        }
        bool sounding = s.IsPlaying && s.Clip != null;
        var want = sounding ? (appPaused ? VoiceState.Paused : VoiceState.Playing) : s.IsPaused ? VoiceState.Paused : VoiceState.Idle;
        if (want == VoiceState.Idle)
        {
            if (v.State != VoiceState.Idle) _output.Stop(v.Main);
            v.State = VoiceState.Idle;
            return;
        }
        if (v.Main < 0)
        {
            if (!sounding) return; // paused before a voice was ever made: nothing to hold
            v.Main = _output.CreateVoice(s.Clip!);
            v.Clip = s.Clip;
            restart = true;
        }
        _output.SetVolume(v.Main, gain);
        _output.SetPitch(v.Main, s.Pitch);
        if (restart && sounding)
        {
            _output.Play(v.Main);
            v.State = VoiceState.Playing;
        }
        else if (want == VoiceState.Playing)
        {
            if (v.State == VoiceState.Paused) _output.Resume(v.Main);
            else if (v.State == VoiceState.Idle || (s.Loop && !_output.IsPlaying(v.Main))) _output.Play(v.Main);
            v.State = VoiceState.Playing;
        }
        if (want == VoiceState.Paused && v.State == VoiceState.Playing)
        {
            _output.Pause(v.Main);
            v.State = VoiceState.Paused;
        }
    }

    private void SyncOneShots(AudioSource s, SourceVoices v, float gain, bool appPaused)
    {
        var shots = s.OneShots;
        _finished.Clear();
        foreach (var id in v.OneShots.Keys)
        {
            bool still = false;
            foreach (var shot in shots) if (shot.Id == id) { still = true; break; }
            if (!still) _finished.Add(id);
        }
        foreach (var id in _finished)
        {
            _output.DestroyVoice(v.OneShots[id].Voice);
            v.OneShots.Remove(id);
        }
        foreach (var shot in shots)
        {
            if (!v.OneShots.TryGetValue(shot.Id, out var entry))
            {
                entry = (_output.CreateVoice(shot.Clip), false);
                _output.SetPitch(entry.Voice, s.Pitch);
                _output.SetVolume(entry.Voice, gain * shot.VolumeScale);
                _output.Play(entry.Voice);
            }
            else _output.SetVolume(entry.Voice, gain * shot.VolumeScale);
            if (appPaused && !entry.Held) { _output.Pause(entry.Voice); entry.Held = true; }
            else if (!appPaused && entry.Held) { _output.Resume(entry.Voice); entry.Held = false; }
            v.OneShots[shot.Id] = entry;
        }
    }

    private void Release(SourceVoices v)
    {
        if (v.Main >= 0) _output.DestroyVoice(v.Main);
        v.Main = -1;
        foreach (var (voice, _) in v.OneShots.Values) _output.DestroyVoice(voice);
        v.OneShots.Clear();
    }
}
