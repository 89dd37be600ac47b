/*
 * Runs an AudioPlayback against an output that records its calls, and checks which voices are
 * made, started, held and freed. The constructor opens a headless screen with one Speaker source
 * that holds the clip Long. A test changes that source, then calls Frame, which steps the host and
 * hands the screen's sources to Sync, so the record is read only after a Frame. xUnit builds a new
 * instance for each test, so voice numbers start at 1 every time. The last two tests call
 * SpatialGain directly.
 */
using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Desktop;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Platform.Desktop.Tests;

/// <summary>The desktop's sound follows the screen's audio sources: what starts, holds, loops and stops, on an output that records what it is told.</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    /// <summary>
    /// Voice numbers count up from 1 and are not reused, so a replaced voice shows up as a new
    /// number. Using a voice that was destroyed or never created fails the test.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        private readonly Dictionary<int, (AudioClip Clip, bool Playing)> _voices = new();
        private int _next;
        public List<string> Calls { get; } = new();
        public Dictionary<int, float> Volumes { get; } = new();
        public int Live => _voices.Count;

        public int CreateVoice(AudioClip clip) { _voices[++_next] = (clip, false); Calls.Add($"create {_next} {clip.Name}"); return _next; }
        public void Play(int v) { Set(v, true); Calls.Add($"play {v}"); }
        public void Pause(int v) { Set(v, false); Calls.Add($"pause {v}"); }
        public void Resume(int v) { Set(v, true); Calls.Add($"resume {v}"); }
        public void Stop(int v) { Set(v, false); Calls.Add($"stop {v}"); }
        /// <summary>
        /// Volume and pitch stay out of Calls, so the exact call lists do not depend on how often
        /// they are set.
        /// </summary>
        public void SetVolume(int v, float volume) { Assert.True(_voices.ContainsKey(v)); Volumes[v] = volume; }
        public void SetPitch(int v, float pitch) => Assert.True(_voices.ContainsKey(v));
        public bool IsPlaying(int v) => _voices[v].Playing;
        public void DestroyVoice(int v) { Assert.True(_voices.Remove(v), $"voice {v} destroyed twice"); Calls.Add($"destroy {v}"); }
        /// <summary>The device reached the end of the voice's samples.</summary>
        public void Finish(int v) => Set(v, false);
        private void Set(int v, bool playing) { Assert.True(_voices.ContainsKey(v), $"voice {v} used after it was destroyed"); _voices[v] = _voices[v] with { Playing = playing }; }
    }

    private static readonly AudioClip Long = new("Long", new short[48_000], 48_000, 1);
    /// <summary>
    /// 4,800 samples at 48,000 a second last 0.1 s, against one second for Long.
    /// </summary>
    private static readonly AudioClip Blip = new("Blip", new short[4_800], 48_000, 1);

    private readonly HeadlessHost _host;
    private readonly RecordingOutput _output = new();
    private readonly AudioPlayback _playback;
    private readonly AudioSource _source;

    public AudioPlaybackTests()
    {
        var screens = new ScreenRegistry().Add("Sound", (root, _) =>
        {
            root.CreateChild("Speaker").AddComponent<AudioSource>().Clip = Long;
            root.CreateChild("Listener").Transform.LocalPosition = new Vector3(0, 0, 0);
        });
        _host = new HeadlessHost(screens);
        _host.Open("Sound");
        _source = _host.Component<AudioSource>("Speaker");
        _playback = new AudioPlayback(_output);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The host steps first, so Sync sees the sources as they stand after this frame. A null
    /// listener means that distance does not count.
    /// </summary>
    private void Frame(Vector3? listener = null)
    {
        _host.Step();
        _playback.Sync(_host.Screen.All<AudioSource>().ToList(), listener, _host.IsPaused);
    }

    [Fact]
    public void A_played_clip_starts_once_starts_over_on_each_play_and_stops_with_its_source()
    {
        // Having a clip is not enough to make a voice; the first Play does that.
        Frame();
        Assert.Empty(_output.Calls);
        _source.Play();
        Frame();
        // A second frame without a new Play must add no call.
        Frame();
        Assert.Equal(["create 1 Long", "play 1"], _output.Calls);
        // Play on a source that already plays starts the same voice over: a second "play 1" and no
        // "create".
        _source.Play();
        Frame();
        Assert.Equal("play 1", _output.Calls[^1]);
        Assert.Equal(3, _output.Calls.Count);
        _source.Stop();
        Frame();
        Frame();
        Assert.Equal(["create 1 Long", "play 1", "play 1", "stop 1"], _output.Calls);
    }

    [Fact]
    public void A_paused_source_and_a_paused_app_hold_the_voice_and_resume_it()
    {
        _source.Play();
        Frame();
        _source.Pause();
        Frame();
        _source.UnPause();
        Frame();
        _host.SetPaused(true);
        // The source itself is still playing here; the paused host alone must hold its voice.
        Frame();
        _host.SetPaused(false);
        Frame();
        Assert.Equal(["create 1 Long", "play 1", "pause 1", "resume 1", "pause 1", "resume 1"], _output.Calls);
    }

    /// <summary>
    /// Both cases record "create" and "play", which makes 2 calls; looping adds a second "play",
    /// which makes 3.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void Only_a_looping_clip_starts_again_when_the_device_reaches_its_end(bool loop, int calls)
    {
        _source.Loop = loop;
        _source.Play();
        Frame();
        // Finish leaves no entry in Calls, so a third call can only come from the playback.
        _output.Finish(1);
        Frame();
        Assert.Equal(calls, _output.Calls.Count);
        if (loop) Assert.Equal("play 1", _output.Calls[^1]);
    }

    [Fact]
    public void Each_one_shot_sounds_on_its_own_voice_beside_the_clip_and_is_freed_at_its_end()
    {
        _source.Play();
        _source.PlayOneShot(Blip, 0.5f);
        _source.PlayOneShot(Blip);
        Frame();
        // One voice for the clip and one for each shot; the shots get 2 and 3 in the order they
        // were asked for.
        Assert.Equal(3, _output.Live);
        Assert.Equal(0.5f, _output.Volumes[2]);
        Assert.Equal(1f, _output.Volumes[3]);
        // 0.2 s outlasts Blip but not Long, so voice 1 must survive. Finish is not called, so the
        // recorder still has both shots as playing, and they must be freed all the same.
        _host.RunFor(0.2);
        Frame();
        Assert.Equal(1, _output.Live);
        Assert.Contains("destroy 2", _output.Calls);
        Assert.Contains("destroy 3", _output.Calls);
    }

    [Fact]
    public void A_new_clip_replaces_the_voice_and_a_source_that_goes_away_frees_its_voice()
    {
        _source.Play();
        Frame();
        // The old voice is destroyed before the new one is created, with no "stop" in between.
        _source.Clip = Blip;
        _source.Play();
        Frame();
        Assert.Equal(["create 1 Long", "play 1", "destroy 1", "create 2 Blip", "play 2"], _output.Calls);
        _source.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, _output.Live);
        Assert.Equal(0, _playback.SourceCount);
    }

    [Fact]
    public void Muting_silences_the_voice_and_a_far_3D_source_is_not_heard()
    {
        _source.Volume = 0.8f;
        _source.Play();
        Frame();
        Assert.Equal(0.8f, _output.Volumes[1], 3);
        _source.Mute = true;
        Frame();
        Assert.Equal(0f, _output.Volumes[1]);
        _source.Mute = false;
        _source.SpatialBlend = 1f;
        _source.MaxDistance = 10f;
        // The source is unmuted again and the listener is 20 away, beyond the maximum of 10, so
        // the zero comes from distance alone.
        Frame(listener: new Vector3(0, 0, 20));
        Assert.Equal(0f, _output.Volumes[1]);
    }

    /// <summary>
    /// The rows fit 1 - blend × (distance - 1) / 9, with the fraction held between 0 and 1: at 5.5
    /// that is 1 - 4.5 / 9 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f)]    // a 2D source is heard the same everywhere
    [InlineData(1f, 0.5f, 1f)]    // within the minimum distance: fully
    [InlineData(1f, 5.5f, 0.5f)]  // half way from 1 m to 10 m: half
    [InlineData(1f, 10f, 0f)]     // at the maximum distance: silent
    [InlineData(0.5f, 10f, 0.5f)] // half 3D: half the fall
    public void Loudness_falls_from_the_minimum_to_the_maximum_distance(float blend, float distance, float expected) =>
        Assert.Equal(expected, SpatialGain.Of(blend, 1f, 10f, new Vector3(distance, 0, 0), Vector3.Zero), 3);

    /// <summary>
    /// At 50, far past the maximum of 10, a listener would hear nothing, so the 1 shows that null
    /// skips the distance.
    /// </summary>
    [Fact]
    public void Without_a_listener_everything_is_heard_fully() => Assert.Equal(1f, SpatialGain.Of(1f, 1f, 10f, new Vector3(50, 0, 0), null));
}
