namespace Wispwatch.Platform;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The axis keeps its own size.</summary>
    Unconstrained,
    /// <summary>The axis takes the preferred size of the content (a text, or the children of a layout group).</summary>
    PreferredSize,
}
