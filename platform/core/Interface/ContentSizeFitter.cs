namespace Wispwatch.Platform;

/// <summary>Sizes its widget to its content: the preferred size of its text or of its layout group's children (a growing list).</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>How the width is set.</summary>
    public FitMode HorizontalFit { get; set { field = value; Touch(); } }
    /// <summary>How the height is set.</summary>
    public FitMode VerticalFit { get; set { field = value; Touch(); } } = FitMode.PreferredSize;

    private void Touch() => SceneObject?.GetComponent<RectTransform>()?.MarkDirty();
}
