namespace Wispwatch.Platform;

/// <summary>Waits a number of seconds of game time; the routine resumes in the first frame at or after that time.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> (negative counts as zero).</summary>
    public WaitForSeconds(float seconds) => Seconds = MathF.Max(0f, seconds);

    /// <summary>The length of the wait in seconds.</summary>
    public float Seconds { get; }
}
