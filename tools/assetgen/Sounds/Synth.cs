using Wispwatch.Tools.AssetGen.Geometry;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen.Sounds;

/// <summary>
/// A tiny additive synthesiser working on float sample buffers at the game's sample rate:
/// tones with pitch curves, bells, filtered noise and envelopes.
/// </summary>
internal sealed class Synth(double seconds, ulong seed)
{
    public const int Rate = WavFile.SampleRate;
    private readonly SeededRandom _random = new(seed);

    public float[] Buffer { get; } = new float[(int)(seconds * Rate)];

    public double Seconds => Buffer.Length / (double)Rate;

    /// <summary>A sine tone whose frequency and amplitude follow curves over its own time (seconds from its start).</summary>
    public void Tone(double start, double length, Func<double, double> frequency, Func<double, double> amplitude, int harmonics = 1, double brightness = 0.5)
    {
        double phase = 0;
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count && first + i < Buffer.Length; i++)
        {
            var t = i / (double)Rate;
            phase += frequency(t) / Rate;
            double v = 0, weight = 1;
            for (var h = 1; h <= harmonics; h++, weight *= brightness) v += weight * Math.Sin(Math.Tau * phase * h);
            if (first + i >= 0) Buffer[first + i] += (float)(v * amplitude(t));
        }
    }

    /// <summary>A struck bell: inharmonic partials, each dying away at its own rate.</summary>
    public void Bell(double start, double fundamental, double length, double volume)
    {
        (double Ratio, double Level, double Decay)[] partials = [(0.5, 0.5, 1.0), (1, 1, 1.4), (1.19, 0.5, 2.0), (1.56, 0.35, 2.6), (2.0, 0.4, 3.0), (2.74, 0.2, 4.5), (3.76, 0.12, 6)];
        foreach (var (ratio, level, decay) in partials)
            Tone(start, length, _ => fundamental * ratio, t => volume * level * Envelope.Strike(t, 0.004, decay / length * 4));
    }

    /// <summary>Noise through a one-pole low-pass filter whose cutoff (Hz) may change with time.</summary>
    public void Noise(double start, double length, Func<double, double> cutoff, Func<double, double> amplitude)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        double low = 0;
        for (var i = 0; i < count && first + i < Buffer.Length; i++)
        {
            var t = i / (double)Rate;
            var k = 1 - Math.Exp(-Math.Tau * cutoff(t) / Rate);
            low += k * (_random.Range(-1, 1) - low);
            if (first + i >= 0) Buffer[first + i] += (float)(low * amplitude(t));
        }
    }

    public double Random(double min, double max) => _random.Range(min, max);

    /// <summary>
    /// Scales the buffer so its loudest sample reaches <paramref name="peak"/>, and fades out its last 40 ms so that a
    /// clip that ends while something still rings (a bell's tail) stops without a click.
    /// </summary>
    public float[] Normalised(double peak = 0.8)
    {
        var max = Buffer.Max(s => Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < Buffer.Length; i++) Buffer[i] = (float)(Buffer[i] * peak / max);
        var fade = Math.Min(Buffer.Length, Rate / 25);
        for (var i = 0; i < fade; i++) Buffer[Buffer.Length - 1 - i] *= (float)(i / (double)fade);
        return Buffer;
    }

    /// <summary>Blends the last <paramref name="overlap"/> seconds into the start so the clip loops without a click.</summary>
    public float[] Looped(double overlap, double peak = 0.7)
    {
        var n = (int)(overlap * Rate);
        var length = Buffer.Length - n;
        var result = new float[length];
        Array.Copy(Buffer, result, length);
        for (var i = 0; i < n; i++)
        {
            var w = i / (double)n;
            result[i] = (float)(Buffer[i] * w + Buffer[length + i] * (1 - w));
        }
        var max = result.Max(s => Math.Abs(s));
        if (max > 0) for (var i = 0; i < length; i++) result[i] = (float)(result[i] * peak / max);
        return result;
    }
}
