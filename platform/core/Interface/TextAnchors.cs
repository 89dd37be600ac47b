namespace Wispwatch.Platform;

/// <summary>Reads a <see cref="TextAnchor"/> as fractions: 0 = left/bottom, 0.5 = centre, 1 = right/top.</summary>
public static class TextAnchors
{
    /// <summary>Horizontal fraction: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical fraction: 1 upper, 0.5 middle, 0 lower.</summary>
    public static float Vertical(TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}
