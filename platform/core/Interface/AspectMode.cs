namespace Wispwatch.Platform;

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its proportions.</summary>
public enum AspectMode
{
    /// <summary>No change.</summary>
    None,
    /// <summary>The height follows the width: height = width / ratio.</summary>
    WidthControlsHeight,
    /// <summary>The width follows the height: width = height × ratio.</summary>
    HeightControlsWidth,
    /// <summary>The largest rectangle of the ratio inside the parent, centred.</summary>
    FitInParent,
    /// <summary>The smallest rectangle of the ratio covering the parent, centred.</summary>
    EnvelopeParent,
}
