namespace Wispwatch.Platform;

/// <summary>Inner margins of a layout group in canvas units.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same margin on every side.</summary>
    public static RectPadding All(float margin) => new(margin, margin, margin, margin);
}
