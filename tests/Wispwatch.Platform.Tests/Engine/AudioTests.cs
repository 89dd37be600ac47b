/*
 * Checks sound from file bytes to playback: WavReader turning wave data into 16-bit clips,
 * AudioSource playing them in host time, and the loader caching or refusing them. Wav builds the
 * files in memory and Second gives a silent clip, so no sound files are needed. Playback is judged
 * by state alone, such as IsPlaying, Time and the list of one-shots, after RunFor has moved the
 * host on.
 */
using System.Buffers.Binary;

namespace Wispwatch.Platform.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// Puts together a RIFF file by hand. Format 1 is integer PCM and 3 is floating point; data is
    /// written as given, so it must already match the channels and bits.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data, int format = 1)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length + (data.Length & 1)); w.Write("WAVE"u8);
        // A reader has to step over chunks it does not know; one that moved on by the stated 3
        // bytes instead of 4 would miss "fmt ".
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk with padding
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second and bytes per frame: 22050 Hz stereo at 16 bits gives 88200 and 4.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void Wave_files_of_common_formats_read_into_16_bit_clips()
    {
        var pcm16 = new byte[8];
        short[] values = [1000, -1000, 32767, -32768];
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(i * 2), values[i]);
        var stereo = WavReader.Read(Wav(2, 22050, 16, pcm16), "Sounds/beep");
        Assert.Equal(values, stereo.Samples);
        // Four samples in two channels are two frames; FrameCount and Length go by frames, not
        // samples.
        Assert.Equal((2, 22050, 2), (stereo.Channels, stereo.SampleRate, stereo.FrameCount));
        Assert.Equal(2f / 22050f, stereo.Length, 1e-7f);

        var eight = WavReader.Read(Wav(1, 8000, 8, [128, 255, 0]));
        // 8-bit wave samples are unsigned around 128: 128 becomes 0, 255 becomes 127 × 256 = 32512
        // and 0 becomes −128 × 256 = −32768.
        Assert.Equal(new short[] { 0, 127 << 8, -32768 }, eight.Samples);

        var f = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.5f);
        Assert.Equal(new short[] { 16384 }, WavReader.Read(Wav(1, 44100, 32, f, format: 3)).Samples);
    }

    [Fact]
    public void Broken_or_unsupported_wave_data_is_refused_with_a_reason()
    {
        Assert.Contains("not a WAVE", Assert.Throws<InvalidDataException>(() => WavReader.Read("OggS...."u8.ToArray())).Message);
        Assert.Contains("format 2", Assert.Throws<InvalidDataException>(() => WavReader.Read(Wav(1, 8000, 4, [1, 2], format: 2))).Message);
        // With no samples the data chunk is only its 8-byte header; cutting that off leaves a
        // valid format without any data.
        var noData = Wav(1, 8000, 16, [])[..^8];
        Assert.Contains("no data", Assert.Throws<InvalidDataException>(() => WavReader.Read(noData)).Message);
    }

    /// <summary>
    /// 8000 mono samples at 8000 per second last exactly one second.
    /// </summary>
    private static AudioClip Second() => new("one", new short[8000], 8000, 1);

    [Fact]
    public void A_source_plays_to_the_end_of_its_clip_or_loops()
    {
        AudioSource? source = null;
        using var host = EngineTestHost.Run((root, _) => source = root.CreateChild("Speaker").AddComponent<AudioSource>());
        source!.Clip = Second();
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFor(0.5f);
        Assert.Equal(0.5f, source.Time, 1e-3f);
        // 1.1 s in all is past the one-second clip, so the source must have stopped by itself.
        host.RunFor(0.6f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        host.RunFor(0.75f);
        Assert.True(source.IsPlaying);
        // 0.75 s at pitch 2 covers 1.5 s of the clip, which wraps round to 0.5.
        Assert.Equal(0.5f, source.Time, 1e-3f);

        // Pausing also makes IsPlaying false but keeps the position for UnPause, whereas Stop goes
        // back to 0.
        source.Pause();
        host.RunFor(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 1e-3f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
    }

    [Fact]
    public void Without_a_clip_or_while_disabled_a_source_plays_nothing()
    {
        AudioSource? source = null;
        using var host = EngineTestHost.Run((root, _) => source = root.CreateChild("Speaker").AddComponent<AudioSource>());
        source!.Play();
        Assert.False(source.IsPlaying);

        source.Clip = Second();
        source.Play();
        // Taken after a Play that worked, so that the refused one below can be seen not to count.
        int count = source.PlayCount;
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(count, source.PlayCount);
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("Speaker"));

        source.Enabled = true;
        source.PlayOneShot(Second(), 0.5f);
        // One-shots are kept apart from the source's own clip and leave the list once their second
        // is over.
        Assert.Single(source.OneShots);
        host.RunFor(1.1f);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void The_loader_reads_sounds_once_and_gives_null_for_missing_or_unplayable_ones()
    {
        var resources = new MemoryResources();
        resources.Files[("Sounds/beep", ResourceKind.Sound)] = Wav(1, 8000, 16, new byte[16]);
        resources.Files[("Sounds/intro", ResourceKind.Sound)] = "OggS and more"u8.ToArray();
        using var host = EngineTestHost.Run((_, _) => { }, resources);
        Assert.Same(host.Loader.LoadSound("Sounds/beep"), host.Loader.LoadSound("Sounds/beep"));
        // 16 bytes of 16-bit mono are 8 frames.
        Assert.Equal(8, host.Loader.LoadSound("Sounds/beep")!.FrameCount);
        Assert.Null(host.Loader.LoadSound("Sounds/none"));
        // Ogg data is found but cannot be played: the caller gets null, as for a missing sound,
        // and only the log tells the two apart.
        Assert.Null(host.Loader.LoadSound("Sounds/intro"));
        Assert.Contains(host.MemoryLog.Lines, l => l.Contains("Ogg"));
    }
}
