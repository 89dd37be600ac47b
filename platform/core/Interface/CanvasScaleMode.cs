namespace Wispwatch.Platform;

/// <summary>How a <see cref="CanvasScaler"/> turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, matching the screen's width, height or a mix.</summary>
    ScaleWithScreenSize,
}
