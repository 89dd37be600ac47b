namespace Wispwatch.Platform;

/// <summary>The engine's seedable random source; one per host so runs can be repeated.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>Creates a source with a seed (null: from the clock).</summary>
    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max] (max included, as game code expects for ranges like 0..1).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, max) (max excluded).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
}
