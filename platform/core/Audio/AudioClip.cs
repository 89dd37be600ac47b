namespace Wispwatch.Platform;

/// <summary>
/// A sound in memory: 16-bit signed samples, interleaved by channel (left, right, left, … for stereo), at
/// <see cref="SampleRate"/> frames per second.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip. Throws <see cref="ArgumentException"/> for a channel count outside 1..8, a rate not above 0, or samples that do not fill whole frames.</summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentException($"a clip needs 1 to 8 channels, got {channels}", nameof(channels));
        if (sampleRate <= 0) throw new ArgumentException($"sample rate must be positive, got {sampleRate}", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    /// <summary>The resource name it came from.</summary>
    public string Name { get; }
    /// <summary>Interleaved 16-bit samples.</summary>
    public short[] Samples { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Number of channels.</summary>
    public int Channels { get; }
    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
