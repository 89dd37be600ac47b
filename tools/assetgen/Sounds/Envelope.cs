namespace Wispwatch.Tools.AssetGen.Sounds;

/// <summary>Amplitude shapes over time in seconds.</summary>
internal static class Envelope
{
    /// <summary>Rises over <paramref name="attack"/>, holds, and falls over <paramref name="release"/> before <paramref name="length"/>.</summary>
    public static double AttackRelease(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0, (length - t) / release);
        return 1;
    }

    /// <summary>A quick rise then an exponential decay at <paramref name="decayRate"/> per second.</summary>
    public static double Strike(double t, double attack, double decayRate) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) * decayRate);

    /// <summary>A smooth bump from 0 up to 1 and back over <paramref name="length"/>.</summary>
    public static double Bump(double t, double length) => t < 0 || t > length ? 0 : Math.Pow(Math.Sin(Math.PI * t / length), 2);
}
